/*
 * Exercises the seat and door interactions on a simulated scene with two characters, of which
 * character 0 is active at the start. A test brings a prop into play either by walking with real
 * key input or by handing the director a contact report directly, then clicks the state button and
 * lets simulated time pass. Results are read back from the button's look, the animator's state,
 * the transforms and the director's remembered seat or door. The order matters: a press acts on
 * the prop remembered at that moment, and timed moves need enough host time before their end
 * values are checked.
 */
using System.Numerics;
using Kavro.App.Shooting;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>Seats and doors: the active character's contact offers the action on its state button, which carries it out and reverses it.</summary>
public sealed class InteractionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no seat, door or button
    /// state carries over between them.
    /// </summary>
    private readonly ShootingHost scene = new(characters: 2);

    public void Dispose() => scene.Dispose();

    private GameManagerHelper D => scene.Director;
    private Transform Prop(string name) => D.currentEnvirment!.Find(name)!.Transform;
    private string State(int character) => scene.Controller(character).charectorAnimatior!.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// The three flags are each object's own, so an icon can read as active while its button is
    /// hidden: (false, true, false) is a hidden button that already wears its first icon again.
    /// </summary>
    private static (bool Shown, bool Icon, bool Icon2) Look(Toggle button) =>
        (button.GameObject.ActiveSelf, button.GameObject.Find("Icon")!.ActiveSelf, button.GameObject.Find("Icon2")!.ActiveSelf);

    /// <summary>
    /// The click goes straight to the toggle's handler, so no screen position is involved; the
    /// single step lets the frame that follows the click run before anything is checked.
    /// </summary>
    private void Press(Toggle button)
    {
        button.OnPointerClick(new PointerEventData());
        scene.Host.Step();
    }

    /// <summary>
    /// Timeline animation is switched off first, then 1.5 seconds pass before the key goes down.
    /// The key stays held until the condition is met, at most 8 seconds, and the last 0.3 seconds
    /// let the walk die down after the release.
    /// </summary>
    private void WalkLeftUntil(Func<bool> condition, string what)
    {
        scene.Director.enableorDisableTimelineAnimation(false);
        scene.Host.Advance(1.5f);
        scene.Host.Send(InputEvent.Press(Key.A));
        Assert.True(scene.Host.RunUntil(condition, maxSeconds: 8), what);
        scene.Host.Send(InputEvent.Release(Key.A));
        scene.Host.Advance(0.3f);
    }

    [Fact]
    public void WalkingToASeat_OffersSit_PressSitsFacingLook_SurvivesASwitch_PressAgainStandsUp()
    {
        var seat = Prop("Seat");
        var button = D.ShitUpBtn!;
        // The button must start hidden, or the walk's stop condition would hold before the
        // character had moved.
        Assert.False(button.GameObject.ActiveSelf);
        WalkLeftUntil(() => button.GameObject.ActiveSelf, "the seat's trigger offered the sit button");
        Assert.Same(seat, D.shitObj);
        Assert.Equal((true, true, false), Look(button));

        Press(button);
        scene.Host.Advance(1.2f);
        var body = scene.Character(0).Transform;
        Assert.Equal("Shiting", State(0));
        // Seated, the body is kinematic; standing up has to undo this, which is checked after the
        // second press.
        Assert.True(scene.Controller(0).charectorRigidbody!.IsKinematic);
        var pos = seat.GameObject.Find("Pos")!.Transform.Position;
        // The sitter's origin goes exactly 1.5 units below the seat's "Pos" mark: a mark at height
        // 2 puts the body at 0.5.
        Assert.Equal(new Vector3(pos.X, pos.Y - 1.5f, pos.Z), body.Position);
        // "Look" lies at -Z of the seat: the sitter faces it.
        Assert.True(Vector3.Dot(body.Forward, -Vector3.UnitZ) > 0.99f, $"faces {body.Forward}");
        Assert.Equal((true, false, true), Look(button));

        // Contact end while seated keeps the button so the sitter can stand up.
        D.ShitTargetObj(seat, scene.Character(0), false);
        Assert.Equal((true, false, true), Look(button));

        // The other character is not seated: no button; back to the seated one: "Stand" again, and it still sits.
        D.ActivateCharector(1);
        Assert.False(button.GameObject.ActiveSelf);
        D.ActivateCharector(0);
        Assert.Equal((true, false, true), Look(button));
        Assert.Equal("Shiting", State(0));

        // Taken before the press, because standing up moves the body at once and the step is
        // measured from here.
        var seatedAt = body.Position;
        Press(button);
        Assert.Equal("StandUp", State(0));
        Assert.False(scene.Controller(0).charectorRigidbody!.IsKinematic);
        var look = seat.GameObject.Find("Look")!.Transform.Position;
        // Standing up moves the body towards "Look" by at most 1.5 units: a mark 0.8 away gives a
        // step of 0.8, one 4 away a step of 1.5. Only the length is checked here, to three
        // decimals.
        Assert.Equal(MathF.Min(1.5f, Vector3.Distance(seatedAt, look)), Vector3.Distance(seatedAt, body.Position), 3);
        Assert.Equal((false, true, false), Look(button));
        Assert.Null(D.shitObj);
    }

    [Fact]
    public void SeatReports_WalkingAwayForgetsTheSeat_OtherCharactersOnlyClearIt_PressWithoutSeatOnlyChangesTheLook()
    {
        var seat = Prop("Seat");
        var button = D.ShitUpBtn!;
        D.ShitTargetObj(seat, scene.Character(0), true);
        D.ShitTargetObj(seat, scene.Character(0), false);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Null(D.shitObj);

        // A report from the character that is not active offers nothing, even when it says a
        // contact began.
        D.ShitTargetObj(seat, scene.Character(1), true);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Null(D.shitObj);
        D.ShitTargetObj(seat, scene.Character(0), true);
        // The other character's report wipes the remembered seat but leaves the button on screen,
        // which sets up the press without a seat below.
        D.ShitTargetObj(seat, scene.Character(1), false);
        Assert.Null(D.shitObj);
        Assert.True(button.GameObject.ActiveSelf);

        Press(button);
        Assert.NotEqual("Shiting", State(0));
        Assert.Equal((true, false, true), Look(button));
    }

    /// <summary>
    /// Opening takes yaw 270 to 150 and 0 to 200, and closing takes each back. A door at 45, which
    /// is none of the four known angles, ends at 0 whichever way it is asked to go.
    /// </summary>
    [Theory]
    [InlineData(270f, true, 150f)]
    [InlineData(0f, true, 200f)]
    [InlineData(150f, false, 270f)]
    [InlineData(200f, false, 0f)]
    [InlineData(45f, true, 0f)]
    [InlineData(45f, false, 0f)]
    public void Doors_TurnByTheYawRules_OverThreePointThreeSeconds(float from, bool open, float expected)
    {
        var door = Prop("DoorA");
        door.LocalEulerAngles = new Vector3(0, from, 0);
        if (open) scene.Controller(0).openDoor(door);
        else scene.Controller(0).closeDoor(door);
        // Closing plays the same "openDoor" state as opening.
        Assert.Equal("openDoor", State(0));
        // At 1.5 seconds the turn is still under way; at 3.5 in total it is past its 3.3 seconds.
        // The exact comparison then requires the door to end on the target angle, not merely near
        // it.
        scene.Host.Advance(1.5f);
        Assert.NotEqual(expected, MainCharector.DoorYaw(door));
        scene.Host.Advance(2f);
        Assert.Equal(expected, MainCharector.DoorYaw(door));
    }

    [Fact]
    public void DoorContact_OffersOpen_HidesPickUp_PressOpens_OpenDoorOffersClose_AnotherDoorTakesOver()
    {
        var (a, b) = (Prop("DoorA"), Prop("DoorB"));
        var button = D.doorOpenCloseBtn!;
        var me = scene.Character(0);
        // Shown by hand, so that the check after the contact proves the door's offer is what hides
        // it.
        D.PickDropBtn!.GameObject.SetActive(true);

        D.doorTargetObj(a, me, true);
        Assert.Equal((true, true, false), Look(button));
        Assert.False(D.PickDropBtn.GameObject.ActiveSelf);
        Press(button);
        scene.Host.Advance(3.5f);
        Assert.Equal(150f, MainCharector.DoorYaw(a));
        Assert.Equal((true, false, true), Look(button));

        // Contact end hides the button but remembers the door; coming back to the open door offers "close".
        D.doorTargetObj(a, me, false);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Same(a, D.doorObj);
        D.doorTargetObj(a, me, true);
        // Touching the open door again must not turn it; the yaw stays at 150 until a press.
        Assert.Equal(150f, MainCharector.DoorYaw(a));
        Assert.Equal((true, false, true), Look(button));

        // Touching door B while A's button shows: A is closed first, then B is the door.
        D.doorTargetObj(b, me, true);
        Assert.Same(b, D.doorObj);
        Assert.Equal((true, true, false), Look(button));
        scene.Host.Advance(3.5f);
        Assert.Equal(270f, MainCharector.DoorYaw(a));
        Press(button);
        scene.Host.Advance(3.5f);
        Assert.Equal(200f, MainCharector.DoorYaw(b));
        Press(button);
        scene.Host.Advance(3.5f);
        Assert.Equal(0f, MainCharector.DoorYaw(b));
        // Closing by the button ends the interaction: once door B is back at 0 the button hides
        // and the door is forgotten, whereas an opened door stays remembered.
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Null(D.doorObj);

        // Another character's report only forgets the door.
        D.doorTargetObj(a, me, true);
        D.doorTargetObj(a, scene.Character(1), true);
        Assert.Null(D.doorObj);
        Assert.True(button.GameObject.ActiveSelf);
    }
}
