using System.Diagnostics;
using Kavro.App.Shooting;
using Kavro.Platform.Audio;
using Kavro.Platform.Host;

namespace Kavro.Tools;

/// <summary>
/// Prints the mixer's cost at 48 kHz with the voice shifter and the seven effects playing at once,
/// and, with a virtual microphone, the voice path's delay: a click into the pipe source until
/// the same click leaves the mixer.
/// </summary>
public static class AudioBenchmark
{
    public static int Run(TextWriter output)
    {
        var host = new HeadlessHost();
        var resources = host.Engine.Resources;
        SoundEffects.Register(resources);
        var mixer = StandardMixer.Create();
        host.Engine.Services.Set(mixer);
        mixer.SetFloat(StandardMixer.VoiceChanger, 1.5f);
        var voice = Source(host, mixer, StandardMixer.Voice, new AudioClip("speech", Speech(), AudioMixer.OutputSampleRate));
        voice.Play();
        var effects = Source(host, mixer, StandardMixer.Sfx, null);
        var block = new float[AudioOutput.BlockFrames];
        const int seconds = 20;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (var tick = 0; tick < seconds * 100; tick++)
        {
            // The seven effects, restarted as each ends, so all of them always sound together.
            if (tick % 100 == 0)
                foreach (var path in SoundEffects.Paths.Take(7)) effects.PlayOneShot(resources.Load<AudioClip>(path)!);
            mixer.Render(block);
        }
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        output.WriteLine($"mixer at 48 kHz, voice shifter and seven effects: {100 * used / seconds:F2}% of one core " +
                         $"({watch.Elapsed.TotalMilliseconds / (seconds * 100) * 1000:F0} us a 10 ms tick)");
        Latency(output);
        return 0;
    }

    private static AudioSource Source(HeadlessHost host, AudioMixer mixer, string group, AudioClip? clip)
    {
        var source = host.Engine.Scenes.Active.Create(group).AddComponent<AudioSource>();
        source.outputAudioMixerGroup = mixer.FindGroup(group);
        source.loop = true;
        source.Clip = clip;
        return source;
    }

    /// <summary>A voice-like test signal: a gliding tone with harmonics, in syllables.</summary>
    private static float[] Speech()
    {
        var synth = new SoundSynth(2f);
        for (var s = 0f; s < 2f; s += 0.25f)
            synth.Tone(s, 0.2f, t => 140 + 40 * MathF.Sin(7 * t), SoundSynth.Swell(0.2f, 0.4f), harmonics: 0.8f);
        return synth.Samples;
    }

    private static void Latency(TextWriter output)
    {
        if (PipeSourceWriter.FifoFromEnvironment is not { } fifo)
        {
            output.WriteLine("voice latency: skipped (no virtual microphone; ./kavro bench starts one)");
            return;
        }
        const int rate = AudioMixer.OutputSampleRate;
        var host = new HeadlessHost();
        var mixer = StandardMixer.Create();
        host.Engine.Services.Set(mixer);
        long clickAt = long.MaxValue;
        using var speaker = new PipeSourceWriter(fifo, i => i >= Interlocked.Read(ref clickAt) && i < Interlocked.Read(ref clickAt) + 48 ? 0.9f : 0f);
        using var microphone = new Microphone(_ => { });
        var clip = microphone.Start(null, true, 1, rate);
        if (clip == null)
        {
            output.WriteLine("voice latency: skipped (the microphone did not open)");
            return;
        }
        var source = Source(host, mixer, StandardMixer.Voice, clip);
        var tap = new ClickTap(speaker.Clock);
        mixer.AddTap(tap);
        using var audio = AudioOutput.Start(mixer, _ => { }, tryDevice: false);
        SpinWait.SpinUntil(() => microphone.GetPosition(null) > 0, 3000);
        source.Play();
        var delays = new List<double>();
        for (var i = 0; i < 9; i++)
        {
            Thread.Sleep(300);
            tap.Heard = null;
            // A click at the start of a 10 ms chunk a little ahead; it enters the pipe when that chunk is written.
            var at = (speaker.Written / 480 + 5) * 480;
            Interlocked.Exchange(ref clickAt, at);
            if (!SpinWait.SpinUntil(() => tap.Heard != null, 1000)) continue;
            delays.Add(tap.Heard!.Value.TotalMilliseconds - (at + 480) * 1000.0 / rate);
        }
        output.WriteLine(delays.Count == 0
            ? "voice latency: no click came through"
            : $"voice latency, pipe source to mixer tap: median {delays.Order().ElementAt(delays.Count / 2):F1} ms over {delays.Count} clicks " +
              $"(of it the shifter's {PitchShiftEffect.LatencySamples * 1000.0 / rate:F1} ms)");
    }

    /// <summary>Notes when the first loud sample leaves the mixer.</summary>
    private sealed class ClickTap(Stopwatch clock) : IAudioTap
    {
        public TimeSpan? Heard { get; set; }

        public void OnAudioBlock(ReadOnlySpan<float> samples, long sampleClock, int sampleRate)
        {
            if (Heard != null) return;
            foreach (var s in samples)
                if (Math.Abs(s) > 0.3f)
                {
                    Heard = clock.Elapsed;
                    return;
                }
        }
    }
}
