/*
 * Follows one user session from Home: both strip models are chosen, the first is tapped again for
 * its greeting, and then it is removed through the popup's No button. Model taps go through
 * ModelUnderPointer, a hit tester added to the engine's input that reports whatever TapModel put
 * in Target. Buttons are pressed with screen.Click, and time is advanced between steps so
 * animations can finish.
 */
using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The roster walk-through on a fresh data folder, every step through the real input path.</summary>
public sealed class RosterAcceptanceTests : IDisposable
{
    private readonly MainScreenHost screen = new();
    private readonly ModelUnderPointer models = new();

    public RosterAcceptanceTests() => screen.Engine.Input.AddHitTester(models);

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// The hit tester ignores the coordinates, so the click point is arbitrary. Target is cleared
    /// straight after the click; otherwise the model would go on answering for later clicks, such
    /// as the one on No.
    /// </summary>
    private void TapModel(GameObject model)
    {
        models.Target = model;
        screen.Host.Click(new Vector2(640, 360));
        models.Target = null;
        screen.Host.Advance(0.3f);
    }

    [Fact]
    public void FreshStart_ChooseBoth_TapFirstAgain_RemoveFirst_LeavesTheSecondAndTheShootingButton()
    {
        screen.Click(screen.Panel("Home").Find("ShootBtn")!);
        screen.Host.Advance(1f);
        Assert.True(screen.Panel("ChooseCharecter").ActiveSelf);
        Assert.False(screen.Ui.shootingBtn.ActiveSelf);

        TapModel(screen.StripModel(0));
        TapModel(screen.StripModel(1));
        TapModel(screen.StripModel(0));
        // Three taps give two entries: the repeated tap on the first model triggers its greeting
        // instead of adding it again.
        Assert.Equal(["CHR_0", "CHR2_1"], screen.LineUpNames);
        Assert.Equal(UIManager.GreetState, MainScreenHost.State(screen.LineUpModel(0)));

        TapModel(screen.LineUpModel(0));
        Assert.True(screen.Ui.popupWindow.GameObject.ActiveSelf);
        screen.Click(screen.Ui.popupWindow.GameObject.Find("No")!);
        screen.Host.Advance(0.5f);

        Assert.Equal(["CHR2_1"], screen.LineUpNames);
        // The remaining id is the roster index 1, although that character now stands at line-up
        // position 0.
        Assert.Equal([1], screen.Saver.finalCharectorsIds);
        Assert.True(screen.Ui.shootingBtn.ActiveSelf);
        Assert.False(screen.Ui.popupWindow.GameObject.ActiveSelf);
    }

    /// <summary>Stands in for the 3D ray cast: the pointer lands on the model being tapped.</summary>
    private sealed class ModelUnderPointer : IPointerHitTester
    {
        public GameObject? Target { get; set; }
        public int Priority => 1000;
        public GameObject? HitTest(Vector2 screenPoint) => Target;
    }
}
