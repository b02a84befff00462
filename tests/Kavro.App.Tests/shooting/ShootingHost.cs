using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.Support;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>
/// The shooting scene on the headless host with test stages standing in for the environments:
/// a roster of characters in the save store, a line-up and an environment chosen as the main screen leaves them.
/// </summary>
public sealed class ShootingHost : IDisposable
{
    private readonly AppHost app = new();

    /// <param name="stage">More for the test stages, built after their usual content.</param>
    /// <param name="online">Whether the machine reports a network when the scene starts.</param>
    /// <param name="testStages">Whether "Christmas" and "Classroom" are test stages; the other places are always the real ones.</param>
    /// <param name="countdown">Whether REC counts 3-2-1 before the take (the setting's default); the tests start at once.</param>
    /// <param name="legendSeen">Whether the keys legend has opened before in this data folder (else it opens over the scene).</param>
    public ShootingHost(int characters = 3, int environment = 0, int spawnPoints = 10, float tourSeconds = 12f, Action<GameObject>? stage = null,
        bool online = true, bool testStages = true, bool legendSeen = true, bool countdown = false)
    {
        if (legendSeen) Engine.Services.Get<EncryptedPrefStore>().SetInt(KeysLegend.SeenKey, 1);
        if (!countdown) Engine.Services.Get<EncryptedPrefStore>().SetInt(RecordingCountdown.SettingKey, 0);
        Engine.Services.Set<INetworkStatus>(Network);
        Network.IsReachable = online;
        var builder = TestEnvironment.Builder(spawnPoints, tourSeconds) + (stage ?? (_ => { }));
        foreach (var name in testStages ? ["Christmas", "Classroom"] : Array.Empty<string>())
            Engine.Resources.RegisterTemplate(ShootingEnvironments.TemplatePath(name), builder);
        Engine.Scenes.LoadScene(StartupScene.Name);
        Saver = Engine.Scenes.FindWithTag(GameSaver.Tag)!.GetComponent<GameSaver>()!;
        Saver.charectors = [.. Enumerable.Range(0, characters).Select(i => Record("CHR" + (i + 1), voice: 1 + i * 0.1f))];
        Saver.Save();
        Saver.finalCharectorsIds = [.. Enumerable.Range(0, characters)];
        Saver.EnvirmentPos = environment;
        Engine.Scenes.LoadScene(ShootingScene.Name);
        Director = Engine.Scenes.Find(GameManagerHelper.ObjectName)!.GetComponent<GameManagerHelper>()!;
        Host.RunUntil(() => Director.isCharecterSetup);
    }

    public Engine Engine => app.Engine;
    public HeadlessHost Host => app.Host;
    public GameSaver Saver { get; }
    public Reachability Network { get; } = new();
    public GameManagerHelper Director { get; }

    public GameObject Character(int i) => Director.mCharectors!.Transform.GetChild(i).GameObject;
    public MainCharector Controller(int i) => Character(i).GetComponent<MainCharector>()!;
    public GameObject Holder(int i) => Director.uiCharecters!.Transform.GetChild(i).GameObject;

    /// <summary>Clicks a user-interface object through the real input path, at the centre of its rectangle.</summary>
    public void Click(GameObject target) => Host.Click(UiLayout.ScreenRect(target.RectTransform!).Center);

    public static CharectorObj Record(string name, float voice = 1f) =>
        new("Men-Hair-1", null, null, "Top-1", "Bottom-1", null, null, name, voice, "normal",
            Color.White, Color.Black, Color.White, Color.Black, Color.Black, Color.Black, 1, null);

    public void Dispose() => app.Dispose();
}
