using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Audio;

/// <summary>
/// Plays clips into the mixer: one main clip (play, pause, stop, loop, pitch, mute) and any number
/// of overlapping one-shots. A live clip is followed just behind its write position, so a
/// microphone is heard with little delay. A disabled source is silent. What the source produced
/// last, before muting, is kept for <see cref="GetOutputData"/> (lip-sync reads it).
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>How far behind a live clip's writer the source reads, to ride out capture jitter.</summary>
    public const float LiveLagSeconds = 0.01f;
    private const float LiveMaxLagSeconds = 0.1f;
    private const int HistoryLength = 8192;

    private readonly List<Voice> oneShots = [];
    private readonly float[] history = new float[HistoryLength];
    private float[] scratch = [];
    private int historyAt;
    private Voice main;
    private AudioClip? clip;
    private AudioMixer? mixer;
    private volatile bool playing;
    private volatile bool paused;
    private volatile bool audible;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            lock (Gate)
            {
                clip = value;
                main = default;
                playing = false;
            }
        }
    }

    public bool loop { get; set; }
    public bool mute { get; set; }
    public float volume { get; set; } = 1f;

    /// <summary>Playback speed of fixed clips (1 normal); live clips always play in real time.</summary>
    public float pitch { get; set; } = 1f;

    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Playing the main clip (paused counts as not playing).</summary>
    public bool isPlaying => playing && !paused;

    /// <summary>Seconds into the main clip.</summary>
    public float time => clip == null ? 0 : (float)(main.Position % Math.Max(1, clip.Samples)) / clip.Frequency;

    private object Gate => mixer?.Sync ?? oneShots;

    protected override void OnEnable()
    {
        mixer ??= Engine.Services.Find<AudioMixer>();
        audible = true;
        mixer?.Attach(this);
    }

    protected override void OnDisable()
    {
        // As a user expects of a switched-off speaker: what it played is gone.
        lock (Gate)
        {
            audible = false;
            playing = false;
            oneShots.Clear();
        }
        mixer?.Detach(this);
    }

    protected override void OnDestroy() => mixer?.Detach(this);

    public void Play()
    {
        lock (Gate)
        {
            if (clip == null) return;
            main = Voice.Start(clip, 1f);
            playing = true;
            paused = false;
        }
    }

    public void Pause() => paused = true;

    public void Stop()
    {
        lock (Gate)
        {
            playing = false;
            paused = false;
            main = default;
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        lock (Gate) if (audible) oneShots.Add(Voice.Start(oneShot, volumeScale));
    }

    /// <summary>Fills <paramref name="samples"/> with the newest samples this source produced (before muting).</summary>
    public void GetOutputData(Span<float> samples)
    {
        lock (Gate)
        {
            var n = Math.Min(samples.Length, HistoryLength);
            var start = historyAt - n;
            for (var i = 0; i < n; i++) samples[samples.Length - n + i] = history[(start + i + HistoryLength) % HistoryLength];
            samples[..(samples.Length - n)].Clear();
        }
    }

    /// <summary>Adds this block of the source into <paramref name="bus"/> (audio thread, under the mixer's lock).</summary>
    internal void Render(Span<float> bus, int sampleRate)
    {
        if (!audible) return;
        if (scratch.Length < bus.Length) scratch = new float[bus.Length];
        var block = scratch.AsSpan(0, bus.Length);
        block.Clear();
        if (playing && !paused && clip != null && !main.Render(block, sampleRate, pitch, loop))
            playing = false;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            var more = v.Render(block, sampleRate, pitch, loop: false);
            oneShots[i] = v;
            if (!more) oneShots.RemoveAt(i);
        }
        var gain = volume;
        for (var i = 0; i < block.Length; i++)
        {
            var s = block[i] * gain;
            history[historyAt] = s;
            historyAt = (historyAt + 1) % HistoryLength;
            if (!mute) bus[i] += s;
        }
    }

    /// <summary>A playing clip and its read position.</summary>
    private struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public float Gain;
        public double SmoothedLag;

        public static Voice Start(AudioClip clip, float gain) => new()
        {
            Clip = clip,
            Gain = gain,
            Position = clip.IsLive ? Math.Max(0, clip.TotalWritten - (long)(LiveLagSeconds * clip.Frequency)) : 0,
        };

        /// <summary>Adds samples into <paramref name="block"/>; false once a clip that does not loop has ended.</summary>
        public bool Render(Span<float> block, int sampleRate, float pitch, bool loop)
        {
            var c = Clip;
            if (c == null || c.Samples == 0) return false;
            return c.IsLive ? RenderLive(c, block, sampleRate) : RenderFixed(c, block, sampleRate, pitch, loop);
        }

        private bool RenderFixed(AudioClip c, Span<float> block, int sampleRate, float pitch, bool loop)
        {
            var step = Math.Max(0.01, pitch) * c.Frequency / sampleRate;
            var n = c.Samples;
            for (var i = 0; i < block.Length; i++)
            {
                if (Position >= n)
                {
                    if (!loop) return false;
                    Position -= n;
                }
                var at = (long)Position;
                var frac = (float)(Position - at);
                var next = at + 1 < n ? c.At(at + 1) : loop ? c.At(0) : 0f;
                block[i] += (c.At(at) + (next - c.At(at)) * frac) * Gain;
                Position += step;
            }
            return true;
        }

        private bool RenderLive(AudioClip c, Span<float> block, int sampleRate)
        {
            var written = c.TotalWritten;
            var lag = written - Position;
            // Fell far behind (a stall): jump close to the writer again rather than stay late.
            if (lag > LiveMaxLagSeconds * c.Frequency) Position = written - LiveLagSeconds * c.Frequency;
            // Never read older than the ring holds.
            if (written - Position > c.Samples) Position = written - c.Samples / 2;
            // The microphone's clock and the output's never quite agree: reading a touch faster when
            // behind and slower when close keeps the lag steady instead of drifting into gaps or jumps.
            // The lag is smoothed over a few blocks so capture jitter does not wobble the pitch. At a
            // block's start the reader wants its own lag plus the block it is about to read.
            var baseStep = (double)c.Frequency / sampleRate;
            var target = LiveLagSeconds * c.Frequency + block.Length * baseStep;
            SmoothedLag = SmoothedLag == 0 ? written - Position : SmoothedLag + 0.05 * (written - Position - SmoothedLag);
            var drift = Math.Clamp((SmoothedLag - target) / target * 0.01, -0.005, 0.005);
            var step = baseStep * (1 + drift);
            for (var i = 0; i < block.Length; i++)
            {
                var at = (long)Position;
                if (at >= written) break; // caught up: the rest stays silent until more arrives
                var frac = (float)(Position - at);
                var next = at + 1 < written ? c.At(at + 1) : c.At(at);
                block[i] += (c.At(at) + (next - c.At(at)) * frac) * Gain;
                Position += step;
            }
            return true;
        }
    }
}
