using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Backend;

/// <summary>
/// Kavro on the headless host pointed at a server on 127.0.0.1, with a network switch. Frames are
/// stepped with short real pauses, so replies from the server's threads arrive while game time runs.
/// </summary>
public sealed class BackendScreen : IDisposable
{
    private readonly AppHost app;

    public BackendScreen(string? ServerBaseUrl, string? dataFolder = null)
    {
        app = new AppHost(dataFolder);
        if (ServerBaseUrl != null) Engine.Services.Set(new ServerAddress(ServerBaseUrl));
        Engine.Services.Set<INetworkStatus>(Network);
    }

    public Engine Engine => app.Engine;
    public string DataFolder => app.DataFolder;
    public HeadlessHost Host => app.Host;
    public Reachability Network { get; } = new();
    public EncryptedPrefStore Prefs => Engine.Services.Get<EncryptedPrefStore>();
    public string Device => Engine.Services.Get<DeviceFacts>().DeviceUniqueIdentifier;
    public UIManager Ui { get; private set; } = null!;
    public GameHelper Helper => Ui.gameHelper;

    /// <summary>Opens the main screen the way the start-up scene does; its creation step starts the registration.</summary>
    public BackendScreen Open()
    {
        if (Engine.Scenes.FindWithTag(GameSaver.Tag) == null) Engine.Scenes.LoadScene(StartupScene.Name);
        Engine.Scenes.LoadScene(MainScreenScene.Name);
        Ui = Engine.Scenes.Find(UIManager.ObjectName)!.GetComponent<UIManager>()!;
        Host.Step();
        return this;
    }

    /// <summary>
    /// Starts as the program does: the start-up scene, which asks the server for the remote settings,
    /// then the main screen it loads. Frames are short until the settings have been answered, so the
    /// start-up scene's own wait for them never runs out on a slow machine.
    /// </summary>
    public BackendScreen Start()
    {
        Engine.Scenes.LoadScene(StartupScene.Name);
        var remote = Engine.Services.Get<Kavro.Platform.Net.RemoteSettings>();
        Assert.True(Polling.Until(() => remote.Settled, 10, () => Host.Step(seconds: 0.001f), pauseMilliseconds: 1), "the remote settings were not answered");
        Assert.True(Pump(() => Engine.Scenes.Find(UIManager.ObjectName) != null), "the main screen did not come up");
        Ui = Engine.Scenes.Find(UIManager.ObjectName)!.GetComponent<UIManager>()!;
        Host.Step();
        return this;
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the real time limit.</summary>
    public bool Pump(Func<bool> condition, double seconds = 10) => Polling.Until(condition, seconds, () => Host.Step(), pauseMilliseconds: 2);

    /// <summary>Steps frames for the given real time, for checks that something does not happen.</summary>
    public void PumpFor(double seconds) => Pump(() => false, seconds);

    /// <summary>Lets the registration end: the busy overlay gone after a reply or a failure.</summary>
    public void Registered() => Assert.True(Pump(() => !Ui.loaderUI.ActiveSelf), "the busy overlay stayed");

    public static string Label(GameObject dialog, string path) => dialog.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>Clicks a dialog's button through the real input path, at the centre of its rectangle.</summary>
    public void Press(GameObject dialog, string path) => Host.Click(UiLayout.ScreenRect(dialog.Find(path)!.RectTransform!).Center);

    public void Dispose() => app.Dispose();
}
