namespace Kavro.Platform.Audio;

/// <summary>
/// A bus of the mixer: the sources routed to it are summed, passed through its effects, scaled by
/// its level in decibels and added into its parent group. A group may reach recordings later than
/// it is heard (<see cref="RecordingDelaySamples"/>): beside its block it carries what the recorded
/// mix differs by from the heard one, which its parents pass on scaled by their levels. A new
/// delay is taken at once while what the delay holds is quiet, and otherwise glides there, a
/// hundredth slower or faster than real time, so a recording never jumps or breaks mid-word.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<IAudioEffect> effects = [];
    private float[] buffer = [];
    private float[] recordedDifference = [];
    private float[] delayLine = [];
    private int writeAt;
    private double delay;
    private int targetDelay;
    // Quiet samples in a row at the end of the delay line, which starts silent.
    private int quietFor;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Level in decibels; 0 passes the sound unchanged, -80 silences it.</summary>
    public float VolumeDb { get; set; }

    public IReadOnlyList<IAudioEffect> Effects => effects;

    /// <summary>How many samples later than it is heard this group's sound reaches the recordings (where a glide is heading); 0 at the same time.</summary>
    public int RecordingDelaySamples => targetDelay;

    // Below this a sample counts as silence, so the delay may jump over it.
    private const float Quiet = 1e-3f;

    // How far the delay moves per sample while it glides: a hundredth, 17 cents of pitch for that while.
    private const double Glide = 0.01;

    internal void AddEffect(IAudioEffect effect) => effects.Add(effect);

    /// <summary>Moves the delay towards <paramref name="samples"/> (at most <paramref name="longest"/>); the mixer checks that no parent's effect would see the difference.</summary>
    internal void SetRecordingDelay(int samples, int longest)
    {
        targetDelay = Math.Clamp(samples, 0, longest);
        if (targetDelay == 0 || delayLine.Length > 0) return;
        delayLine = new float[longest + 1];
        quietFor = delayLine.Length;
    }

    /// <summary>
    /// What the recordings have yet to get of this group's sound: the samples it holds back, oldest
    /// first, scaled by its level and its parents' as they would have been.
    /// </summary>
    internal float[] HeldBack()
    {
        var held = new float[(int)Math.Round(delay)];
        var gain = 1f;
        for (var g = this; g != null; g = g.Parent) gain *= Decibels.ToGain(g.VolumeDb);
        for (var i = 0; i < held.Length; i++)
            held[i] = gain * delayLine[(writeAt - held.Length + i + delayLine.Length) % delayLine.Length];
        return held;
    }

    internal Span<float> Begin(int frames)
    {
        if (buffer.Length < frames)
        {
            buffer = new float[frames];
            recordedDifference = new float[frames];
        }
        var block = buffer.AsSpan(0, frames);
        block.Clear();
        RecordedDifference(frames).Clear();
        return block;
    }

    internal Span<float> Block(int frames) => buffer.AsSpan(0, frames);

    /// <summary>What the recorded mix adds to this group's block, before its level.</summary>
    internal Span<float> RecordedDifference(int frames) => recordedDifference.AsSpan(0, frames);

    /// <summary>
    /// Runs the chain and adds the result into <paramref name="destination"/>, and what recordings
    /// hear differently (this group's delay, its children's) into <paramref name="recordedDestination"/>.
    /// </summary>
    internal void Finish(Span<float> destination, Span<float> recordedDestination, int sampleRate)
    {
        var block = Block(destination.Length);
        var difference = RecordedDifference(destination.Length);
        foreach (var e in effects) e.Process(block, sampleRate);
        if (delayLine.Length > 0) Delay(block, difference);
        var gain = Decibels.ToGain(VolumeDb);
        if (gain == 0f) return;
        for (var i = 0; i < block.Length; i++)
        {
            destination[i] += block[i] * gain;
            recordedDestination[i] += difference[i] * gain;
        }
    }

    private void Delay(Span<float> block, Span<float> difference)
    {
        var length = delayLine.Length;
        for (var i = 0; i < block.Length; i++)
        {
            delayLine[writeAt] = block[i];
            quietFor = Math.Abs(block[i]) < Quiet ? Math.Min(quietFor + 1, length) : 0;
            if (delay != targetDelay)
                // All that lies between the old delay and the new one is silence: nothing is cut or repeated.
                delay = quietFor > Math.Max(delay, targetDelay) ? targetDelay : delay + Math.Clamp(targetDelay - delay, -Glide, Glide);
            var back = Math.Floor(delay);
            var fraction = (float)(delay - back);
            var at = writeAt - (int)back + length;
            var late = delayLine[at % length] * (1 - fraction) + (fraction > 0 ? delayLine[(at - 1) % length] * fraction : 0f);
            writeAt = (writeAt + 1) % length;
            difference[i] += late - block[i];
        }
    }
}
