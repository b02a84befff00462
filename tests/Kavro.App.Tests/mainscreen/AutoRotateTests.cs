/*
 * Drives the models' touch behaviour on a headless host: tap, long press, drag and the delayed
 * turn back to the front. Aim makes every pointer hit land on one model, then Press, MoveBy and
 * Release send input and step the host once each. Timed behaviour is reached with Host.Advance, so
 * the tests do not wait in real time. The results are read from the popup, the model's yaw and the
 * pending invokes of its AutoRotate.
 */
using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.MainScreen;

public sealed class AutoRotateTests : IDisposable
{
    private static readonly Vector2 Point = new(640, 300);
    private readonly MainScreenHost screen = new();

    public AutoRotateTests()
    {
        // Two characters give the tests a model at index 0 and another at index 1.
        screen.Switch("Home,ChooseCharecter");
        screen.Ui.addCharecterToUI(0);
        screen.Ui.addCharecterToUI(1);
        screen.Host.Step();
    }

    public void Dispose() => screen.Dispose();

    private GameObject Popup => screen.Ui.popupWindow.GameObject;

    /// <summary>The pointer lands on <paramref name="model"/> wherever it is, as a ray cast onto it would.</summary>
    private void Aim(GameObject model) => screen.Engine.Input.AddHitTester(new Always(model));

    private void Press()
    {
        // The move comes first so that the pointer is already at Point when the button goes down;
        // a jump there during the press could count as a drag.
        screen.Host.Send(InputEvent.Move(Point));
        screen.Host.Send(InputEvent.Down(Point));
        screen.Host.Step();
    }

    /// <summary>
    /// Without an argument the button goes up at Point, even if MoveBy has taken the pointer
    /// elsewhere.
    /// </summary>
    private void Release(Vector2? at = null)
    {
        screen.Host.Send(InputEvent.Up(at ?? Point));
        screen.Host.Step();
    }

    /// <summary>
    /// Counts from the pointer's present position, so several moves add up.
    /// </summary>
    private void MoveBy(float dx)
    {
        var to = screen.Engine.Input.PointerPosition + new Vector2(dx, 0);
        screen.Host.Send(InputEvent.Move(to));
        screen.Host.Step();
    }

    private static float Yaw(GameObject model) => model.Transform.LocalEulerAngles.Y;

    [Fact]
    public void Tap_OnALineUpModel_OpensItsPopupAtOnce_AndWaves()
    {
        var model = screen.LineUpModel(1);
        Aim(model);

        Press();
        Release();

        Assert.True(Popup.ActiveSelf);
        var holder = model.Transform.Parent!.GameObject.RectTransform!;
        // The popup takes its x from the model's holder and keeps a fixed height.
        Assert.Equal(new Vector2(holder.AnchoredPosition.X, 276), screen.Ui.popupWindow.AnchoredPosition);
        Assert.Equal(UIManager.GreetState, MainScreenHost.State(model));
        // A long press still pending after the tap would fire later, with no finger down.
        Assert.False(model.GetComponent<AutoRotate>()!.IsInvoking(nameof(AutoRotate.longPress)));
        screen.Ui.setPopupWindowPosHide();
        Assert.Equal(1, screen.Saver.actPos);
    }

    [Fact]
    public void Hold_StillForOneSecond_OpensThePopupBeforeTheFingerLifts()
    {
        Aim(screen.LineUpModel(0));
        Press();

        // 0.9 s and then 0.9 + 0.15 = 1.05 s lie on either side of the one-second limit.
        screen.Host.Advance(0.9f);
        Assert.False(Popup.ActiveSelf);
        screen.Host.Advance(0.15f);

        Assert.True(Popup.ActiveSelf);
        // The pointer is still down, so the hold opened the popup and not a release.
        Assert.True(screen.Engine.Input.IsPointerHeld);
    }

    /// <summary>
    /// Both directions turn the model, but only the move to the right stops the long press. The 1.1
    /// s that follow are past its limit with the pointer still held.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(-30f, true)]
    public void DragWhileHolding_RightCancelsTheLongPress_LeftDoesNot(float dx, bool opens)
    {
        var model = screen.LineUpModel(0);
        Aim(model);
        var before = Yaw(model);
        Press();

        MoveBy(dx);
        screen.Host.Advance(1.1f);

        Assert.Equal(opens, Popup.ActiveSelf);
        Assert.NotEqual(before, Yaw(model), 1);
    }

