/*
 * Checks how LipSync chooses one of three mouth shapes, by loudness or by the first formant, and
 * how it moves the mesh's weights while a source plays. The loudness and vowel tests call the
 * choosing methods directly. The middle test wires mixer, source, mesh and LipSync together on a
 * headless host, where audio moves only through Render and game time only through the host.
 */
using Kavro.Platform.Audio;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Audio;

[Collection(AudioCollection.Name)]
public class LipSyncTests
{
    private const int Rate = AudioMixer.OutputSampleRate;
    private readonly HeadlessHost host = new();
    private readonly LipSync lipSync = new();

    /// <summary>
    /// Cases come in pairs just below and exactly at a threshold, so each threshold belongs to the
    /// louder shape. Shape 0 is the widest mouth, 2 the smallest, and -1 means none.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(0.00039f, -1)]
    [InlineData(0.0004f, 2)]
    [InlineData(0.00069f, 2)]
    [InlineData(0.0007f, 1)]
    [InlineData(0.00119f, 1)]
    [InlineData(0.0012f, 0)]
    [InlineData(0.3f, 0)]
    public void Loudness_PicksTheMouthByThresholds(float amplitude, int shape) => Assert.Equal(shape, lipSync.ShapeFor(amplitude));

    [Fact]
    public void Mouth_FollowsTheSourceEverySamplingInterval_AndClosesWhenStopped()
    {
        var mixer = StandardMixer.Create();
        host.Engine.Services.Set(mixer);
        var head = host.Engine.Scenes.Active.Create("Head");
        var mesh = head.AddComponent<MeshRenderer>();
        var box = MeshBuilder.RoundedBox(System.Numerics.Vector3.One, 0.1f);
        // The deltas are all zero because only weights are read, but each shape still gets one
        // delta per vertex.
        mesh.Mesh = new Mesh("Head", [new SubMesh(box)],
            [.. Enumerable.Range(0, 3).Select(i => new BlendShape("Mouth" + i, [new System.Numerics.Vector3[box.VertexCount]]))]);
        var source = head.AddComponent<AudioSource>();
        source.mute = true;
        source.loop = true;
        source.Clip = new AudioClip("speech", Enumerable.Repeat(0.001f, Rate).ToArray(), Rate); // mean |x| 0.001: the medium mouth
        var sync = head.AddComponent(new LipSync { mesh = mesh, audioSource = source });
        source.Play();
        // Gives the source 100 ms of output to analyse before syncing starts; nothing renders
        // afterwards. Muting does not empty that output.
        mixer.Render(new float[Rate / 10]);
        sync.StartSync();
        host.Advance(0.5f);
        Assert.Equal(1, sync.TargetShape);
        // The weight eases towards 100, so the test allows a range after half a second; stopping,
        // by contrast, must show exact zeros after one step.
        Assert.InRange(mesh.GetBlendShapeWeight(1), 95f, 100f);
        Assert.InRange(mesh.GetBlendShapeWeight(0), 0f, 1f);

        sync.StopSync();
        host.Step();
        Assert.Equal([0f, 0f, 0f], [mesh.GetBlendShapeWeight(0), mesh.GetBlendShapeWeight(1), mesh.GetBlendShapeWeight(2)]);
    }

    /// <summary>A voiced vowel: harmonics of <paramref name="f0"/> shaped by formant resonances.</summary>
    private static float[] Vowel(float f0, params float[] formants)
    {
        var samples = new float[(int)(0.08f * Rate)];
        for (var h = f0; h < 4000; h += f0)
        {
            // The glottal source falls 6 dB an octave; the vocal tract's resonances are in series.
            var gain = f0 / h;
            foreach (var f in formants)
            {
                var bandwidth = 80f + f * 0.05f;
                // Near a formant the first term vanishes and the gain rises: at h = f = 750 the
                // bandwidth is 117.5, so the harmonic is boosted about 6.4 times.
                gain /= MathF.Sqrt(MathF.Pow(1 - h * h / (f * f), 2) + MathF.Pow(h * bandwidth / (f * f), 2));
            }
            // A different phase for each harmonic keeps them from all peaking at the same sample.
            var phase = h * 0.37f;
            for (var i = 0; i < samples.Length; i++) samples[i] += gain * MathF.Sin(2 * MathF.PI * h * i / Rate + phase);
        }
        var peak = samples.Max(MathF.Abs);
        // Scaling the peak to 0.3 makes every vowel equally high at its peak, whatever its
        // formants.
        return [.. samples.Select(s => 0.3f * s / peak)];
    }

    /// <summary>
    /// The expected shape follows the first formant alone: 520 with 1850 and 500 with 900 both give
    /// shape 1.
    /// </summary>
    [Theory]
    [InlineData("a as in father", 120f, 750f, 1200f, 0)]
    [InlineData("a, higher voice", 220f, 800f, 1300f, 0)]
    [InlineData("e as in bed", 120f, 520f, 1850f, 1)]
    [InlineData("o as in law", 140f, 500f, 900f, 1)]
    [InlineData("i as in see", 120f, 280f, 2250f, 2)]
    [InlineData("u as in boot", 200f, 310f, 870f, 2)]
    [InlineData("hum m", 110f, 250f, 1100f, 2)]
    public void Vowels_PickTheMouthFromTheFirstFormant(string vowel, float f0, float f1, float f2, int shape)
    {
        var window = Vowel(f0, f1, f2, 2600f);
        Assert.True(LipSync.Amplitude(window) >= lipSync.smallThreshold, vowel);
        Assert.Equal(shape, lipSync.ShapeForFormant(LipSync.FirstFormant(window, Rate)));
    }
}
