/*
 * Measures screen rectangles in a live shooting scene and fails when a notice intersects a shown
 * control, or when an opened panel intersects one of the two joysticks. Each case first resizes
 * the screen, clicks an icon if a panel is wanted, and runs frames before any rectangle is read.
 * Controls gathers what a notice must keep clear of, while Rect and Overlap do the geometry.
 */
using Kavro.App.Shooting;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>What the scene shows over the picture covers none of its controls, at both window sizes.</summary>
public sealed class SceneLayoutTests : IDisposable
{
    private readonly ShootingHost scene = new(characters: 3);

    public void Dispose() => scene.Dispose();

    private GameObject Canvas => scene.Engine.Scenes.Find("Canvas")!;

    /// <summary>
    /// Setting the size runs no frame by itself; the two steps do, so read rectangles only after
    /// this call.
    /// </summary>
    private void Resize(int width, int height)
    {
        (scene.Engine.ScreenWidth, scene.Engine.ScreenHeight) = (width, height);
        scene.Host.Step(2);
    }

    private static RectF Rect(GameObject go) => UiLayout.ScreenRect(go.RectTransform!);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: with a
    /// ending at X 100 and b starting there, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Every shown control outside <paramref name="except"/>: buttons, toggles, sticks, the strip.</summary>
    private IEnumerable<GameObject> Controls(GameObject except)
    {
        IEnumerable<GameObject> Below(GameObject go) => go.Transform.Children.SelectMany(c => Below(c.GameObject).Prepend(c.GameObject));
        // Hidden controls cannot be covered, and the notice's own button has to lie inside it, so
        // both are left out. The strip is found by name, which must match the scene's spelling
        // exactly.
        return Below(Canvas).Where(g => g.ActiveInHierarchy && !g.Transform.IsChildOf(except.Transform) &&
            (g.GetComponent<Button>() != null || g.GetComponent<Toggle>() != null || g.GetComponent<Joystick>() != null || g.Name == "UI3DPanleLayout"));
    }

    [Theory]
    [InlineData(1280, 720, "MicrophoneNotice", null)]
    [InlineData(1600, 900, "MicrophoneNotice", null)]
    [InlineData(1280, 720, HeadphoneNotice.Name, null)]
    [InlineData(1600, 900, HeadphoneNotice.Name, null)]
    [InlineData(1280, 720, HeadphoneNotice.Name, "SoundsBtn")]
    [InlineData(1280, 720, HeadphoneNotice.Name, "ZoomBtn")]
    [InlineData(1600, 900, HeadphoneNotice.Name, "SoundsBtn")]
    public void TheNotices_CoverNoControl(int width, int height, string name, string? openPanel)
    {
        Resize(width, height);
        if (openPanel != null)
        {
            scene.Click(Canvas.Find("UIPanelIcons/" + openPanel)!);
            scene.Host.Advance(0.5f);
        }
        var notice = Canvas.Find(name)!;
        notice.SetActive(true);
        scene.Host.Step();
        // Offenders become text so that a failure names the control and both rectangles.
        Assert.Empty(Controls(notice).Where(c => Overlap(Rect(c), Rect(notice))).Select(c => $"{c.Name} {Rect(c)} under {Rect(notice)}"));
    }

    [Theory]
    [InlineData(1280, 720, "SoundsBtn", "SoundPanel")]
    [InlineData(1280, 720, "ExpressionBtn", "ExpressionPanel")]
    [InlineData(1280, 720, "AnimationBtn", "AnimationPanel")]
    [InlineData(1280, 720, "ZoomBtn", "ZoomPanel")]
    [InlineData(1600, 900, "SoundsBtn", "SoundPanel")]
    [InlineData(1600, 900, "ExpressionBtn", "ExpressionPanel")]
    [InlineData(1600, 900, "AnimationBtn", "AnimationPanel")]
    [InlineData(1600, 900, "ZoomBtn", "ZoomPanel")]
    public void AnOpenPanel_LiesUnderNoStick(int width, int height, string toggle, string panel)
    {
        Resize(width, height);
        scene.Click(Canvas.Find("UIPanelIcons/" + toggle)!);
        scene.Host.Advance(0.5f);
        var opened = Canvas.Find("UIPanleLayout/" + panel)!;
        // Without this check a click that opened nothing would leave a hidden panel, and the
        // overlap test would prove nothing.
        Assert.True(opened.ActiveInHierarchy);
        foreach (var stick in new[] { scene.Director.joystick!.GameObject, scene.Director.joystickPos!.GameObject })
            Assert.False(Overlap(Rect(stick), Rect(opened)), $"{stick.Name} {Rect(stick)} lies over {panel} {Rect(opened)}");
    }
}
