using Kavro.Platform.Audio;

namespace Kavro.Platform.Media;

/// <summary>
/// Feeds a recorder with everything the mixer plays while its clock runs. With <c>mute</c> the
/// device is silent while the input is attached, so the microphone does not hear the speakers.
/// Each block goes where the mixer's clock puts it, so blocks that come late in a bunch (the audio
/// thread held up, then catching up) keep their places. Only when the mixer's clock itself falls
/// behind the recording's (a starved device) does silence fill the gap: judged by the block that
/// came most on time in each half second, so a late bunch is never taken for lost sound.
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
    // The first block's place on the mixer's clock and in the file (moved on by silence put in).
    private long firstClock = -1, firstPlace;
    // The least lag of a block behind the recording's clock in this half second and in the first.
    private long leastLag = long.MaxValue;
    private long? usualLag;
    private double windowFrom;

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
            // The mixer is mono: a sample of its clock is a sample in the file.
            if (firstClock < 0) (firstClock, firstPlace, windowFrom) = (sampleClock, r.SamplesWritten, clock.Seconds);
            var place = firstPlace + sampleClock - firstClock;
            for (var gap = place - r.SamplesWritten; gap > 0; gap -= Silence.Length) r.WriteSound(Silence.AsSpan(0, (int)Math.Min(gap, Silence.Length)));
            r.WriteSound(samples);
            var now = clock.Seconds;
            leastLag = Math.Min(leastLag, (long)(now * r.Settings.SampleRate) - place - samples.Length);
            if (now - windowFrom < WindowSeconds) return;
            usualLag ??= leastLag;
            // Even the most timely block came later than before: the mixer lost that much time, which stays silent.
            if (leastLag - usualLag > r.Settings.SampleRate * StarvedSeconds) firstPlace += leastLag - usualLag.Value;
            (leastLag, windowFrom) = (long.MaxValue, now);
        }
    }

    private const double WindowSeconds = 0.5;
    // Ordinary jitter of the device's blocks is left alone.
    private const double StarvedSeconds = 0.03;
    private static readonly float[] Silence = new float[4800];
}
