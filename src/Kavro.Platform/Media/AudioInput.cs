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
    // The audio thread writes blocks, the main thread the held-back end: one at a time, in order.
    private readonly Lock gate = new();
    private volatile Mp4Recorder? recorder;
    // The mixer's clock up to which blocks have reached this input.
    private long deliveredTo;

    private AudioInput(Mp4Recorder recorder, RecordingClock clock, AudioMixer mixer, bool mute) =>
        (this.recorder, this.clock, this.mixer, this.mute, deliveredTo) = (recorder, clock, mixer, mute, mixer.SampleClock);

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

    /// <summary>
    /// Stops feeding at the end of the take: the sound the mixer still holds back for recordings
    /// (the voice's last words before now) goes in after the last block. Returns its length in
    /// seconds; harmless when already released.
    /// </summary>
    public double End()
    {
        if (recorder is not { } r) return 0;
        var held = mixer.EndTap(this, out var endClock);
        // A block the mixer made before the tap came off may still be on its way here: it goes first.
        SpinWait.SpinUntil(() => Interlocked.Read(ref deliveredTo) >= endClock, TimeSpan.FromMilliseconds(100));
        lock (gate)
        {
            recorder = null;
            if (!clock.IsPaused) r.WriteSound(held);
        }
        if (mute) mixer.DeviceMuted = false;
        return held.Length / (double)mixer.SampleRate;
    }

    public void OnAudioBlock(ReadOnlySpan<float> samples, long sampleClock, int sampleRate)
    {
        lock (gate)
        {
            Interlocked.Exchange(ref deliveredTo, sampleClock + samples.Length);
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
    }

    // A tenth of a second: ordinary jitter of the device's blocks is left alone.
    private const int MaxLagDivisor = 10;
    private static readonly float[] Silence = new float[4800];
}
