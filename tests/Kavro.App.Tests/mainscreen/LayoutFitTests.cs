/*
 * Checks that the main screen's layout fits: the canvas in windows of several shapes, and a
 * line-up of seven characters within its stage.
 */
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

public sealed class LayoutFitTests : IDisposable
{
    private readonly MainScreenHost screen = new();

    public void Dispose() => screen.Dispose();

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1600, 1200)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    public void Canvas_AnyWindow_HoldsTheWholeReferenceLayout(int width, int height)
    {
        screen.Engine.ScreenWidth = width;
        screen.Engine.ScreenHeight = height;
        screen.Host.Step();

        var rect = screen.Canvas.GetComponent<Canvas>()!.Rect;

        Assert.True(rect.Width >= 1279.9f && rect.Height >= 719.9f, $"{rect.Width}x{rect.Height}");
        // One side must match the 1280x720 reference exactly and the other may only grow:
        // 1600x1200 scales by 1.25 to 1280x960, and 2560x1080 by 1.5 to about 1707x720.
        Assert.True(MathF.Abs(rect.Width - 1280) < 0.1f || MathF.Abs(rect.Height - 720) < 0.1f, $"{rect.Width}x{rect.Height}");
    }

    [Fact]
    public void LineUp_OfSevenCharacters_FitsTheStage()
    {
        while (screen.Saver.charectors.Count < 7) screen.Ui.AddNewCharector();
        screen.Switch("Home,ChooseCharecter");
        for (var i = 0; i < 7; i++) screen.Ui.addCharecterToUI(i);
        screen.Host.Step(2);

        var stage = UiLayout.ScreenRect(screen.Ui.topCharecters.RectTransform!);
        foreach (var holder in screen.Ui.topCharecters.Transform.Children)
        {
            var r = UiLayout.ScreenRect(holder.GameObject.RectTransform!);
            // Only the left and right edges are compared, with half a pixel allowed for rounding.
            Assert.True(r.Min.X >= stage.Min.X - 0.5f && r.Max.X <= stage.Max.X + 0.5f, holder.Name);
        }
    }
}
