/*
 * Follows the startup scene up to the main screen: the text of its loading label, the timing of
 * the switch, and the save store that has to outlive it. The scene tests load the startup scene
 * into an AppHost and run frames until the main screen becomes the active scene. Times are read
 * from the engine's clock, not the wall clock.
 */
using System.Globalization;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

public sealed class StartupTests : IDisposable
{
    private readonly AppHost app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The label rounds to a whole number: 0.333 is 33.3 percent and shows as 33%.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading... 0%")]
    [InlineData(0.5f, "Loading... 50%")]
    [InlineData(0.333f, "Loading... 33%")]
    [InlineData(0.9f, "Loading... 90%")]
    public void LoadingLabel_ShowsTheNearestWholePercentage(float progress, string expected) =>
        Assert.Equal(expected, Startup.LoadingLabel(progress));

    [Fact]
    public void Startup_BuildsTheMainScreenDuringTheSecond_WithRisingPercentages_AndShowsItOnlyAfterTheSecond()
    {
        app.Engine.Scenes.LoadScene(StartupScene.Name);
        var label = app.Engine.Scenes.Find("Canvas/LoadingText")!.GetComponent<Text>()!;
        var labels = new List<string>();
        // A value of -1 means not seen yet; each is set once, in the first frame that meets its
        // condition.
        float firstFrameAt = -1f, firstLabelAt = -1f, builtAt = -1f;
        // The five-second limit ends the loop if the switch never comes, and the scene assertion
        // after it then fails instead of the test hanging.
        while (app.Engine.Time.Time < 5f && app.Engine.Scenes.ActiveSceneName != MainScreenScene.Name)
        {
            // Frames as the window draws them.
            app.Host.Step(1, 1f / 60f);
            if (firstFrameAt < 0) firstFrameAt = app.Engine.Time.Time;
            // Only changes are recorded, so a label that stays up for many frames counts once in
            // the checks below.
            if (labels.Count == 0 || labels[^1] != label.text)
                labels.Add(label.text);
            if (firstLabelAt < 0 && label.text.Length > 0) firstLabelAt = app.Engine.Time.Time;
            if (builtAt < 0 && label.text == "Loading... 90%")
            {
                builtAt = app.Engine.Time.Time;
                // Built, and held: nothing of it runs or shows yet.
                Assert.Equal(StartupScene.Name, app.Engine.Scenes.ActiveSceneName);
                Assert.Null(app.Engine.Scenes.Find(UIManager.ObjectName));
            }
        }

        Assert.Equal(MainScreenScene.Name, app.Engine.Scenes.ActiveSceneName);
        Assert.InRange(app.Engine.Time.Time, 1.0f, 1.2f);
        // Shown in the very frame in which the second since the scene's first frame is over.
        Assert.InRange(app.Engine.Time.Time - firstFrameAt, 1.0f, 1.0f + 1.3f / 60f);
        Assert.InRange(firstLabelAt, 0f, 0.2f);
        Assert.InRange(builtAt, 0f, 0.95f);
        // Cuts the fixed prefix and the final percent sign, so "Loading... 50%" gives 50. Empty
        // labels are dropped first because they are too short to slice.
        var percents = labels.Where(l => l.Length > 0).Select(l => int.Parse(l["Loading... ".Length..^1], CultureInfo.InvariantCulture)).ToList();
        Assert.True(percents.Count >= 3, string.Join(" | ", labels));
        // Comparing the list with its sorted copy fails if the percentage ever drops.
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.Equal(0, percents[0]);
        Assert.Equal(90, percents[^1]);
    }

    [Fact]
    public void SaveStore_SurvivesTheLoad_AndASecondOneDestroysItself()
    {
        app.Engine.Scenes.LoadScene(StartupScene.Name);
        var first = GameSaver.getInstance();
        Assert.NotNull(first);
        app.Host.RunUntil(() => app.Engine.Scenes.ActiveSceneName == MainScreenScene.Name);
        Assert.Same(first, GameSaver.getInstance());
        Assert.False(first!.IsDestroyed);

        var second = app.Engine.Scenes.Active.Create("Another");
        // The newcomer gets the same tag as the real store, so a lookup by tag alone could find
        // either one.
        second.Tag = GameSaver.Tag;
        var intruder = second.AddComponent<GameSaver>();
        // The newcomer needs a frame to notice the existing store and destroy itself.
        app.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameSaver.getInstance());
        Assert.NotSame(intruder, GameSaver.getInstance());
    }
}
