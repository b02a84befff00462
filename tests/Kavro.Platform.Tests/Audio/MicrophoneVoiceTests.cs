/*
 * Runs the microphone path against a live PulseAudio server, so timing and shared state matter
 * here. Signals enter through a FIFO, come in through `Microphone`, pass the mixer and are read
 * back by a tap, or the server is asked with `pactl` which capture streams this process has open.
 * Devices and the mixer move on their own threads, so the tests poll with time limits instead of
 * sleeping. Captures are shared with the whole process, so a recording left open by one test would
 * upset the stream counts of another.
 */
using System.Text.RegularExpressions;
using Kavro.Platform.Audio;
using Kavro.Platform.Host;

namespace Kavro.Platform.Tests.Audio;

/// <summary>The voice path end to end: PulseAudio's pipe source, OpenAL capture, the voice group's shifter, the mixer's tap.</summary>
[Collection(AudioCollection.Name)]
public class MicrophoneVoiceTests
{
    private const int Rate = AudioMixer.OutputSampleRate;

    [MicrophoneFact]
    public void SineThroughTheMicrophone_ComesOutOfTheTapAtTheVoicePitch_AndNotAtAllWhileMuted()
    {
        // The index is counted in samples, so dividing by the rate gives seconds and a steady 440
        // Hz tone at half level.
        using var speaker = new PipeSourceWriter(PipeSourceWriter.FifoFromEnvironment!, i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / Rate));
        var host = new HeadlessHost();
        var mixer = StandardMixer.Create();
        host.Engine.Services.Set(mixer);
        using var microphone = new Microphone(_ => { });
        var clip = microphone.Start(null, true, 1, Rate);
        Assert.NotNull(clip);
        var source = host.Engine.Scenes.Active.Create("Voice").AddComponent<AudioSource>();
        source.outputAudioMixerGroup = mixer.FindGroup(StandardMixer.Voice);
        source.Clip = clip;
        source.loop = true;
        // Half a second of memory, shorter than the waits below, so old sound is pushed out before
        // it is read.
        var tap = new RecentTap(Rate / 2);
        mixer.AddTap(tap);
        using var output = AudioOutput.Start(mixer, _ => { }, tryDevice: false);
        // Playback starts only once samples have arrived, so the source has something to follow.
        Assert.True(SpinWait.SpinUntil(() => microphone.GetPosition(null) > 0, 5000), "the microphone delivers");
        source.Play();

        // Waits on the mixer's own clock, not the wall's, so a busy machine cannot cut the wait short.
        void MixFor(float seconds)
        {
            var until = mixer.SampleClock + (long)(seconds * Rate);
            Assert.True(SpinWait.SpinUntil(() => mixer.SampleClock >= until, 10000), "the mixer runs");
        }
        // The 0.8 s wait outlasts the tap's 0.5 s, so the spectrum holds only sound mixed after
        // the pitch was set. At 1.5 the 440 Hz tone should come out near 660 Hz; the ranges allow
        // about 2 percent either way.
        float Dominant(float pitch)
        {
            mixer.SetFloat(StandardMixer.VoiceChanger, pitch);
            MixFor(0.8f);
            return Spectrum.Of(tap.Recent(), Rate).DominantFrequency();
        }
        Assert.InRange(Dominant(1.5f), 647f, 673f);
        Assert.InRange(Dominant(1f), 431f, 449f);

