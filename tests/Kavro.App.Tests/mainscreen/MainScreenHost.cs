using System.Numerics;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Animation;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The main screen on the headless host, opened the way the start-up scene opens it.</summary>
public sealed class MainScreenHost : IDisposable
{
    private readonly AppHost app;

    public MainScreenHost(string? dataFolder = null)
    {
        app = new AppHost(dataFolder);
        Open();
    }

    public Engine Engine => app.Engine;
    public HeadlessHost Host => app.Host;
    public string DataFolder => app.DataFolder;
    public UIManager Ui { get; private set; } = null!;
    public GameSaver Saver => Ui.gameSaver;
    public GameObject Canvas => Ui.mainCanvas;

    /// <summary>Loads the main screen afresh (as on a return from the shooting scene) and runs its first frame.</summary>
    public void Open()
    {
        if (Engine.Scenes.FindWithTag(GameSaver.Tag) == null) Engine.Scenes.LoadScene(StartupScene.Name);
        Engine.Scenes.LoadScene(MainScreenScene.Name);
        Ui = Engine.Scenes.Find(UIManager.ObjectName)!.GetComponent<UIManager>()!;
        Host.Step();
        // No server runs beside these tests: the registration fails, and its dialog is put away.
        var noConnection = Ui.gameHelper.internetCheckDialogFirst;
        Host.RunUntil(() => noConnection.ActiveSelf && !Ui.loaderUI.ActiveSelf);
        noConnection.SetActive(false);
    }

    public GameObject Panel(string name) => Canvas.Find(name)!;

    /// <summary>Switches panels and lets the hide and show animations run out.</summary>
    public void Switch(string panels)
    {
        Ui.hideShowPanelUI(panels);
        Host.Advance(1f);
    }

    public IReadOnlyList<string> LineUpNames => Ui.topCharecters.Transform.Children.Select(c => c.Name).ToList();

    public GameObject StripModel(int index) => Ui.bottomCharecters.Transform.GetChild(index).GameObject.Find(UIManager.ModelChild)!;

    public GameObject LineUpModel(int position) => Ui.topCharecters.Transform.GetChild(position).GameObject.Find(UIManager.ModelChild)!;

    public void Credits(int amount) => Engine.Services.Get<EncryptedPrefStore>().SetInt(UIManager.CreditKey, amount);

    /// <summary>Clicks a user-interface object through the real input path, at the centre of its rectangle.</summary>
    public void Click(GameObject target) => Host.Click(Centre(target));

    public Vector2 Centre(GameObject target) => UiLayout.ScreenRect(target.RectTransform!).Center;

    /// <summary>Clicks a model shown in the interface through the real input path, at the centre of where it shows.</summary>
    public void Tap(GameObject model)
    {
        Host.Step();
        var shown = Engine.Services.Get<ScreenLocators>().All.Select(l => l.ScreenRectOf(model)).FirstOrDefault(r => r != null)
                    ?? throw new InvalidOperationException($"{model.Name} is not on screen");
        Host.Click(shown.Center);
        Host.Step();
    }

    /// <summary>The state a panel's or model's animator plays now.</summary>
    public static string State(GameObject go) => go.GetComponent<Animator>()?.GetCurrentStateInfo(0).Name ?? "";

    public void Dispose() => app.Dispose();
}
