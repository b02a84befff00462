/*
 * Tests the scene's helpers without a full shooting scene: touch counting on plain strings, door
 * angles as numbers, and the watermark and environment choice on objects made in a headless host.
 * Each test builds its own objects, so no state passes between them. The door cases belong
 * together: the yaw a door is opened to, once read back from its transform, has to be one that the
 * closing rule recognises.
 */
using Kavro.App.Data;
using Kavro.App.Shooting;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>The small pieces of the shooting scene on their own: contacts, doors, the watermark, the kept environment.</summary>
public sealed class SceneFeatureTests
{
    // b/e: a collider of object A or B begins or ends touching; the letters after ':' are the contacts that begin (+) or end (-).
    [Theory]
    [InlineData("bA bA eA eA", "+A -A")]
    [InlineData("bA bB eA eB", "+A +B -A -B")]
    [InlineData("eA bA eA", "+A -A")]
    [InlineData("bA eA eA bA eA", "+A -A +A -A")]
    public void Touches_BeginWithTheFirstCollider_AndEndWithTheLast(string events, string expected)
    {
        // Begin and End return true when the contact as a whole changes, not for each collider. In
        // "bA bA eA eA" the second begin and the first end return false, which leaves "+A -A".
        var touching = new TouchCount<string>();
        var seen = new List<string>();
        foreach (var e in events.Split(' '))
        {
            var other = e[1..];
            if (e[0] == 'b' ? touching.Begin(other) : touching.End(other)) seen.Add((e[0] == 'b' ? "+" : "-") + other);
        }
        Assert.Equal(expected, string.Join(' ', seen));
        // Each sequence ends with A released, also after surplus ends: in "bA eA eA bA eA" the
        // second end must not push the count below zero, or the next begin would go unreported.
        Assert.False(touching.Touches("A"));
    }

    [Fact]
    public void Touches_ForgetEverything_WhenCleared()
    {
        var touching = new TouchCount<string>();
        touching.Begin("A");
        touching.Begin("A");
        // Two begins are pending here, so Clear has to drop the whole count rather than one step
        // of it; the late End then reports nothing and the next Begin counts as a first one.
        touching.Clear();
        Assert.False(touching.Touches("A"));
        Assert.False(touching.End("A"));
        Assert.True(touching.Begin("A"));
    }

    /// <summary>
    /// A closed door at 270 opens to 150 and one at 0 opens to -160; going back, 150 closes to 270
    /// and 200 to 0. Opened gives 0 for a yaw that is already open, and Closed gives 0 for one
    /// already closed.
    /// </summary>
    [Theory]
    [InlineData(270f, true, 150f, 0f)]
    [InlineData(0f, true, -160f, 0f)]
    [InlineData(150f, false, 0f, 270f)]
    [InlineData(200f, false, 0f, 0f)]
    [InlineData(45f, false, 0f, 0f)]
    public void Doors_OpenAndCloseByTheirYaw(float yaw, bool closed, float opensTo, float closesTo)
    {
        Assert.Equal(closed, DoorAngles.IsClosed(yaw));
        Assert.Equal(opensTo, DoorAngles.Opened(yaw));
        Assert.Equal(closesTo, DoorAngles.Closed(yaw));
    }

    /// <summary>
    /// Negative yaws come back with 360 added, so a door opened to -160 reads 200, the value the
    /// closing rule expects. The comparison is exact, with no tolerance for rounding.
    /// </summary>
    [Theory]
    [InlineData(270f, 270f)]
    [InlineData(-90f, 270f)]
    [InlineData(150f, 150f)]
    [InlineData(-160f, 200f)]
    public void DoorYaw_ReadsBackExactly_InZeroTo360(float set, float expected)
    {
        var door = new HeadlessHost().Engine.Scenes.Active.Create("Door").Transform;
        door.EulerAngles = new System.Numerics.Vector3(0, set, 0);
        Assert.Equal(expected, DoorAngles.Of(door));
    }

    [Theory]
    [InlineData("", "#123456", true, "scene text", "#FFFFFF")]
    [InlineData("MINE", "#ff0000", false, "MINE", "#FF0000")]
    [InlineData("MINE", "not a colour", false, "MINE", "#FFFFFF")]
    public void WatermarkLabel_ShowsTheUsersMark_OrTheDefaultMark(string text, string color, bool defaultShown, string label, string labelColor)
    {
        var scene = new HeadlessHost().Engine.Scenes.Active;
        var shown = scene.Create("watermarkText").AddComponent(new Text { text = "scene text" });
        var defaultMark = scene.Create("waterMarkIcon");
        // The icon starts in the opposite state to the expected one, so Show has to switch it
        // itself for the test to pass.
        defaultMark.SetActive(!defaultShown);

        // With no text of the user's, the label keeps its scene text and the model's colour is not
        // applied; a colour that cannot be parsed gives white.
        Watermark.Show(new WaterMarkModel { text = text, color = color }, shown, defaultMark, new FontLibrary());

        Assert.Equal(defaultShown, defaultMark.ActiveSelf);
        Assert.Equal(label, shown.text);
        Assert.True(Color.TryParseHtml(labelColor, out var expected));
        Assert.Equal(expected, shown.Color);
    }

    [Fact]
    public void WatermarkStamp_IsTheUsersMark_OrKavroInTranslucentWhite_AndNoneWithoutAFont()
    {
        var fonts = new FontLibrary();
        // With no font registered there is nothing to draw the mark with, so the stamp is null
        // even though a default text exists.
        Assert.Null(Watermark.Stamp(new WaterMarkModel(), fonts));
        fonts.Register(FontLibrary.DefaultFont, "fonts/default.ttf");
        fonts.Register("Brandon_med", "fonts/brandon.ttf");

        var plain = Watermark.Stamp(new WaterMarkModel(), fonts)!;
        Assert.Equal((Watermark.DefaultText, Watermark.DefaultColor, Path.GetFullPath("fonts/brandon.ttf")), (plain.Text, plain.Color, plain.FontFile));
        // An unregistered font name falls back to the default font's file, while the user's text
        // and colour are kept.
        var mine = Watermark.Stamp(new WaterMarkModel { text = "MINE", color = "#00ff00", font = "Unknown" }, fonts)!;
        Assert.Equal(("MINE", "#00ff00", Path.GetFullPath("fonts/default.ttf")), (mine.Text, mine.Color, mine.FontFile));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void Environment_OnlyTheChosenOneStays_AChoiceOutsideTheListOpensTheFirst(int chosen, int kept)
    {
        var host = new HeadlessHost();
        var environments = host.Engine.Scenes.Active.Create("Envirments");
        var list = environments.AddChild("List");
        var all = Enumerable.Range(0, 3).Select(i => list.AddChild("Env" + i)).ToList();
        // All start inactive, so the kept one is active at the end because Keep switched it on.
        foreach (var environment in all) environment.SetActive(false);

        var result = EnvironmentChoice.Keep(environments, chosen);
        // A frame is stepped before the list is read, so removals that take effect with the frame
        // are counted too. Choices 7 and -1 lie outside the three entries and keep Env0.
        host.Step();

        Assert.Same(all[kept], result);
        Assert.True(result!.ActiveSelf);
        Assert.Equal(["Env" + kept], list.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(all.Where(e => e != result), e => Assert.True(e.IsDestroyed));
    }
}
