namespace Kavro.Platform.Audio;

/// <summary>
/// A bus of the mixer: the sources routed to it are summed, passed through its effects, scaled by
/// its level in decibels and added into its parent group.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<IAudioEffect> effects = [];
    private float[] buffer = [];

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

    internal void AddEffect(IAudioEffect effect) => effects.Add(effect);

    internal Span<float> Begin(int frames)
    {
        if (buffer.Length < frames) buffer = new float[frames];
        var block = buffer.AsSpan(0, frames);
        block.Clear();
        return block;
    }

    internal Span<float> Block(int frames) => buffer.AsSpan(0, frames);

    /// <summary>Runs the chain and adds the result into <paramref name="destination"/>.</summary>
    internal void Finish(Span<float> destination, int sampleRate)
    {
        var block = Block(destination.Length);
        foreach (var e in effects) e.Process(block, sampleRate);
        var gain = Decibels.ToGain(VolumeDb);
        if (gain == 0f) return;
        for (var i = 0; i < block.Length; i++) destination[i] += block[i] * gain;
    }
}
