namespace Kavro.Platform.Audio;

/// <summary>
/// Our software mixer: playing sources are summed into their groups, each group runs its effects
/// and level, the groups meet in "Master", and every finished block goes to the taps and the
/// output device. A group may reach the taps later than the device (<see cref="SetRecordingDelay"/>):
/// the taps then get the recorded mix, the device the heard one. Exposed parameters set group
/// levels or effect amounts by name. Sources are changed on the main thread and rendered on the
/// audio thread; <see cref="Sync"/> keeps the two apart.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputSampleRate = 48000;
    public const string MasterGroup = "Master";

    /// <summary>The longest a group can reach the recordings after it is heard.</summary>
    public const double MaxRecordingDelaySeconds = 0.5;

    internal readonly object Sync = new();
    private readonly List<AudioMixerGroup> groups = [];
    private readonly Dictionary<string, (Func<float> Get, Action<float> Set)> parameters = new(StringComparer.Ordinal);
    private readonly List<AudioSource> sources = [];
    private readonly List<IAudioTap> taps = [];
    private readonly Action<string>? warn;
    private float[] output = [];
    private float[] recorded = [];

    public AudioMixer(int sampleRate = OutputSampleRate, Action<string>? warn = null)
    {
        SampleRate = sampleRate;
        this.warn = warn;
        Master = new AudioMixerGroup(MasterGroup, null);
        groups.Add(Master);
    }

    public int SampleRate { get; }
    public int Channels => 1;
    public AudioMixerGroup Master { get; }

    /// <summary>Samples rendered since the mixer started.</summary>
    public long SampleClock { get; private set; }

    /// <summary>While set the device hears silence; the taps still get the mix (a recording that must not echo).</summary>
    public bool DeviceMuted { get; set; }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        lock (Sync)
        {
            if (FindGroup(name) != null) throw new ArgumentException($"The mixer already has a group \"{name}\".", nameof(name));
            var group = new AudioMixerGroup(name, parent ?? Master);
            groups.Add(group);
            return group;
        }
    }

    public AudioMixerGroup? FindGroup(string name) => groups.Find(g => g.Name == name);

    public void AddEffect(AudioMixerGroup group, IAudioEffect effect)
    {
        lock (Sync)
        {
            if (groups.Exists(g => g.RecordingDelaySamples > 0 && Above(group, g)))
                throw new ArgumentException($"The group \"{group.Name}\" passes a delayed group's sound: its effect could not follow the delay.", nameof(group));
            group.AddEffect(effect);
        }
    }

    /// <summary>
    /// Makes <paramref name="group"/> reach the taps (the recordings) <paramref name="seconds"/>
    /// later than the device (at most <see cref="MaxRecordingDelaySeconds"/>); 0 takes the delay
    /// away. The delay changes at once over silence and glides while sound passes. Only a group
    /// whose parents run no effects can be delayed: their effects hear the device's mix alone.
    /// </summary>
    public void SetRecordingDelay(AudioMixerGroup group, double seconds)
    {
        lock (Sync)
        {
            for (var parent = group.Parent; parent != null; parent = parent.Parent)
                if (parent.Effects.Count > 0)
                    throw new ArgumentException($"The group \"{parent.Name}\" runs effects, so \"{group.Name}\" below it cannot be delayed.", nameof(group));
            group.SetRecordingDelay((int)Math.Round(Math.Max(0, seconds) * SampleRate), (int)(MaxRecordingDelaySeconds * SampleRate));
        }
    }

    // Whether the sound of `below` passes `group` on its way to Master.
    private static bool Above(AudioMixerGroup group, AudioMixerGroup below)
    {
        for (var parent = below.Parent; parent != null; parent = parent.Parent)
            if (parent == group) return true;
        return false;
    }

    /// <summary>Publishes a parameter under <paramref name="name"/>.</summary>
    public void Expose(string name, Func<float> get, Action<float> set) => parameters[name] = (get, set);

    /// <summary>Exposes a group's level in decibels, clamped to the mixer's range.</summary>
    public void ExposeVolume(string name, AudioMixerGroup group) =>
        Expose(name, () => group.VolumeDb, v => group.VolumeDb = Math.Clamp(v, Decibels.Silence, Decibels.Max));

    /// <summary>Sets an exposed parameter; false (and a log line) when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.TryGetValue(name, out var p))
        {
            warn?.Invoke($"The mixer has no parameter \"{name}\".");
            return false;
        }
        if (!float.IsFinite(value))
        {
            warn?.Invoke($"Mixer parameter \"{name}\" ignores {value}.");
            return false;
        }
        lock (Sync) p.Set(value);
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0;
        if (!parameters.TryGetValue(name, out var p)) return false;
        lock (Sync) value = p.Get();
        return true;
    }

    public void AddTap(IAudioTap tap)
    {
        lock (Sync) taps.Add(tap);
    }

    public void RemoveTap(IAudioTap tap)
    {
        lock (Sync) taps.Remove(tap);
    }

    /// <summary>
    /// Removes <paramref name="tap"/> for good and returns what it would still have got of the
    /// delayed groups' sound from before now, mixed as it would have been (a recording's last
    /// words); <paramref name="endClock"/> is the first sample of the blocks it no longer gets.
    /// </summary>
    public float[] EndTap(IAudioTap tap, out long endClock)
    {
        lock (Sync)
        {
            taps.Remove(tap);
            endClock = SampleClock;
            var parts = groups.Select(g => g.HeldBack()).ToList();
            var held = new float[parts.Max(p => p.Length)];
            // Each part starts with the next sample its group would have sent.
            foreach (var part in parts)
                for (var i = 0; i < part.Length; i++) held[i] += part[i];
            return held;
        }
    }

    internal void Attach(AudioSource source)
    {
        lock (Sync) if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Detach(AudioSource source)
    {
        lock (Sync) sources.Remove(source);
    }

    /// <summary>Renders the next <paramref name="destination"/>.Length samples of the heard mix and hands the recorded one to the taps.</summary>
    public void Render(Span<float> destination)
    {
        var frames = destination.Length;
        IAudioTap[] listeners;
        long clock;
        lock (Sync)
        {
            foreach (var g in groups) g.Begin(frames);
            foreach (var s in sources)
            {
                var group = s.outputAudioMixerGroup is { } routed && groups.Contains(routed) ? routed : Master;
                s.Render(group.Block(frames), SampleRate);
            }
            // Children were added after their parents, so walking backwards finishes every child first.
            for (var i = groups.Count - 1; i > 0; i--)
            {
                var parent = groups[i].Parent!;
                groups[i].Finish(parent.Block(frames), parent.RecordedDifference(frames), SampleRate);
            }
            if (output.Length < frames) (output, recorded) = (new float[frames], new float[frames]);
            var mixed = output.AsSpan(0, frames);
            var forTaps = recorded.AsSpan(0, frames);
            mixed.Clear();
            forTaps.Clear();
            Master.Finish(mixed, forTaps, SampleRate);
            mixed.CopyTo(destination);
            for (var i = 0; i < frames; i++) forTaps[i] += mixed[i];
            clock = SampleClock;
            SampleClock += frames;
            listeners = taps.Count == 0 ? [] : taps.ToArray();
        }
        // The block stays the mixer's until the next render, which runs on this same thread.
        foreach (var tap in listeners) tap.OnAudioBlock(recorded.AsSpan(0, frames), clock, SampleRate);
    }
}
