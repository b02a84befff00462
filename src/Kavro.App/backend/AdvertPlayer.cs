/*
 * Decodes a clip and shows it picture by picture on a full-screen image, then reports once through
 * a callback. Play opens the decoder and activates the object, Update advances the clip against
 * unscaled time, and both the skip control and the clip's end go through Finish.
 */
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

/// <summary>
/// Plays a house advert full-screen under its "Ad" label. The skip control shows after 5 seconds;
/// the outcome reports whether the advert played to its end.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A component releases what it owns when its scene destroys it.")]
public sealed class AdvertPlayer : Component
{
    public const float SkipAfterSeconds = 5f;
    private const int FramesPerSecond = 30;

    public RawImage screen = null!;
    public Text title = null!;
    public GameObject skipBtn = null!;

    private MovieDecoder? decoder;
    private Texture? texture;
    private Action<bool>? outcome;
    private float shown;
    /// <summary>
    /// Clip time, in seconds, at which the next picture is to be shown; compared with shown.
    /// </summary>
    private float due;

    public bool IsPlaying => outcome != null;

    public void Play(string path, string advertTitle, Action<bool> onOutcome)
    {
        decoder = MovieDecoder.Open(path, 0, 640, 360, FramesPerSecond, out var error);
        if (decoder == null)
        {
            // On failure the callback runs before Play returns, and IsPlaying stays false.
            Engine.Log.Warn($"Advert not played: {error}");
            onOutcome(false);
            return;
        }
        outcome = onOutcome;
        title.text = advertTitle;
        shown = due = 0;
        skipBtn.SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>The skip control: ends the advert early.</summary>
    public void skip() => Finish(false);

    protected override void Update()
    {
        if (decoder == null) return;
        shown += Time.UnscaledDeltaTime;
        if (shown >= SkipAfterSeconds) skipBtn.SetActive(true);
        // Catches up after a slow frame: with shown at 0.05, pictures due at 0 and 0.033 are both
        // taken, and the later one stays on screen.
        while (shown >= due && decoder.NextPicture() is { } picture)
        {
            due += 1f / FramesPerSecond;
            if (texture == null) screen.Texture = texture = new Texture(picture) { Repeat = false };
            else texture.SetPixels(picture);
        }
        if (decoder.Ended) Finish(true);
    }

    private void Finish(bool watched)
    {
        decoder?.Dispose();
        decoder = null;
        GameObject.SetActive(false);
        // Cleared before the call, so the callback may start another advert without its outcome
        // being wiped.
        var report = outcome;
        outcome = null;
        report?.Invoke(watched);
    }

    protected override void OnDestroy()
    {
        decoder?.Dispose();
        // The texture outlives Finish because later adverts reuse it.
        texture?.Dispose();
    }
}
