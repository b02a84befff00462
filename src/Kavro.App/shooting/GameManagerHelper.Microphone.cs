using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>The microphone's life in the scene (<see cref="MicrophoneFeed"/>).</summary>
public partial class GameManagerHelper
{
    /// <summary>The notice with its "Text" and "RetryBtn"; hidden while the voice works.</summary>
    public GameObject? microphoneNotice;

    public MicrophoneFeed Microphone { get; }

    /// <summary>Starts (or starts again) the microphone on <see cref="microphoneSource"/>.</summary>
    public void startMicrophone() => Microphone.Start();

    /// <summary>Stops the source and ends the microphone (the scene's end).</summary>
    public void stopMicrophone() => Microphone.Stop();
}
