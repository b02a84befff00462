using Kavro.Platform.Audio;

namespace Kavro.Platform.Media;

/// <summary>
/// Feeds a recorder with everything the mixer plays while its clock runs. With <c>mute</c> the
/// device is silent while the input is attached, so the microphone does not hear the speakers.
/// </summary>
public sealed class AudioInput : IAudioTap
{
    private readonly AudioMixer mixer;
    private readonly RecordingClock clock;
    private readonly bool mute;
    private volatile Mp4Recorder? recorder;

    private AudioInput(Mp4Recorder recorder, RecordingClock clock, AudioMixer mixer, bool mute) =>
        (this.recorder, this.clock, this.mixer, this.mute) = (recorder, clock, mixer, mute);

    public static AudioInput Attach(Mp4Recorder recorder, RecordingClock clock, AudioMixer mixer, bool mute)
    {
        var input = new AudioInput(recorder, clock, mixer, mute);
        if (mute) mixer.DeviceMuted = true;
        mixer.AddTap(input);
        return input;
    }

    /// <summary>Stops feeding; harmless when already released.</summary>
    public void Release()
    {
        if (recorder == null) return;
        recorder = null;
        mixer.RemoveTap(this);
        if (mute) mixer.DeviceMuted = false;
    }

    public void OnAudioBlock(ReadOnlySpan<float> samples, long sampleClock, int sampleRate)
    {
        if (recorder is not { } r || clock.IsPaused) return;
        // A starved sound device renders slower than real time: silence holds the sound to the
        // recording's clock, so what follows stays with its pictures.
        var perSecond = r.Settings.SampleRate * r.Settings.Channels;
        var behind = (long)(clock.Seconds * perSecond) - samples.Length - r.SamplesWritten;
        if (behind > perSecond / MaxLagDivisor)
        {
            behind -= behind % r.Settings.Channels;
            for (var left = behind; left > 0; left -= Silence.Length) r.WriteSound(Silence.AsSpan(0, (int)Math.Min(left, Silence.Length)));
        }
        r.WriteSound(samples);
    }

    // A tenth of a second: ordinary jitter of the device's blocks is left alone.
    private const int MaxLagDivisor = 10;
    private static readonly float[] Silence = new float[4800];
}
