using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The desktop's stand-in for the phone's native side: once the scene runs it asks the sound
/// server whether the default output is headphones or a headset (off the main thread, as that
/// takes a moment) and reports "true" or "false" to the director's operation by name.
/// </summary>
public class HeadphoneReporter : Component
{
    public const string Operation = "isHeadPhoneConnected";

    public Component? target;

    protected override void Start()
    {
        var engine = Engine;
        Task.Run(() =>
        {
            var connected = HeadphoneDetector.DefaultOutputIsHeadphones();
            engine.Post(() => Report(connected ? "true" : "false"));
        });
    }

    private void Report(string text)
    {
        if (IsDestroyed || target == null || target.IsDestroyed) return;
        target.GetType().GetMethod(Operation, [typeof(string)])?.Invoke(target, [text]);
    }
}
