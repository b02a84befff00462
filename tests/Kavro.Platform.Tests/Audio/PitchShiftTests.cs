/*
 * Feeds synthetic tones through the effects of the mixer's "Voice" group and checks pitch,
 * loudness, timing and delay of what comes out. Each test builds its input with Sine, sends it
 * through ThroughVoiceGroup on a newly created mixer, and measures the result by dominant
 * frequency, by RMS level or sample by sample. Output lags input by
 * PitchShiftEffect.LatencySamples, so a comparison in time has to add that offset first.
 */
using Kavro.Platform.Audio;

namespace Kavro.Platform.Tests.Audio;

[Collection(AudioCollection.Name)]
public class PitchShiftTests
{
    private const int Rate = AudioMixer.OutputSampleRate;

    private static float[] Sine(float hz, float seconds, float level = 0.5f) =>
        Enumerable.Range(0, (int)(seconds * Rate)).Select(i => level * MathF.Sin(2 * MathF.PI * hz * i / Rate)).ToArray();

    /// <summary>Runs <paramref name="input"/> through the voice group in 10 ms ticks, as the audio thread does.</summary>
    private static float[] ThroughVoiceGroup(float[] input, float pitch)
    {
        var mixer = StandardMixer.Create();
        mixer.SetFloat("VoiceChanger", pitch);
        var voice = mixer.FindGroup("Voice")!;
        var output = new float[input.Length];
        // Only whole blocks are processed; a remainder shorter than 480 samples stays zero in the
        // output.
        for (var at = 0; at + 480 <= input.Length; at += 480)
        {
            // The block is a view into the output, so the effects work in place and the caller's
            // input stays unchanged for later comparison.
            var block = output.AsSpan(at, 480);
            input.AsSpan(at, 480).CopyTo(block);
            foreach (var effect in voice.Effects) effect.Process(block, Rate);
        }
        return output;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData(1f, 440f)]
    [InlineData(1.5f, 660f)]
    [InlineData(0.7f, 308f)]
    [InlineData(2f, 880f)]
    public void Tone_ComesOutAtThePitchFactor_AtAboutTheSameLevel(float pitch, float expected)
    {
        var output = ThroughVoiceGroup(Sine(440, 1f), pitch);
        // Skipping the first quarter second keeps the delay and the effect's start-up out of the
        // measurement.
        var settled = output.AsSpan(Rate / 4, Rate / 2);
        Assert.InRange(Spectrum.Of(settled, Rate).DominantFrequency(), expected * 0.98f, expected * 1.02f);
        Assert.InRange(Rms(settled) / Rms(Sine(440, 0.5f)), 0.5f, 1.5f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.7f)]
    public void SpeechTiming_IsKept_BurstsStartAndEndAfterTheSameFixedDelay(float pitch)
    {
        // Three syllable-like bursts; every one must come out as long as it went in, after one fixed delay.
        var input = new float[Rate];
        foreach (var start in new[] { 0.1f, 0.4f, 0.7f })
        {
            var tone = Sine(220, 0.15f);
            tone.CopyTo(input, (int)(start * Rate));
        }
        var output = ThroughVoiceGroup(input, pitch);
        foreach (var start in new[] { 0.1f, 0.4f, 0.7f })
        {
            var begin = (int)(start * Rate) + PitchShiftEffect.LatencySamples;
            var end = begin + (int)(0.15f * Rate);
            // A vocoder frame smears an edge by up to one frame either way; beyond that, silence.
            var frame = PitchShiftEffect.FrameSize;
            // This window ends one frame before the burst, leaving that frame for the smear.
            Assert.True(Rms(output.AsSpan(begin - 2 * frame, frame)) < 0.02f, $"silence before the burst at {start}");
            // Half a frame is cut from each end. A steady sine of level 0.5 has an RMS of about
            // 0.35, so 0.2 leaves room for some loss.
            Assert.True(Rms(output.AsSpan(begin + frame / 2, end - begin - frame)) > 0.2f, $"sound during the burst at {start}");
            Assert.True(Rms(output.AsSpan(end + frame, frame)) < 0.02f, $"silence after the burst at {start}: {Rms(output.AsSpan(end + frame, frame))}");
        }
    }

    [Fact]
    public void PitchOne_PassesTheSoundUnchanged_AfterTheDelay()
    {
        var input = Sine(330, 0.3f);
        var output = ThroughVoiceGroup(input, 1f);
        // 97 shares no factor with 480, so the probes land at changing positions within the
        // blocks.
        for (var i = 0; i + PitchShiftEffect.LatencySamples < output.Length; i += 97)
            Assert.Equal(input[i], output[i + PitchShiftEffect.LatencySamples], 5);
    }
}
