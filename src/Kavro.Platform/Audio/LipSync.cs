using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Audio;

/// <summary>How <see cref="LipSync"/> picks a mouth shape.</summary>
public enum LipSyncMode
{
    /// <summary>By loudness alone: louder opens the mouth wider.</summary>
    Loudness,
    /// <summary>By the vowel heard, estimated from the first formant; loudness still decides whether the mouth moves.</summary>
    Vowels,
}

/// <summary>
/// Moves three mouth blend shapes from what an audio source plays: every sampling interval it
/// measures the source's newest samples, picks the large, medium or small mouth (or none), and
/// the shapes blend towards that choice at the blend speed.
/// </summary>
public sealed class LipSync : Component
{
    /// <summary>The share of its range at which an opening mouth shows.</summary>
    public const float ShowsOpen = 0.25f;

    public MeshRenderer? mesh;
    public int largeMouthShape;
    public int mediumMouthShape = 1;
    public int smallMouthShape = 2;
    public float smallThreshold = 0.0004f;
    public float mediumThreshold = 0.0007f;
    public float largeThreshold = 0.0012f;
    public float samplingInterval = 0.08f;
    public float blendSpeed = 10f;
    public float rangeOfMotion = 100f;
    public LipSyncMode mode;
    public AudioSource? audioSource;

    private float[] window = [];
    private float sinceSample;
    private int target = -1;

    public bool IsSyncing { get; private set; }

    /// <summary>The shape the mouth moves towards: a blend-shape index, or -1 for closed.</summary>
    public int TargetShape => target;

    public void StartSync()
    {
        IsSyncing = true;
        sinceSample = samplingInterval;
    }

    /// <summary>Stops following the source; the mouth closes.</summary>
    public void StopSync()
    {
        IsSyncing = false;
        target = -1;
        foreach (var shape in Shapes) SetWeight(shape, 0f);
    }

    protected internal override void Update()
    {
        if (!IsSyncing || mesh == null) return;
        sinceSample += Time.DeltaTime;
        if (sinceSample >= samplingInterval)
        {
            sinceSample = 0;
            target = Analyse();
        }
        var step = Math.Min(1f, blendSpeed * Time.DeltaTime);
        foreach (var shape in Shapes)
        {
            var goal = shape == target ? rangeOfMotion : 0f;
            var w = mesh.GetBlendShapeWeight(shape);
            SetWeight(shape, w + (goal - w) * step);
        }
    }

    private int[] Shapes => [largeMouthShape, mediumMouthShape, smallMouthShape];

    /// <summary>
    /// How long after a sound starts the mouth shows it (<see cref="ShowsOpen"/>), on average, when
    /// frames take <paramref name="frameSeconds"/>: the sound waits for the next look, which comes
    /// on the first frame a sampling interval after the last one, half that wait on average; then
    /// the mouth blends open at the blend speed, frame by frame, from the look's frame on.
    /// </summary>
    public static double MouthLag(double frameSeconds, double samplingInterval, double blendSpeed)
    {
        var frame = Math.Max(frameSeconds, 1e-4);
        var lookEvery = frame * Math.Max(1, Math.Ceiling(samplingInterval / frame - 1e-6));
        var step = Math.Min(1, blendSpeed * frame);
        var frames = step >= 1 ? 1 : Math.Ceiling(Math.Log(1 - ShowsOpen) / Math.Log(1 - step) - 1e-9);
        return lookEvery / 2 + (frames - 1) * frame;
    }

    private void SetWeight(int shape, float weight)
    {
        if (mesh != null && shape >= 0 && shape < mesh.BlendShapeCount) mesh.SetBlendShapeWeight(shape, weight);
    }

    private int Analyse()
    {
        if (audioSource == null) return -1;
        var rate = AudioMixer.OutputSampleRate;
        var length = (int)(samplingInterval * rate);
        if (window.Length != length) window = new float[length];
        audioSource.GetOutputData(window);
        var amplitude = Amplitude(window);
        if (mode == LipSyncMode.Vowels && amplitude >= smallThreshold) return ShapeForFormant(FirstFormant(window, rate));
        return ShapeFor(amplitude);
    }

    /// <summary>Mean absolute sample value of the window.</summary>
    public static float Amplitude(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        var sum = 0.0;
        foreach (var s in samples) sum += Math.Abs(s);
        return (float)(sum / samples.Length);
    }

    /// <summary>The loudness rule: each threshold reached opens the mouth one step wider.</summary>
    public int ShapeFor(float amplitude) =>
        amplitude >= largeThreshold ? largeMouthShape
        : amplitude >= mediumThreshold ? mediumMouthShape
        : amplitude >= smallThreshold ? smallMouthShape
        : -1;

    /// <summary>Open vowels (first formant high) the large mouth, mid vowels the medium, closed vowels and hums the small.</summary>
    public int ShapeForFormant(float firstFormantHz) =>
        firstFormantHz >= 620f ? largeMouthShape : firstFormantHz >= 400f ? mediumMouthShape : smallMouthShape;

    /// <summary>
    /// The first formant: the peak of the spectral envelope between 200 and 1000 Hz, the envelope
    /// being the spectrum smoothed over 300 Hz so the voice's harmonics merge into one hill. A
    /// pre-emphasis first lifts the highs, as the voice's own source falls with frequency.
    /// </summary>
    public static float FirstFormant(ReadOnlySpan<float> samples, int sampleRate)
    {
        var emphasised = new float[samples.Length];
        for (var i = 1; i < samples.Length; i++) emphasised[i] = samples[i] - 0.95f * samples[i - 1];
        var spectrum = Spectrum.Of(emphasised, sampleRate);
        var m = spectrum.Magnitudes;
        var half = Math.Max(1, (int)(150f / spectrum.BinHz));
        var first = (int)(200f / spectrum.BinHz);
        var last = Math.Min(m.Length - half - 1, (int)(1000f / spectrum.BinHz));
        var best = first;
        var bestEnergy = -1f;
        for (var i = first; i <= last; i++)
        {
            var e = 0f;
            for (var k = -half; k <= half; k++) e += m[i + k] * m[i + k];
            if (e > bestEnergy) (best, bestEnergy) = (i, e);
        }
        return best * spectrum.BinHz;
    }
}
