using System.Reflection;
using Kavro.App.Art;
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.App.VideoEditor;
using Kavro.Platform.Audio;
using Kavro.Platform.Host;
using Kavro.Platform.Net;
using Kavro.Platform.Physics;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App;

/// <summary>Puts Kavro together: the engine's services for a data folder, the fonts, the scenes.</summary>
public static class KavroApp
{
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The program's version string, "1.5" (without a source revision).</summary>
    public static string Version =>
        (typeof(KavroApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "").Split('+')[0];

    public static Engine CreateEngine(string dataFolder, Log? log = null)
    {
        Directory.CreateDirectory(dataFolder);
        log ??= new Log();
        var engine = new Engine(log);
        var settings = Settings.Load(dataFolder);
        engine.Services.Set(settings);
        AESCripto.UseSettings(settings);
        engine.Services.Set(new DataFolderPath(dataFolder));
        var plain = engine.Services.Set(PlainPrefStore.Open(dataFolder, log.Warn));
        var secure = engine.Services.Set(EncryptedPrefStore.Open(dataFolder, settings, log.Warn));
        engine.Services.Set(CreateFonts());
        RefuseUnwritable(dataFolder, secure, plain);
        var notices = engine.Services.Set(new RecoveryNotices());
        notices.AddStore(secure, "Your saved characters");
        notices.AddStore(plain, "Your settings");
        var deviceId = InstallationId.Load(dataFolder, log.Warn, out var idFound);
        // A lost identifier is a new device to the server: the user hears of it before it registers.
        if (idFound == ReadOutcome.Lost || (idFound == ReadOutcome.Missing && secure.GetInt(GameHelper.FirstOpenKey, 0) == 1))
            notices.DeviceIdReplaced = Path.Combine(dataFolder, InstallationId.FileName);
        engine.Services.Set(new DeviceFacts(deviceId, Version));
        // A secret that could not be read is told to the user when the server asks for it.
        engine.Services.Set(DeviceSecret.Load(dataFolder, secure.Cipher, log.Warn, out _));
        engine.Services.Set(new HttpService(engine));
        engine.Services.Set(new RemoteSettings(engine));
        engine.Services.Set(StandardMixer.Create(log.Warn));
        engine.Services.Set(new Microphone(log.Info, settings.Get("Audio.Microphone")));
        engine.Services.Set<IDesktopServices>(new DesktopServices(new ProcessLauncher(log), settings, log));
        engine.Services.Set<INetworkStatus>(new NetworkStatus(() => GameHelper.getApiUrl(engine)));
        engine.Services.Set(new AppLinks(settings, log, url => engine.Services.Get<IDesktopServices>().OpenUrl(url)));
        engine.Input.AddHitTester(new UiHitTester(engine));
        HolderModels.Register(engine);
        PointerRaycaster.AddTo(engine);

        PlayerModel.Register(engine.Resources);
        EnvironmentTemplates.Register(engine.Resources);
        engine.Services.Set<IPlaceFittings>(new PlaceFittings());
        engine.Scenes.Register(StartupScene.Name, StartupScene.Build);
        engine.Scenes.Register(MainScreenScene.Name, MainScreenScene.Build);
        engine.Scenes.Register(ShootingScene.Name, ShootingScene.Build);
        engine.Scenes.Register(VideoEditorScene.Name, VideoEditorScene.Build);
        return engine;
    }

    /// <summary>Puts the process-wide values back as a fresh process has them, so that each test
    /// host starts like a new run of the program. Every static field that outlives a scene is here.</summary>
    internal static void ResetForTests()
    {
        GameHelper.instance = null;
        GameHelper.basePath = GameHelper.ApiPath;
        GameHelper.MainCredits = 0;
        GameHelper.isStoreEnabled = false;
        GameHelper.isGalleryEnabled = false;
        GameSaver.instance = null;
        Shooting.GameManagerHelper.instace = null;
        MainScreen.InterruptedRecording.ForgetOffers();
        CharectorAsset.UIAssetLoad = null;
        CharectorAsset.singleAssetLoad = null;
        InterfaceTexts.ResetForTests();
        AESCripto.astrPassword = "";
        AESCripto.mkey = [];
        AESCripto.UseSettings(Settings.Load(null));
    }

    /// <summary>A bare engine that only shows a message, for a program that must not touch its data folder.</summary>
    public static Engine CreateNoticeEngine(string message)
    {
        var engine = new Engine(new Log());
        engine.Services.Set(CreateFonts());
        engine.Input.AddHitTester(new UiHitTester(engine));
        engine.Scenes.Register(AlreadyRunningScene.Name, scene => AlreadyRunningScene.Build(scene, message));
        return engine;
    }

    /// <summary>
    /// A folder that cannot take a save (read-only, a full disk) is refused at the start, before
    /// anything could be paid for and then not kept; what it holds is left as it is.
    /// </summary>
    /// <exception cref="IOException">A store of the folder cannot be written.</exception>
    private static void RefuseUnwritable(string dataFolder, params PrefStore[] stores)
    {
        foreach (var store in stores)
            if (store.CheckWritable() is { } reason)
                throw new IOException($"Kavro can't save there ({reason}). Your characters in {dataFolder} are left untouched; " +
                                      "free some disk space or make the folder writable, then start Kavro again.");
    }

    private static FontLibrary CreateFonts()
    {
        var fonts = new FontLibrary();
        var folder = Path.Combine(AssetsFolder, "fonts");
        fonts.Register(FontLibrary.DefaultFont, Path.Combine(folder, "Roboto-Regular.ttf"));
        fonts.Register("Roboto-Bold", Path.Combine(folder, "Roboto-Bold.ttf"));
        fonts.Register("Roboto-Medium", Path.Combine(folder, "Roboto-Medium.ttf"));
        fonts.Register(MainScreenInbox.BrandsFont, Path.Combine(folder, "fa-brands-400.ttf"), MainScreenInbox.Icons);
        fonts.Register(MainScreenInbox.SymbolsFont, Path.Combine(folder, "fa-solid-900.ttf"), MainScreenInbox.Icons);
        foreach (var (name, file) in WatermarkFontFiles) fonts.Register(name, Path.Combine(folder, file));
        return fonts;
    }

    /// <summary>
    /// The watermark's fonts under the catalogue's names ("Roboto" is the default font). Josefin Sans and
    /// Lilita One are free stand-ins of the same kind for the two that have no free files.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string File)> WatermarkFontFiles =
    [
        ("Brandon_med", "JosefinSans-Medium.ttf"),
        ("SpecialElite", "SpecialElite-Regular.ttf"),
        ("Satisfy", "Satisfy-Regular.ttf"),
        ("Lobster", "Lobster-Regular.ttf"),
        ("CevicheOne", "LilitaOne-Regular.ttf"),
    ];
}

/// <summary>The folder that holds the user's characters, videos, stores and logs.</summary>
public sealed record DataFolderPath(string Path);

/// <summary>Scheme, host and port of the Kavro server the app talks to.</summary>
public sealed record ServerAddress(string BaseUrl);
