using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// A short line that appears over the screen for a few seconds and fades out; it never takes the
/// pointer, so the user carries on while it shows.
/// </summary>
public class Notice : Component
{
    public const float ShowSeconds = 3f;
    private const float FadeSeconds = 0.4f;

    public Text Label { get; set; } = null!;
    private float shownFor;

    public void Show(string text)
    {
        Label.text = text;
        shownFor = 0;
        GameObject.SetActive(true);
        Fade(1f);
    }

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= ShowSeconds) GameObject.SetActive(false);
        else Fade(Math.Clamp((ShowSeconds - shownFor) / FadeSeconds, 0f, 1f));
    }

    private void Fade(float alpha)
    {
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
    }
}
