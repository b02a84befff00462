/*
 * Checks the mixer, its sources and its taps sample by sample, without a sound device. Time passes
 * only when a test calls `Render`, which mixes the next block on the test's own thread, so results
 * are exact and the order of `Play`, parameter changes and `Render` decides what each block holds.
 * `Source` puts a speaker into the host's active scene and routes it to a group, and `Render`
 * returns what is heard, while a `CollectingTap` records what a recording would get. xUnit builds
 * a new instance for each test, so clock, groups and warnings start afresh.
 */
using Kavro.Platform.Audio;
using Kavro.Platform.Host;

namespace Kavro.Platform.Tests.Audio;

public class MixerTests
{
    private const int Rate = AudioMixer.OutputSampleRate;
    private readonly HeadlessHost host = new();
    private readonly List<string> warnings = [];
    private readonly AudioMixer mixer;

    public MixerTests()
    {
        // Warnings go into a list, so tests can check the log lines as well as the returned
        // values.
        mixer = StandardMixer.Create(warnings.Add);
        host.Engine.Services.Set(mixer);
    }

    /// <summary>
    /// A constant level makes a mix readable: each sample is simply the sum of the levels times
    /// their gains.
    /// </summary>
    private static AudioClip Constant(float value, int samples = Rate) => new("dc", Enumerable.Repeat(value, samples).ToArray(), Rate);

    /// <summary>
    /// A null `group` leaves the source unrouted. The source is only prepared here; the caller
    /// starts it, after any settings that must hold from the first sample.
    /// </summary>
    private AudioSource Source(string? group, AudioClip clip)
    {
        var source = host.Engine.Scenes.Active.Create("Speaker " + group).AddComponent<AudioSource>();
        source.Clip = clip;
        source.outputAudioMixerGroup = group == null ? null : mixer.FindGroup(group);
        return source;
    }

    /// <summary>
    /// Advances the mixer's clock by `frames`; the default 480 is 10 ms at 48 kHz. Consecutive
    /// calls return adjoining stretches of the mix.
    /// </summary>
    private float[] Render(int frames = 480)
    {
        var block = new float[frames];
        mixer.Render(block);
        return block;
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1 and -6 gives 0.501. Values above the range are held at
    /// its top, which is why 30 gives 10 and not 31.6. The comparison is to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(30f, 10f)] // the top of the range is +20 dB
    public void Decibels_MapToGain(float db, float gain) => Assert.Equal(gain, Decibels.ToGain(db), 3);

    [Fact]
    public void VolumeParameters_ScaleOnlyTheirOwnGroup()
    {
        Source(StandardMixer.Sfx, Constant(0.5f)).Play();
        Source(StandardMixer.Music, Constant(0.25f)).Play();
        Assert.True(mixer.SetFloat("SfxVolume", -20f));
        Assert.True(mixer.SetFloat("MusicVolume", 0f));
        Assert.True(mixer.SetFloat("UiVolume", -80f));
        // The effect at -20 dB adds 0.5 * 0.1 = 0.05 and the music at 0 dB its full 0.25, together
        // 0.30. If one group's volume leaked into the other, the sum would differ.
        Assert.Equal(0.5f * 0.1f + 0.25f, Render()[100], 4);

        Assert.True(mixer.GetFloat("SfxVolume", out var sfx));
        Assert.Equal(-20f, sfx);
        // An unknown parameter is reported by the return value and a warning that names it, not by
        // an exception.
        Assert.False(mixer.SetFloat("Loudness", 3f));
        Assert.Contains(warnings, w => w.Contains("Loudness"));
    }

    [Fact]
    public void SourceWithoutGroup_GoesToMaster_AndTheTapSeesEveryBlockInOrder()
    {
        var tap = new CollectingTap();
        mixer.AddTap(tap);
        Source(null, Constant(0.3f)).Play();
        Render(480);
        Render(200);
        // A block's clock is the position of its first sample: the first starts at 0, the second
        // at 480 after the first block's length, and both together hold 680 samples.
        Assert.Equal([0L, 480L], tap.Clocks);
        Assert.Equal(680, tap.Samples.Count);
        Assert.All(tap.Samples, s => Assert.Equal(0.3f, s, 5));
    }

    [Fact]
    public void MutedSource_IsNotMixed_ButKeepsItsOutputForAnalysis()
    {
        var source = Source(StandardMixer.Sfx, Constant(0.4f));
        source.mute = true;
        source.Play();
        Assert.All(Render(), s => Assert.Equal(0f, s));
        var recent = new float[256];
        // Fetches the newest 256 of the 480 samples just rendered. They show 0.4 because the
        // source's own output is kept before muting takes it out of the mix.
        source.GetOutputData(recent);
        Assert.All(recent, s => Assert.Equal(0.4f, s, 5));
    }

    [Fact]
    public void OneShots_Overlap_AndEndOnTheirOwn()
    {
        var source = Source(StandardMixer.Sfx, Constant(0f));
        // The first shot covers samples 0 to 999 and the second, started after 500, covers 500 to
        // 1499. The blocks below start at 500, 900 and 1300, so the samples checked are 500 (both
        // sound), 1200 (only the second) and 1600 (neither).
        source.PlayOneShot(Constant(0.1f, 1000));
        Render(500);
        source.PlayOneShot(Constant(0.2f, 1000));
        Assert.Equal(0.3f, Render(400)[0], 5);     // both sound together
        Assert.Equal(0.2f, Render(400)[300], 5);   // the first has ended
        Assert.Equal(0f, Render(400)[300], 5);     // and so has the second
    }

    [Fact]
    public void PlayPauseStopLoopAndEnable_ControlTheMainClip()
    {
        var source = Source(null, Constant(0.5f, 600));
        source.Play();
        Assert.Equal(0.5f, Render(400)[0], 5);
        source.Pause();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, Render(400)[0]);
        source.Play();                            // from the clip's beginning again
        // Had playback resumed at sample 400, only 200 samples would be left and this block would
        // end in silence.
        Assert.All(Render(400), s => Assert.Equal(0.5f, s, 5));
        var rest = Render(400);
        Assert.Equal(0.5f, rest[150], 5);
        Assert.Equal(0f, rest[250]);              // 600 samples in all, then silence
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        // 1500 samples are two and a half passes of the 600-sample clip, so a gap at either seam
        // would show.
        Assert.All(Render(1500), s => Assert.Equal(0.5f, s, 5));
        source.Enabled = false;
        Assert.Equal(0f, Render()[0]);
        source.Enabled = true;
        Assert.Equal(0f, Render()[0]);            // switching off stopped it
        source.Play();
        source.Stop();
        Assert.Equal(0f, Render()[0]);
    }