        source.mute = true;
        MixFor(0.6f);
        Assert.All(tap.Recent(), s => Assert.Equal(0f, s));
    }

    [MicrophoneFact]
    public void MicrophoneThatGoesAway_EndsItsRecording_AndTheMixerGoesOn()
    {
        // The process id keeps test processes running side by side from sharing a FIFO.
        var fifo = Path.Combine(Path.GetTempPath(), $"kavro-gone-{Environment.ProcessId}.fifo");
        // `pactl` prints the index of the loaded module, which the unloading below needs.
        var module = Pactl($"load-module module-pipe-source source_name=gone file={fifo} format=s16le rate=48000 channels=1").Trim();
        var log = new List<string>();
        using var microphone = new Microphone(line => { lock (log) log.Add(line); });
        try
        {
            Assert.NotNull(microphone.Start("Unix FIFO source " + fifo, true, 1, Rate));
            Assert.True(microphone.IsRecording("Unix FIFO source " + fifo));
        }
        finally
        {
            // Unloading is both the event under test and the cleanup, so it stands in `finally`
            // and also runs when an assertion above fails.
            Pactl("unload-module " + module);
        }
        Assert.True(SpinWait.SpinUntil(() => !microphone.IsRecording("Unix FIFO source " + fifo), 5000), "the recording ends");
        lock (log) Assert.Contains(log, l => l.Contains("went away"));
        Assert.False(microphone.IsRecording(null));
        var mixer = StandardMixer.Create();
        mixer.Render(new float[480]);
        Assert.Equal(480, mixer.SampleClock);
    }

    [MicrophoneFact]
    public void RecordingsStartedAgainEndedOrDisposed_LeaveNoCaptureDeviceOpen()
    {
        for (var round = 0; round < 4; round++)
        {
            var microphone = new Microphone(_ => { });
            Assert.NotNull(microphone.Start(null, true, 1, Rate));
            // A second start on the same device replaces the first.
            Assert.NotNull(microphone.Start(null, true, 1, Rate));
            Assert.True(CaptureStreamsBecome(1), $"round {round}: {CaptureStreams()} capture streams for one recording");
            // Rounds 0 and 2 end the recording, rounds 1 and 3 dispose without ending it first;
            // either way must close the stream.
            if (round % 2 == 0) microphone.End(null);
            else microphone.Dispose();
            Assert.True(CaptureStreamsBecome(0), $"round {round}: {CaptureStreams()} capture devices left open");
        }
    }

    [MicrophoneFact]
    public void RecordingsOfMicrophonesNeverDisposed_AreEndedAsTheProcessEnds()
    {
        // No reference to the three microphones is kept, so `EndAll` has to find their recordings
        // by itself.
        for (var i = 0; i < 3; i++) Assert.NotNull(new Microphone(_ => { }).Start(null, true, 1, Rate));
        Assert.True(CaptureStreamsBecome(3), $"{CaptureStreams()} capture streams for three recordings");

        Microphone.EndAll();

        Assert.True(CaptureStreamsBecome(0), $"{CaptureStreams()} capture devices left open at the end");
    }

    // Another process, as another test assembly would, asks for even a shared hold on the lock while a writer speaks and after.
    [MicrophoneFact]
    public void AWriterSpeaking_HoldsTheMicrophoneAgainstOtherProcesses_UntilDisposed()
    {
        var fifo = PipeSourceWriter.FifoFromEnvironment!;
        bool OtherProcessGetsTheLock()
        {
            // `flock` runs `true` under the lock and exits with 0 only if it got it. A shared
            // request is refused only while someone holds the lock exclusively.
            using var p = System.Diagnostics.Process.Start("flock", ["--shared", "--nonblock", PipeSourceWriter.LockPath(fifo), "true"]);
            p.WaitForExit();
            return p.ExitCode == 0;
        }

        using (new PipeSourceWriter(fifo, _ => 0f))
            Assert.False(OtherProcessGetsTheLock(), "a second writer could speak at the same time");
        Assert.True(OtherProcessGetsTheLock(), "the lock outlives its writer");
    }

    // What the sound server sees of this process: one capture stream per open device.
    private static int CaptureStreams() =>
        Regex.Count(Pactl("list source-outputs"), $"application\\.process\\.id = \"{Environment.ProcessId}\"");

    // The server hears of a closed stream a moment after the close returns.
    private static bool CaptureStreamsBecome(int count) => SpinWait.SpinUntil(() => CaptureStreams() == count, 5000);

    private static string Pactl(string arguments)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("pactl", arguments) { RedirectStandardOutput = true })!;
        // Reads to the end before waiting: a process whose output pipe is full would block and
        // never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return output;
    }

    /// <summary>Keeps the newest samples of the mix.</summary>
    private sealed class RecentTap(int length) : IAudioTap
    {
        private readonly float[] ring = new float[length];
        private long count;

        public void OnAudioBlock(ReadOnlySpan<float> samples, long sampleClock, int sampleRate)
        {
            // The mixer delivers blocks while the test thread reads, so both sides lock the ring.
            lock (ring) foreach (var s in samples) ring[count++ % ring.Length] = s;
        }

        public float[] Recent()
        {
            lock (ring)
            {
                var copy = new float[ring.Length];
                // `count % Length` is the oldest slot. With length 4 and 6 samples written, the
                // ring holds 4, 5, 2, 3 and reading from slot 2 gives 2, 3, 4, 5. Until the ring
                // has filled, the copy begins with zeros.
                for (var i = 0; i < copy.Length; i++) copy[i] = ring[(count + i) % ring.Length];
                return copy;
            }
        }
    }
}
