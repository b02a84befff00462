using NAudio.Dsp;

namespace Kavro.Platform.Audio;

/// <summary>
/// Shifts the pitch of live speech while keeping its timing: a phase vocoder (NAudio's
/// SmbPitchShifter) with 1024-sample frames and 8-fold overlap, about 19 ms of delay at 48 kHz.
/// At a pitch of exactly 1 the sound passes unchanged, delayed by the same amount, so switching
/// characters never shifts the voice in time.
/// </summary>
public sealed class PitchShiftEffect : IAudioEffect
{
    public const int FrameSize = 1024;
    public const int Overlap = 8;
    public const float MinPitch = 0.5f;
    public const float MaxPitch = 2f;

    /// <summary>Samples between a sample going in and the same sample coming out.</summary>
    public const int LatencySamples = FrameSize - FrameSize / Overlap;

    private readonly SmbPitchShifter shifter = new();
    private readonly float[] delay = new float[LatencySamples];
    private float[] dry = [];
    private int delayAt;
    private float pitch = 1f;

    /// <summary>Pitch factor: 1 unchanged, 1.5 a fifth up, 0.7 deeper; kept within 0.5..2.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, MinPitch, MaxPitch);
    }

    public void Process(Span<float> block, int sampleRate)
    {
        var p = pitch;
        if (dry.Length < block.Length) dry = new float[block.Length];
        var input = dry.AsSpan(0, block.Length);
        block.CopyTo(input);
        // The vocoder always runs so its history is ready the moment the pitch changes.
        shifter.PitchShift(p == 1f ? 1f : p, block.Length, FrameSize, Overlap, sampleRate, block);
        for (var i = 0; i < block.Length; i++)
        {
            var delayed = delay[delayAt];
            delay[delayAt] = input[i];
            delayAt = (delayAt + 1) % LatencySamples;
            if (p == 1f) block[i] = delayed;
        }
    }
}
