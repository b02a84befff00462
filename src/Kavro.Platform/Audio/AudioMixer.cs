namespace Kavro.Platform.Audio;

/// <summary>
/// Our software mixer: playing sources are summed into their groups, each group runs its effects
/// and level, the groups meet in "Master", and every finished block goes to the taps and the
/// output device. Exposed parameters set group levels or effect amounts by name. Sources are
/// changed on the main thread and rendered on the audio thread; <see cref="Sync"/> keeps the two apart.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputSampleRate = 48000;
    public const string MasterGroup = "Master";

    internal readonly object Sync = new();
    private readonly List<AudioMixerGroup> groups = [];
    private readonly Dictionary<string, (Func<float> Get, Action<float> Set)> parameters = new(StringComparer.Ordinal);
    private readonly List<AudioSource> sources = [];
    private readonly List<IAudioTap> taps = [];
    private readonly Action<string>? warn;
    private float[] output = [];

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
        lock (Sync) group.AddEffect(effect);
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

    internal void Attach(AudioSource source)
    {
        lock (Sync) if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Detach(AudioSource source)
    {
        lock (Sync) sources.Remove(source);
    }

    /// <summary>Renders the next <paramref name="destination"/>.Length samples and hands them to the taps.</summary>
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
            for (var i = groups.Count - 1; i > 0; i--) groups[i].Finish(groups[i].Parent!.Block(frames), SampleRate);
            if (output.Length < frames) output = new float[frames];
            var mixed = output.AsSpan(0, frames);
            mixed.Clear();
            Master.Finish(mixed, SampleRate);
            mixed.CopyTo(destination);
            clock = SampleClock;
            SampleClock += frames;
            listeners = taps.Count == 0 ? [] : taps.ToArray();
        }
        foreach (var tap in listeners) tap.OnAudioBlock(destination, clock, SampleRate);
    }
}
