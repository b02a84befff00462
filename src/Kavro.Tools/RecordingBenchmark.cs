using System.Diagnostics;
using System.Globalization;
using Kavro.App;
using Kavro.App.Data;
using Kavro.App.Shooting;
using Kavro.Platform.Audio;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;
using Kavro.Platform.Window;

namespace Kavro.Tools;

/// <summary>
/// Prints what recording costs and how well its file keeps in time, in "City" through the real
/// window: frames a second idle and while the director records with one and with ten characters
/// (each ratio beside its goal), the encoder's CPU time per video second and the time from STOP to
/// a playable file for a 60 s take; then, read from the MP4s themselves, the offset of a sound
/// effect against the picture of the frame that played it, and of the mouth against the voice
/// spoken into the (virtual) microphone, as fast as the frames go and held to 30 and 15 a second.
/// </summary>
public static class RecordingBenchmark
{
    private const string Environment = "City";
    private const double WarmUpSeconds = 3, IdleSeconds = 5, ShortTakeSeconds = 15, LongTakeSeconds = 60, PatternSeconds = 32;
    private const double SpeedGoal = 0.9, OffsetGoalMs = 33;
    private const int FrameRate = 30;
    private const double BurstSeconds = 0.3;
    private static readonly int[] MouthFrameRates = [0, 30, 15];

    /// <summary>Every figure: the speed of recording, then the offsets in the files.</summary>
    public static int Run(TextWriter output) => InWindow(output, (engine, frame, voice) =>
    {
        var director = Speed(output, engine, frame);
        Offsets(output, director, frame, voice);
    });

    /// <summary>
    /// Only the offsets, with one character: the sound effect against its picture, and the mouth
    /// against the voice at the frame rates a calm and a busy machine reach (as fast as it goes,
    /// 30 and 15 frames a second), each with the voice delay the recording used.
    /// </summary>
    public static int RunSync(TextWriter output) => InWindow(output, (engine, frame, voice) =>
    {
        var director = ShootingBenchmark.Stage(engine, new HeadlessHost(engine: engine), EnvironmentIndex(), 1);
        FramesPerSecond(frame, WarmUpSeconds);
        Offsets(output, director, frame, voice);
    });

