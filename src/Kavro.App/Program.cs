using Kavro.App.Backend;
using Kavro.App.MainScreen;
using Kavro.Platform.Audio;
using Kavro.Platform.Automation;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;
using Kavro.Platform.Window;

namespace Kavro.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "prefs") return PrefsCommand.Run(args[1..], Console.Out, Console.Error);
        return CommandLine.Dispatch(args, line => line.Command == "run" ? Run(line) : null);
    }

    private static int Run(CommandLine line)
    {
        IReadOnlyList<ScriptCommand>? script = null;
        if (line.ScriptPath != null)
        {
            try { script = ScriptCommand.Parse(File.ReadAllText(line.ScriptPath)); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The script {line.ScriptPath} cannot be run: {e.Message}");
                return 2;
            }
        }
        var dataFolder = DataFolder.Resolve(line.DataDir);
        if (File.Exists(dataFolder))
        {
            Console.Error.WriteLine($"The data folder {dataFolder} is a file: give a folder (a missing one is made).");
            return 1;
        }
        DataFolderLock? folderLock;
        try { folderLock = DataFolderLock.TryAcquire(dataFolder, Console.Error.WriteLine); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataFolder} cannot be used: {e.Message}");
            return 1;
        }
        // A second program on the same folder would charge and save over the first one's roster.
        if (folderLock == null) return AlreadyRunning(dataFolder, line, script);
        using var heldLock = folderLock;
        using var log = new Log();
        try
        {
            log.OpenFile(Path.Combine(dataFolder, "logs", "kavro.log"));
            log.Info($"Kavro starting, data folder {dataFolder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataFolder} cannot be used: {e.Message}");
            return 1;
        }
        var options = new WindowOptions
        {
            Width = line.Width,
            Height = line.Height,
            ScreenshotPath = line.ScreenshotPath,
            QuitAfterSeconds = line.QuitAfter,
        };
        // The window opens while the engine is put together and the local server and the sound start;
        // the start-up scene's first frame, from which its second counts, waits for both. Without a
        // display the host says so once the engine has started, after anything wrong with the folder.
        var starting = Task.Run(() => Running.Start(dataFolder, line, log));
        var windowOpen = GraphicsContext.DisplayAvailable && RaylibHost.OpenAhead(options, log);
        using var running = Started(starting, dataFolder, log);
        if (running == null)
        {
            if (windowOpen) GraphicsContext.CloseWindow();
            return 1;
        }
        // A display whose window would not open has been named in the log already.
        if (GraphicsContext.DisplayAvailable && !windowOpen) return 1;
        var engine = running.Engine;
        var host = new RaylibHost(engine, options);
        var exitCode = host.Run(h =>
        {
            engine.Services.Set(running.Ui);
            h.AddRenderer(running.Ui);
            h.AddRenderer(new SceneRenderer());
            engine.Services.Set<ISnapshotSource>(new MainCameraSnapshot(engine));
            engine.Services.Set(new CameraCapture());
            engine.Scenes.LoadScene(StartupScene.Name);
            if (script != null) ScriptDriver.Start(engine, script, Console.Out);
        });
        return SaveOnExit(engine) ? exitCode : 1;
    }

    /// <summary>Says on stderr and in a window of its own that the folder is in use, then exits 1 having touched nothing.</summary>
    private static int AlreadyRunning(string dataFolder, CommandLine line, IReadOnlyList<ScriptCommand>? script)
    {
        var message = $"Kavro is already running with the data folder {dataFolder}. Use its window, or start this one with another --data-dir.";
        Console.Error.WriteLine(message);
        // This engine has no settings, stores or device identifier, so the other program's data is
        // not opened. Window options and the script still apply, so an automated run can end by
        // itself here too.
        var engine = KavroApp.CreateNoticeEngine(message);
        new RaylibHost(engine, new WindowOptions
        {
            Width = line.Width,
            Height = line.Height,
            ScreenshotPath = line.ScreenshotPath,
            QuitAfterSeconds = line.QuitAfter,
        }).Run(h =>
        {
            h.AddRenderer(new UiRenderer(engine.Services.Get<FontLibrary>()));
            engine.Scenes.LoadScene(AlreadyRunningScene.Name);
            if (script != null) ScriptDriver.Start(engine, script, Console.Out);
        });
        return 1;
    }

    /// <summary>What the start on the other thread made; null, having said why, when the folder or a setting is unusable.</summary>
    private static Running? Started(Task<Running> starting, string dataFolder, Log log)
    {
        try { return starting.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataFolder} cannot be used: {e.Message}");
        }
        catch (SettingException e)
        {
            log.Error($"Kavro cannot start: {e.Message}");
        }
        return null;
    }

    /// <summary>What a run holds besides its window: the engine, its interface renderer, the local server, the
    /// sound output, the microphone and the watch on the headphones.</summary>
    private sealed class Running(Engine engine, UiRenderer ui, LocalServer? server, AudioOutput audio, Microphone microphone,
        HeadphoneWatch headphones) : IDisposable
    {
        public Engine Engine { get; } = engine;
        public UiRenderer Ui { get; } = ui;

        /// <exception cref="IOException">The data folder cannot be used.</exception>
        /// <exception cref="SettingException">A setting is unusable.</exception>
        public static Running Start(string dataFolder, CommandLine line, Log log)
        {
            var engine = KavroApp.CreateEngine(dataFolder, log);
            var ui = new UiRenderer(engine.Services.Get<FontLibrary>());
            StartupScene.PrepareFonts(ui);
            var server = line.ServerUrl == null ? LocalServer.Start(dataFolder, engine.Services.Get<Settings>(), log) : null;
            if (server != null) engine.Services.Set(server);
            if (line.ServerUrl != null) engine.Services.Set(new ServerAddress(line.ServerUrl.TrimEnd('/')));
            // The mixer runs from the start so interface sounds and the recorder always have a clock.
            var audio = AudioOutput.Start(engine.Services.Get<AudioMixer>(), log.Info);
            var headphones = HeadphoneWatch.Start(log.Info);
            engine.Services.Set<IHeadphoneState>(headphones);
            return new Running(engine, ui, server, audio, engine.Services.Get<Microphone>(), headphones);
        }

        public void Dispose()
        {
            headphones.Dispose();
            microphone.Dispose();
            audio.Dispose();
            server?.Dispose();
        }
    }

    /// <summary>Changes that a full or read-only disk kept in memory get a last chance to be written.</summary>
    private static bool SaveOnExit(Engine engine)
    {
        var saved = true;
        // A failure does not end the loop: if the encrypted store cannot be written, the plain one
        // still gets its try, and the result is false.
        foreach (var store in new PrefStore[] { engine.Services.Get<EncryptedPrefStore>(), engine.Services.Get<PlainPrefStore>() })
        {
            if (store.Flush()) continue;
            saved = false;
            Console.Error.WriteLine($"Kavro could not save its last changes to {store.FilePath}: {store.PendingWriteError}");
        }
        return saved;
    }
}
