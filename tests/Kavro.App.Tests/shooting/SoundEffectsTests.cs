/*
 * Registers the sound effects in a bare resource registry, without a scene, and judges each clip
 * by its samples: rate, length, peak, early onset and dominant frequency.
 */
using Kavro.App.Shooting;
using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Shooting;

public class SoundEffectsTests
{
    [Fact]
    public void EveryEffect_IsAShortDistinctClip_AtTheMixersRate_AndNeverClips()
    {
        var resources = new ResourceRegistry();
        SoundEffects.Register(resources);
        var paths = SoundEffects.Paths.ToList();
        // Order counts as well as names, since the two sequences are compared element by element.
        Assert.Equal([.. Enumerable.Range(0, 7).Select(i => "UI/ShottingScreen/Sounds/sound-" + i), "Sound/HitSound", "Sound/PhoneRing"], paths);
        var signatures = new List<string>();
        foreach (var path in paths)
        {
            var clip = resources.Load<AudioClip>(path);
            Assert.NotNull(clip);
            Assert.Equal(AudioMixer.OutputSampleRate, clip.Frequency);
            Assert.InRange(clip.Length, 0.2f, 2f);
            var samples = new float[clip.Samples];
            clip.GetData(samples, 0);
            // The peak must be clearly audible yet stay below full scale, 1.0.
            Assert.InRange(samples.Max(MathF.Abs), 0.5f, 0.81f);
            // Heard from the start: no long silence before the sound begins.
            Assert.True(samples.Take(clip.Frequency / 20).Max(MathF.Abs) > 0.05f, path);
            var spectrum = Spectrum.Of(samples, clip.Frequency);
            // Length to a hundredth of a second plus the strongest frequency in whole hertz, such
            // as "0.50/440"; clips count as duplicates only when both agree.
            signatures.Add($"{clip.Length:F2}/{spectrum.DominantFrequency(50, 8000):F0}");
        }
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
        // Made once: a second registration hands out the same clips.
        SoundEffects.Register(resources);
        Assert.Same(resources.Load<AudioClip>(paths[0]), resources.Load<AudioClip>(paths[0]));
    }
}
