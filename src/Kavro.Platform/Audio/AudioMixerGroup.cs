namespace Kavro.Platform.Audio;

/// <summary>
/// A bus of the mixer: the sources routed to it are summed, passed through its effects, scaled by
/// its level in decibels and added into its parent group. A group may reach recordings later than
/// it is heard (<see cref="RecordingDelaySamples"/>): beside its block it carries what the recorded
/// mix differs by from the heard one, which its parents pass on scaled by their levels.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<IAudioEffect> effects = [];
    private float[] buffer = [];
    private float[] recordedDifference = [];
    private float[] delayLine = [];
    private int delayAt;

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

    /// <summary>How many samples later than it is heard this group's sound reaches the recordings; 0 at the same time.</summary>
    public int RecordingDelaySamples => delayLine.Length;

    internal void AddEffect(IAudioEffect effect) => effects.Add(effect);

    /// <summary>Starts the delay afresh (silence first); the mixer checks that no parent's effect would see the difference.</summary>
    internal void SetRecordingDelay(int samples)
    {
        delayLine = new float[Math.Max(0, samples)];
        delayAt = 0;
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
        if (delayLine.Length > 0)
            for (var i = 0; i < block.Length; i++)
            {
                var late = delayLine[delayAt];
                delayLine[delayAt] = block[i];
                delayAt = (delayAt + 1) % delayLine.Length;
                difference[i] += late - block[i];
            }
        var gain = Decibels.ToGain(VolumeDb);
        if (gain == 0f) return;
        for (var i = 0; i < block.Length; i++)
        {
            destination[i] += block[i] * gain;
            recordedDestination[i] += difference[i] * gain;
        }
    }
}