    [Fact]
    public void Drag_TurnsByMinusAxisTimesGain_AboutTheUpAxis()
    {
        var model = screen.LineUpModel(0);
        Aim(model);
        Press();

        MoveBy(10f);

        // 10 pixels give the axis 1; 1 × 500 × 0.017453292 degrees the other way.
        var expected = (180f - 500f * 0.017453292f + 360f) % 360f;
        // The turn is about 8.73 degrees, so the model goes from 180 to about 171.27. Adding 360
        // before the remainder keeps the expected angle in the range 0 to 360.
        Assert.Equal(expected, Yaw(model), 2);
    }

    [Fact]
    public void EditorModel_SpinsButNeverOpensThePopup()
    {
        screen.Switch("ChooseCharecter,CustomizeCharecter");
        var model = screen.Ui.mainCharecterObject;
        Assert.Equal(AutoRotate.EditorModelName, model.Name);
        Aim(model);
        var before = Yaw(model);

        Press();
        // A drag to the left does not cancel a long press, and 1.2 s is past its limit, so a
        // line-up model would open its popup here. That makes the closed popup below meaningful.
        MoveBy(-20f);
        screen.Host.Advance(1.2f);
        Release();

        Assert.NotEqual(before, Yaw(model), 1);
        Assert.False(Popup.ActiveSelf);
    }

    [Fact]
    public void SixSecondsAfterRelease_ThePopupCloses_AndTheModelEasesBackToTheFrontOverTwoSeconds()
    {
        var model = screen.LineUpModel(0);
        Aim(model);
        Press();
        MoveBy(-40f);
        Release();
        Assert.True(Popup.ActiveSelf);
        // Read after the release, as the angle that must hold until the turn back begins.
        var turned = Yaw(model);

        screen.Host.Advance(5.9f);
        Assert.True(Popup.ActiveSelf);
        Assert.Equal(turned, Yaw(model), 2);
        // 5.9 + 0.2 = 6.1 s after the release, just past the delay: the popup is in its hide state
        // and the turn has begun.
        screen.Host.Advance(0.2f);
        Assert.Equal(UIManager.PopupHideState, MainScreenHost.State(Popup));

        // The ease-out covers 1 - 2^-5 of the turn after half its time.
        screen.Host.Advance(0.9f);
        // The share of the way done: the angle from the turned pose to the present one, divided by
        // the angle from the turned pose to the front. At 7.0 s half of the two seconds has
        // passed, so about 0.969 is due, and the range allows for the size of the steps.
        var covered = Angle(EulerMath.FromEuler(new Vector3(0, turned, 0)), model.Transform.LocalRotation)
                      / Angle(EulerMath.FromEuler(new Vector3(0, turned, 0)), EulerMath.FromEuler(new Vector3(0, 180, 0)));
        Assert.InRange(covered, 0.95f, 0.985f);
        // This reaches 8.1 s, past the end of the turn at 8.0 s.
        screen.Host.Advance(1.1f);
        Assert.Equal(180f, Yaw(model), 2);
        Assert.False(Popup.ActiveSelf);
    }

    [Fact]
    public void APressDuringTheSixSeconds_CancelsTheTurnBack()
    {
        var model = screen.LineUpModel(0);
        Aim(model);
        Press();
        MoveBy(-40f);
        Release();
        screen.Host.Advance(4f);

        Press();
        // 4 + 3 = 7 s after the first release, when the turn back would have been under way had
        // the second press not cancelled it.
        screen.Host.Advance(3f);

        Assert.False(model.GetComponent<AutoRotate>()!.IsInvoking(nameof(AutoRotate.rotateTofront)));
        Assert.NotEqual(180f, Yaw(model), 1);
    }

    /// <summary>
    /// The angle between two rotations in radians; callers use only ratios, so the unit drops out.
    /// The absolute value is needed because q and -q are the same rotation, and the clamp because
    /// rounding can lift the product above 1, where Acos gives NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f));

    private sealed class Always(GameObject target) : IPointerHitTester
    {
        public int Priority => 1000;
        public GameObject? HitTest(Vector2 screenPoint) => target;
    }
}
