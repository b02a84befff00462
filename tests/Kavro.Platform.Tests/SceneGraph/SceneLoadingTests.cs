/*
 * Checks loading a scene in the background. A scene is registered as an iterator that yields its
 * progress, the host's frames advance it, and the returned operation reports progress until the
 * new scene is activated and replaces the old one.
 */
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.SceneGraph;

public class SceneLoadingTests
{
    private readonly HeadlessHost host = new();
    private SceneManager Scenes => host.Engine.Scenes;

    private void RegisterSteps(string name, int steps, Action<Scene>? build = null) =>
        Scenes.Register(name, scene => Steps(scene, steps, build));

    /// <summary>
    /// Being an iterator, it runs nothing when called: build is invoked when the first value is
    /// requested. Four steps yield 0.25, 0.5, 0.75 and 1, while zero steps yield nothing.
    /// </summary>
    private static IEnumerable<float> Steps(Scene scene, int steps, Action<Scene>? build)
    {
        build?.Invoke(scene);
        for (var i = 1; i <= steps; i++) yield return i / (float)steps;
    }

    [Fact]
    public void Progress_RisesOneStepPerFrame_AndHoldsAt09WithoutActivation()
    {
        RegisterSteps("Next", 4);
        var op = Scenes.LoadSceneAsync("Next");
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        // Four frames use up the steps, and three more show that the operation holds still.
        for (var i = 0; i < 7; i++)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        // Loading fills only the first 0.9 of the progress, so a yielded 0.25 shows as 0.225. The
        // rest is reached on activation. Rounding hides float noise.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f], seen.Select(p => MathF.Round(p, 3)));
        Assert.False(op.IsDone);
        Assert.Equal("", Scenes.ActiveSceneName);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", Scenes.ActiveSceneName);
    }

    [Fact]
    public void Activation_ReplacesTheSceneExceptSurvivors_AndWakesTheNewObjects()
    {
        var awakened = new List<string>();
        var first = Scenes.Active.Create("Old");
        var keeper = Scenes.Active.Create("Keeper");
        keeper.DontDestroyOnLoad();
        RegisterSteps("Next", 2, scene => scene.Create("New").AddComponent(new Wake { Log = awakened }));

        var op = Scenes.LoadSceneAsync("Next");
        host.Step();
        // The first frame has already built the new object, but until activation it must neither
        // wake nor be found by name.
        Assert.Empty(awakened);
        Assert.Null(Scenes.Find("New"));
        host.RunUntil(() => op.IsDone);

        Assert.True(first.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, Scenes.Find("Keeper"));
        Assert.Equal(["New"], awakened);
        Assert.NotNull(Scenes.Find("New"));
    }

    [Fact]
    public void LoadingAnUnknownScene_Throws()
    {
        Assert.Throws<ArgumentException>(() => Scenes.LoadSceneAsync("Nowhere"));
    }

    /// <summary>
    /// Logs the object's name, so the test can tell which object woke and how often.
    /// </summary>
    private sealed class Wake : Component
    {
        public required List<string> Log { get; init; }
        protected override void Awake() => Log.Add(GameObject.Name);
    }
}
