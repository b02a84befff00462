namespace Kavro.Platform.Audio;

/// <summary>
/// The mixer every Kavro scene uses: groups "UI", "SFX", "Music" and "Voice" under "Master";
/// "UiVolume", "SfxVolume" and "MusicVolume" set their levels in decibels and "VoiceChanger"
/// the pitch of the voice group's shifter.
/// </summary>
public static class StandardMixer
{
    public const string Ui = "UI";
    public const string Sfx = "SFX";
    public const string Music = "Music";
    public const string Voice = "Voice";
    public const string UiVolume = "UiVolume";
    public const string SfxVolume = "SfxVolume";
    public const string MusicVolume = "MusicVolume";
    public const string VoiceChanger = "VoiceChanger";

    public static AudioMixer Create(Action<string>? warn = null, int sampleRate = AudioMixer.OutputSampleRate)
    {
        var mixer = new AudioMixer(sampleRate, warn);
        mixer.ExposeVolume(UiVolume, mixer.AddGroup(Ui));
        mixer.ExposeVolume(SfxVolume, mixer.AddGroup(Sfx));
        mixer.ExposeVolume(MusicVolume, mixer.AddGroup(Music));
        var voice = mixer.AddGroup(Voice);
        var shifter = new PitchShiftEffect();
        mixer.AddEffect(voice, shifter);
        mixer.Expose(VoiceChanger, () => shifter.Pitch, value =>
        {
            if (value < PitchShiftEffect.MinPitch || value > PitchShiftEffect.MaxPitch)
                warn?.Invoke($"Voice pitch {value} is outside {PitchShiftEffect.MinPitch}..{PitchShiftEffect.MaxPitch}; it is clamped.");
            shifter.Pitch = value;
        });
        return mixer;
    }
}