    [Fact]
    public void SourcePitch_ChangesPlaybackSpeed()
    {
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 4000).Select(i => i / 4000f).ToArray(), Rate);
        var source = Source(null, ramp);
        source.pitch = 2f;
        source.Play();
        var out1 = Render(1000);
        // At double speed output sample 999 reads ramp sample 1998, worth 0.4995; one more step of
        // 2/4000 makes the 0.5 expected. The source's clock has then moved 2000 clip samples, not
        // the 1000 rendered.
        Assert.Equal(1000 * 2 / 4000f, out1[999] + 2 / 4000f, 3);
        Assert.Equal(2000f / Rate, source.time, 3);
    }

    [Fact]
    public void LiveClip_IsFollowedJustBehindItsWriter()
    {
        var live = AudioClip.CreateLive("mic", 1, Rate);
        // With 2000 samples written the reader starts at about 1520. The first block therefore
        // reads old silence up to 2000, the second reads the 480 new samples, and the third finds
        // nothing left.
        live.Append(new float[2000]);
        var source = Source(null, live);
        source.loop = true;
        source.Play();
        live.Append(Enumerable.Repeat(0.7f, 480).ToArray());
        // The source starts 10 ms behind the writer, so the new samples come one block later
        // (give or take the few samples its clock-drift correction reads ahead).
        Assert.All(Render(480)[..470], s => Assert.Equal(0f, s));
        Assert.All(Render(480)[10..470], s => Assert.Equal(0.7f, s, 5));
        // Starved, it waits in silence instead of replaying old samples.
        Assert.All(Render(480)[10..], s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(47900)] // a microphone whose clock runs slow: a fixed reader would starve within seconds
    [InlineData(48100)] // or fast: a fixed reader would fall 100 ms behind and jump
    public void LiveClip_FromADriftingClock_PlaysOnWithoutGapsOrJumps(int captureRate)
    {
        var live = AudioClip.CreateLive("mic", 1, Rate);
        // Counts on across calls, so the tone keeps its phase from one captured chunk to the next
        // and a break in the output can only come from playback.
        var written = 0L;
        void Capture(int n)
        {
            var tone = new float[n];
            for (var i = 0; i < n; i++, written++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 100 * written / captureRate);
            live.Append(tone);
        }
        // A head start of 960 samples, so the source has sound behind the writer when it begins.
        Capture(960);
        var source = Source(null, live);
        source.Play();
        var owed = 0.0;
        var last = float.NaN;
        for (var tick = 0; tick < 6000; tick++) // a minute of 10 ms ticks
        {
            // Carries any fraction of a sample over to the next tick. At 47900 Hz a tick brings
            // 479 samples while the mixer takes 480, which over the minute adds up to 6000 samples
            // missing.
            owed += captureRate / 100.0;
            Capture((int)owed);
            owed -= (int)owed;
            foreach (var sample in Render(480))
            {
                // A 100 Hz tone moves at most 0.0066 a sample; a gap or a jump moves far more.
                if (!float.IsNaN(last)) Assert.True(Math.Abs(sample - last) < 0.01f, $"a break at tick {tick}");
                last = sample;
            }
        }
    }

    [Fact]
    public void VoiceChanger_OutsideItsRange_IsClampedWithALogLine()
    {
        // A value out of range still counts as set: the call returns true, and what is stored is
        // the limit, here 2.
        Assert.True(mixer.SetFloat("VoiceChanger", 3f));
        Assert.True(mixer.GetFloat("VoiceChanger", out var pitch));
        Assert.Equal(2f, pitch);
        Assert.Contains(warnings, w => w.Contains("clamped"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    [InlineData(100)]
    public void RecordingDelay_MovesOnlyTheVoiceInWhatTheTapsGet_AndLeavesWhatIsHeard(int delayMs)
    {
        // A rising voice line and a falling effect line that overlap, both inside the first 200 ms.
        float[] voice = [.. Enumerable.Range(0, 2000).Select(i => (i + 1) / 4000f)];
        float[] effect = [.. Enumerable.Range(0, 3000).Select(i => -(i + 1) / 6000f)];
        Source(StandardMixer.Voice, new AudioClip("voice", voice, Rate)).Play();
        Source(StandardMixer.Sfx, new AudioClip("effect", effect, Rate)).Play();
        mixer.SetRecordingDelay(mixer.FindGroup(StandardMixer.Voice)!, delayMs / 1000.0);
        var tap = new CollectingTap();
        mixer.AddTap(tap);

        // 30 blocks of 480 make 300 ms, long enough for the voice to run out even at the longest
        // delay. The same rendering fills `heard` and, through the tap, what is recorded.
        var heard = Enumerable.Range(0, 30).SelectMany(_ => Render()).ToArray();

        // The voice passes the pitch shifter (unchanged at 1, a fixed latency) whether recorded or heard.
        var late = delayMs * Rate / 1000;
        // Zero outside the clip stands for the silence before a line starts and after it ends.
        static float At(float[] clip, int i) => i >= 0 && i < clip.Length ? clip[i] : 0f;
        for (var i = 0; i < heard.Length; i++)
        {
            var voiceAt = i - PitchShiftEffect.LatencySamples;
            Assert.Equal(At(voice, voiceAt) + At(effect, i), heard[i], 5);
            Assert.Equal(At(voice, voiceAt - late) + At(effect, i), tap.Samples[i], 5);
        }
    }

    [Fact]
    public void RecordingDelay_Changed_GlidesUnderSound_AndJumpsOverSilence_NeverBreakingTheRecordedVoice()
    {
        // Two seconds of a 210 Hz voice (the 60 ms cut are no whole number of its waves), then silence; a sample moves at most 0.014 along it.
        float[] voice = [.. Enumerable.Range(0, 2 * Rate).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 210 * i / Rate))];
        var speaker = Source(StandardMixer.Voice, new AudioClip("voice", voice, Rate));
        var group = mixer.FindGroup(StandardMixer.Voice)!;
        mixer.SetRecordingDelay(group, 0.1);
        var tap = new CollectingTap();
        mixer.AddTap(tap);
        speaker.Play();
        // The first recorded voice sample comes after the shifter's latency and the initial 100
        // ms.
        var voiceStarts = PitchShiftEffect.LatencySamples + Rate / 10;
        void Mix(double seconds)
        {
            for (var i = 0; i < seconds * Rate / 480; i++) Render();
        }

        Mix(0.5);
        // Shortens the delay in the middle of the voice. Jumping would skip 60 ms, or 12.6 waves,
        // and so land at another point of the wave; the loop below would see that as a step.
        mixer.SetRecordingDelay(group, 0.04);
        Mix(1.5);
        var recorded = tap.Samples.ToArray();
        for (var i = voiceStarts + 1; i < recorded.Length; i++)
            Assert.True(Math.Abs(recorded[i] - recorded[i - 1]) < 0.02f, $"a break at sample {i}: {recorded[i - 1]} then {recorded[i]}");

        // Over silence the new delay holds at once: a click after it comes exactly that late.
        Mix(1.0);
        mixer.SetRecordingDelay(group, 0.15);
        Mix(0.2);
        // The tap's count is the index of the next sample to be rendered, which is where the
        // one-shot starts.
        var clickAt = tap.Samples.Count;
        speaker.PlayOneShot(new AudioClip("click", [0.9f], Rate));
        Mix(0.5);
        var heardAt = tap.Samples.FindIndex(clickAt, x => Math.Abs(x) > 0.5f);
        // The click is a single sample, so its place is exact: 150 ms are 7200 samples, plus the
        // shifter's latency.
        Assert.Equal(clickAt + PitchShiftEffect.LatencySamples + Rate * 15 / 100, heardAt);
    }

    [Fact]
    public void EndTap_HandsBackWhatTheDelayStillHolds_AtItsLevels_AndSendsNoMoreBlocks()
    {
        float[] voice = [.. Enumerable.Range(0, Rate).Select(i => (i + 1) / (float)Rate)];
        Source(StandardMixer.Voice, new AudioClip("voice", voice, Rate)).Play();
        Source(StandardMixer.Sfx, Constant(0.25f)).Play();
        var group = mixer.FindGroup(StandardMixer.Voice)!;
        group.VolumeDb = -20f;
        mixer.SetRecordingDelay(group, 0.05);
        var tap = new CollectingTap();
        mixer.AddTap(tap);
        // Ten blocks bring the clock to 4800. The tap has by then received the voice only up to
        // 2400 samples earlier, less the shifter's latency.
        for (var i = 0; i < 10; i++) Render();

        var held = mixer.EndTap(tap, out var endClock);
        // Rendered after the tap has ended, to show that its count stays at 4800.
        Render();

        // The next 50 ms of the voice the tap would have got, at the voice's level, without the effects' sound.
        Assert.Equal(4800L, endClock);
        Assert.Equal(Rate / 20, held.Length);
        // Carries on exactly where the tap's voice stopped. The factor 0.1 is the group's -20 dB,
        // and the constant 0.25 of the effects must not appear.
        for (var i = 0; i < held.Length; i++)
            Assert.Equal(0.1f * voice[4800 - Rate / 20 - PitchShiftEffect.LatencySamples + i], held[i], 5);
        Assert.Equal(4800, tap.Samples.Count);
    }

    [Fact]
    public void RecordingDelay_IsRefusedBelowAGroupWithEffects()
    {
        // The rule has to hold in either order: first an effect is added above a group that
        // already has a delay, then a delay is set below a group that already has an effect. A
        // refused effect must leave its group unchanged.
        var bus = mixer.AddGroup("Bus");
        var below = mixer.AddGroup("Below", bus);
        mixer.SetRecordingDelay(below, 0.05);
        Assert.Throws<ArgumentException>(() => mixer.AddEffect(bus, new PitchShiftEffect()));
        var shifted = mixer.AddGroup("Shifted");
        mixer.AddEffect(shifted, new PitchShiftEffect());
        Assert.Throws<ArgumentException>(() => mixer.SetRecordingDelay(mixer.AddGroup("Under", shifted), 0.05));
        Assert.Empty(bus.Effects);
    }

    /// <summary>
    /// Needs no lock, as `Render` calls it on the test's own thread. The span is copied because it
    /// cannot be kept beyond the call.
    /// </summary>
    private sealed class CollectingTap : IAudioTap
    {
        public List<long> Clocks { get; } = [];
        public List<float> Samples { get; } = [];

        public void OnAudioBlock(ReadOnlySpan<float> samples, long sampleClock, int sampleRate)
        {
            Clocks.Add(sampleClock);
            Samples.AddRange(samples.ToArray());
        }
    }
}
