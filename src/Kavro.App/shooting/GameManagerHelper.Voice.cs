using Kavro.Platform.Audio;

namespace Kavro.App.Shooting;

/// <summary>The voice of the active character: the source its mouth follows and its pitch.</summary>
public partial class GameManagerHelper
{
    /// <summary>The source that plays the microphone in the scene; the active character's mouth follows it.</summary>
    public AudioSource? microphoneSource;

    /// <summary>The voice pitch of the active character (1 leaves the voice as it is).</summary>
    public float voiceChangerValue = 1f;

    public void changeVoiceEffect(float value)
    {
        voiceChangerValue = value;
        audioMixer?.SetFloat(StandardMixer.VoiceChanger, value);
        Engine.Log.Debug("Pitch... " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Going to the background changes nothing in the scene; a running recording goes on.
    public void muteVoice() { }

    public void unMuteVoice() { }
}