    private static int InWindow(TextWriter output, Action<Engine, Action, Bursts?> measure)
    {
        if (!GraphicsContext.DisplayAvailable)
        {
            output.WriteLine("recording: skipped (no display; run under xvfb-run)");
            return 0;
        }
        var folder = Directory.CreateTempSubdirectory("kavro-rec-bench-").FullName;
        try
        {
            var engine = KavroApp.CreateEngine(folder);
            // The scene starts the microphone; it closes with the measurement.
            using var microphone = engine.Services.Get<Microphone>();
            // Speaking from before the scene starts, so the microphone delivers from its first frame.
            using var voice = PipeSourceWriter.FifoFromEnvironment is { } fifo ? new Bursts(fifo) : null;
            var window = new RaylibHost(engine, new WindowOptions { Title = "Kavro recording bench", Resizable = false });
            if (!window.Open()) return 1;
            try
            {
                var ui = new UiRenderer(engine.Services.Get<FontLibrary>());
                engine.Services.Set(ui);
                window.AddRenderer(ui);
                window.AddRenderer(new SceneRenderer());
                engine.Services.Set<ISnapshotSource>(new MainCameraSnapshot(engine));
                engine.Services.Set(new CameraCapture());
                window.RestWhenIdle = false;
                engine.TargetFrameRate = 0;
                // Takes start at REC: a count-down would leave its seconds out of the take and in the figures.
                engine.Services.Get<EncryptedPrefStore>().SetInt(RecordingCountdown.SettingKey, 0);
                using var sound = AudioOutput.Start(engine.Services.Get<AudioMixer>(), _ => { }, tryDevice: false);
                measure(engine, () => window.RunFrame(), voice);
                return 0;
            }
            finally
            {
                window.Close();
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static int EnvironmentIndex() => ((List<string>)CharectorAsset.loadUIAssets()["Enviroments"]).IndexOf(Environment);

    // The speed figures with one and with ten characters; returns the last director.
    private static GameManagerHelper Speed(TextWriter output, Engine engine, Action frame)
    {
        var staging = new HeadlessHost(engine: engine);
        GameManagerHelper? director = null;
        foreach (var characters in new[] { 1, GameManagerHelper.MaxCharacters })
        {
            director = ShootingBenchmark.Stage(engine, staging, EnvironmentIndex(), characters);
            var take = characters == 1 ? ShortTakeSeconds : LongTakeSeconds;
            FramesPerSecond(frame, WarmUpSeconds);
            var idleBefore = FramesPerSecond(frame, IdleSeconds);
            var cpuBefore = ChildrenCpuSeconds();
            director.recorderBtn!.IsOn = true;
            var recording = FramesPerSecond(frame, take);
            var stop = Stopwatch.StartNew();
            director.recorderBtn.IsOn = false;
            WaitForFile(director, frame);
            var toPlayable = stop.Elapsed.TotalSeconds;
            var encoderCpu = ChildrenCpuSeconds() - cpuBefore;
            // Idle on both sides of the take, so a machine whose load changes meanwhile weighs on both alike.
            var idle = (idleBefore + FramesPerSecond(frame, IdleSeconds)) / 2;
            var ratio = recording / idle;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "recording in {0} with {1} character(s) in the window at {2}x{3}: idle {4:F1} fps, recording {5:F1} fps, ratio {6:F2} (goal {7:F2}: {8}); " +
                "encoder {9:F2} CPU-s per video second; STOP to playable file {10:F2} s for a {11:F0} s take",
                Environment, director.mCharectors!.Transform.ChildCount, engine.ScreenWidth, engine.ScreenHeight, idle, recording, ratio,
                SpeedGoal, ratio >= SpeedGoal ? "met" : "not met", encoderCpu / take, toPlayable, take));
        }
        return director!;
    }

    private static void Offsets(TextWriter output, GameManagerHelper director, Action frame, Bursts? voice)
    {
        output.WriteLine(EffectOffset(director, frame));
        if (voice == null)
        {
            output.WriteLine("mouth against voice: skipped (no virtual microphone; ./kavro bench starts one)");
            return;
        }
        foreach (var cap in MouthFrameRates)
        {
            director.Engine.TargetFrameRate = cap;
            output.WriteLine(MouthOffset(director, frame, voice));
        }
        director.Engine.TargetFrameRate = 0;
    }

    private static double FramesPerSecond(Action frame, double seconds)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// A take of <see cref="PatternSeconds"/> in which only the pattern's source and the microphone
    /// sound, so that every loud sound in it is the pattern's; <paramref name="everyFrame"/> gets the
    /// recording's clock before each frame.
    /// </summary>
    private static (string? File, double FramesPerSecond) Take(GameManagerHelper director, Action frame, AudioSource heard, Action<double> everyFrame)
    {
        var previous = director.recordedVideoPath;
        var others = director.Engine.Scenes.Active.AllObjects().SelectMany(o => o.GetComponents<AudioSource>())
            .Where(s => s != heard && s != director.microphoneSource && !s.mute).ToList();
        others.ForEach(s => s.mute = true);
        director.recorderBtn!.IsOn = true;
        var watch = Stopwatch.StartNew();
        var frames = 0;
        for (; watch.Elapsed.TotalSeconds < PatternSeconds; frames++)
        {
            everyFrame(director.clock!.Seconds);
            frame();
        }
        var fps = frames / watch.Elapsed.TotalSeconds;
        director.recorderBtn.IsOn = false;
        others.ForEach(s => s.mute = false);
        WaitForFile(director, frame);
        return (director.recordedVideoPath is { } file && file != previous ? file : null, fps);
    }

    private static void WaitForFile(GameManagerHelper director, Action frame)
    {
        var previous = director.recordedVideoPath;
        var deadline = Stopwatch.StartNew();
        while (director.recordedVideoPath == previous && deadline.Elapsed.TotalSeconds < 120) frame();
    }

    /// <summary>
    /// A take in which, at each whole second of the recording's clock, one frame turns the picture
    /// white for a quarter of a second and plays a click through the effects' group, as a sound tile does.
    /// </summary>
    private static string EffectOffset(GameManagerHelper director, Action frame)
    {
        var engine = director.Engine;
        var camera = Camera.Main(engine)!;
        var mixer = engine.Services.Get<AudioMixer>();
        var speaker = director.GameObject.AddComponent<AudioSource>();
        speaker.outputAudioMixerGroup = mixer.FindGroup(StandardMixer.Sfx);
        var click = new AudioClip("click", [.. Enumerable.Range(0, mixer.SampleRate / 50).Select(i => 0.8f * MathF.Sin(2 * MathF.PI * 2000 * i / mixer.SampleRate))], mixer.SampleRate);
        var (clear, far) = (camera.ClearColor, camera.FarClip);
        var lastSecond = -1;
        var (file, _) = Take(director, frame, speaker, t =>
        {
            var flash = t >= 1 && t - Math.Floor(t) < 0.25;
            Flash(camera, flash, clear, far);
            if (!flash || (int)t == lastSecond) return;
            lastSecond = (int)t;
            speaker.PlayOneShot(click);
        });
        Flash(camera, false, clear, far);
        if (file == null) return "sound effect against picture: the take did not finish";
        var offsets = TakeOffsets.Pair(TakeOffsets.BrightStarts(file, FrameRate), TakeOffsets.LoudStarts(file, mixer.SampleRate, 0.4f), out var unpaired);
        return Line("sound effect against picture (sound after picture)", offsets, unpaired, "flash-and-click pairs");
    }

    /// <summary>
    /// A take of 0.3 s bursts into the microphone, one a second, in which the picture turns white
    /// while the active character's mouth shows open: the marker is drawn from the blend-shape
    /// weights of the frame the picture shows, after the lip-sync moved them.
    /// </summary>
    private static string MouthOffset(GameManagerHelper director, Action frame, Bursts voice)
    {
        var engine = director.Engine;
        var head = director.activeCh!.Find("Head")!;
        var marker = director.GameObject.AddComponent(new MouthMarker(Camera.Main(engine)!, head.GetComponent<MeshRenderer>()!, head.GetComponent<LipSyncRuntime>()!.lipSync!));
        var mixer = engine.Services.Get<AudioMixer>();
        var voiceGroup = mixer.FindGroup(StandardMixer.Voice)!;
        var delays = new List<double>();
        voice.Speak(true);
        var (file, fps) = Take(director, frame, director.microphoneSource!, _ => delays.Add(voiceGroup.RecordingDelaySamples * 1000.0 / mixer.SampleRate));
        voice.Speak(false);
        marker.Remove();
        var setting = engine.Services.Get<Settings>().Get(VoiceDelay.Setting, VoiceDelay.Auto);
        var what = string.Format(CultureInfo.InvariantCulture, "mouth against voice at {0:F1} fps with {1} {2} (voice delayed {3:F0} ms on average, {4:F0} to {5:F0}; mouth after voice)",
            fps, VoiceDelay.Setting, setting, delays.Average(), delays.Min(), delays.Max());
        if (file == null) return what + ": the take did not finish";
        var offsets = TakeOffsets.Pair(TakeOffsets.LoudStarts(file, mixer.SampleRate, 0.05f), TakeOffsets.BrightStarts(file, FrameRate), out var unpaired);
        if (offsets.Count == 0) return $"{what}: no burst paired with an opening ({unpaired} events alone)";
        // The lip-sync looks at the voice every 0.08 s, so single words scatter by that much: the goal is the median's.
        return Line(what, offsets, unpaired, "bursts", byMedian: true) +
               string.Format(CultureInfo.InvariantCulture, "; the mouth's own lag behind the voice: median {0:F0} ms", TakeOffsets.Spread(offsets).Median * 1000 + delays.Average());
    }

    // The goal holds for the p90 of the offsets' size, or with byMedian for the median's size.
    private static string Line(string what, List<double> offsets, int unpaired, string pairs, bool byMedian = false)
    {
        if (offsets.Count == 0) return $"{what}: nothing paired ({unpaired} events alone)";
        var (median, p90) = TakeOffsets.Spread(offsets);
        var judged = byMedian ? Math.Abs(median) : p90;
        return string.Format(CultureInfo.InvariantCulture,
            "{0}, {1} {2} ({3} events alone): median {4:F0} ms, p90 of the size {5:F0} ms, from {6:F0} to {7:F0} ms (goal {8} within {9:F0} ms: {10})",
            what, offsets.Count, pairs, unpaired, 1000 * median, 1000 * p90, 1000 * offsets.Min(), 1000 * offsets.Max(),
            byMedian ? "median" : "p90", OffsetGoalMs, 1000 * judged <= OffsetGoalMs ? "met" : "not met");
    }

    // Nothing but the clear colour is drawn while the far plane hugs the near one.
    private static void Flash(Camera camera, bool on, Color? clear, float far) =>
        (camera.ClearColor, camera.FarClip) = on ? (Color.White, camera.NearClip * 1.01f) : (clear, far);

    // User and system time of the children this process has waited for, from /proc (ticks of 1/100 s).
    private static double ChildrenCpuSeconds()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>Turns the picture white while the mouth shows open, from the weights the lip-sync gave them this frame.</summary>
    private sealed class MouthMarker(Camera camera, MeshRenderer mesh, LipSync lipSync) : Component
    {
        private readonly (Color? Clear, float Far) saved = (camera.ClearColor, camera.FarClip);

        protected override void LateUpdate()
        {
            var open = new[] { lipSync.largeMouthShape, lipSync.mediumMouthShape, lipSync.smallMouthShape }.Max(mesh.GetBlendShapeWeight);
            Flash(camera, open >= lipSync.rangeOfMotion * LipSync.ShowsOpen, saved.Clear, saved.Far);
        }

        public void Remove()
        {
            Flash(camera, false, saved.Clear, saved.Far);
            Destroy(this);
        }
    }

    /// <summary>The virtual microphone: silence, or while speaking a 0.3 s tone burst early in every second.</summary>
    private sealed class Bursts : IDisposable
    {
        private const int Rate = AudioMixer.OutputSampleRate;
        private readonly PipeSourceWriter writer;
        private volatile bool speaking;

        public Bursts(string fifo) => writer = new PipeSourceWriter(fifo, Sample);

        public void Speak(bool on) => speaking = on;

        // Each second's burst starts up to 0.1 s into it, a different way each time, so that the
        // bursts do not all meet the lip-sync's looks (0.08 s apart and more) at the same point.
        private float Sample(long i)
        {
            var into = i % Rate - i / Rate * 37 % 100 * Rate / 1000;
            return speaking && into >= 0 && into < BurstSeconds * Rate ? 0.3f * MathF.Sin(2 * MathF.PI * 220 * into / Rate) : 0f;
        }

        public void Dispose() => writer.Dispose();
    }
}
