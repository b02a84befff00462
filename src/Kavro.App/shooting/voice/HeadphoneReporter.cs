using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The desktop's stand-in for the phone's native side: it follows what the sound server says of
/// headphones on its output (the engine's <see cref="IHeadphoneState"/>, read each frame without
/// waiting) and reports each change, "true" or "false", to the director's operation by name. The
/// first answer is the scene's start: without headphones the notice shows. While nobody can tell,
/// nothing is reported and no notice shows.
/// </summary>
public class HeadphoneReporter : Component
{
    public const string Operation = "isHeadPhoneConnected";

    public Component? target;
    public GameObject? notice;
    private bool? reported;

    protected override void Update()
    {
        if (Engine.Services.Find<IHeadphoneState>()?.Headphones is not { } headphones || headphones == reported) return;
        if (reported == null && !headphones) notice?.SetActive(true);
        reported = headphones;
        if (target is { IsDestroyed: false }) target.GetType().GetMethod(Operation, [typeof(string)])?.Invoke(target, [headphones ? "true" : "false"]);
    }
}
