/*
 * Drives a two-character shooting scene by moving the active character, pressing the pick-up
 * toggle and running frames, then reads the director's targets, the toggle's look and the animator
 * state. Touching a prop makes it the director's target, a press starts a clip, and that clip
 * later moves the object into the hand or lets it go. A dropped object falls and, some time after
 * touching the floor, gets its pickable tag back. These changes happen frames apart, so the tests
 * run the host between an action and what they assert about it. xUnit builds a new instance for
 * each case, so no scene state carries over.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Shooting;
using Kavro.Platform.Input;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>Picking things up and putting them down: the pick-up button's states, the hand, the fall and the landing.</summary>
public sealed class PickUpTests : IDisposable
{
    /// <summary>
    /// Character 0 is the active one at the start. Character 1 is there to be switched to, to
    /// report contacts that are not the active character's, and to be touched by a falling object.
    /// </summary>
    private readonly ShootingHost scene = new(characters: 2);

    public PickUpTests() => scene.Director.enableorDisableTimelineAnimation(false);

    public void Dispose() => scene.Dispose();

    private GameManagerHelper D => scene.Director;
    private Toggle Button => D.PickDropBtn!;
    /// <summary>
    /// The path follows the hierarchy, so the crate is found here only while it hangs under
    /// PickTarget. Tests keep the Transform they got first, because a pick-up moves the crate under
    /// the hand.
    /// </summary>
    private Transform Prop(string path) => D.currentEnvirment!.Find(path)!.Transform;
    private GameObject PickParent => D.currentEnvirment!.Find("PickTarget")!;
    /// <summary>
    /// Stays character 0 even while character 1 is the active one.
    /// </summary>
    private MainCharector Me => scene.Controller(0);
    private string State => Me.charectorAnimatior!.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// Reads the toggle as one tuple: (true, true, false) offers a pick-up, (true, false, true) is
    /// the look after the first press, and (false, true, false) is hidden and reset.
    /// </summary>
    private static (bool Shown, bool Icon, bool Icon2) Look(Toggle button) =>
        (button.GameObject.ActiveSelf, button.GameObject.Find("Icon")!.ActiveSelf, button.GameObject.Find("Icon2")!.ActiveSelf);

    /// <summary>
    /// Calls the toggle's click handler directly, so neither the button's place on screen nor
    /// anything lying over it matters. The frame after it lets the animator enter the new state
    /// before State is read.
    /// </summary>
    private void Press()
    {
        Button.OnPointerClick(new PointerEventData());
        scene.Host.Step();
    }

    /// <summary>Puts the active character beside the object, inside its reach, and lets physics see the contact.</summary>
    private void StandBeside(Transform item)
    {
        // Y is 0 whatever the prop's height, so the character stands at floor level. An offset of
        // 0.45 along X is inside the reach, yet further out than the 0.2 that brings a character
        // up against the crate's solid box.
        scene.Character(0).Transform.Position = new Vector3(item.Position.X + 0.45f, 0, item.Position.Z);
        scene.Host.Advance(0.1f);
    }

    private void StandAtTheStart()
    {
        scene.Character(0).Transform.Position = Vector3.Zero;
        scene.Host.Advance(0.1f);
    }

    /// <summary>
    /// Follows one crate through the whole cycle: offered, carried, kept over a switch of
    /// characters, dropped, landed and offered again. Each stage starts from the state the one
    /// before it left, so the order of the steps matters.
    /// </summary>
    [Fact]
    public void PickingUpACrate_CarriesItInTheHand_TheButtonSurvivesWalkingAwayAndASwitch_DropLandsItTwoSecondsAfterItTouchesTheFloor()
    {
        var crate = Prop("PickTarget/Crate");
        Assert.False(Button.GameObject.ActiveSelf);
        StandBeside(crate);
        Assert.Same(crate, D.pickObj);
        Assert.Equal((true, true, false), Look(Button));

        Press();
        Assert.Equal("PickObject", State);
        Assert.True(Me.isPicked);
        Assert.Equal((true, false, true), Look(Button));
        // The press only starts the clip; the crate reaches the hand later, and 1.5 seconds is
        // enough for that. It then sits exactly at the hand's parent with its boxes off.
        scene.Host.Advance(1.5f);
        Assert.Same(Me.handParent!.Transform, crate.Parent);
        Assert.Equal(Vector3.Zero, crate.LocalPosition);
        Assert.All(crate.GameObject.GetComponents<BoxCollider>(), box => Assert.False(box.Enabled));

        // Carrying it away from where it lay: the hand is full, so the contact's end offers nothing new.
        StandAtTheStart();
        Assert.Equal((true, false, true), Look(Button));
        // Both characters share one toggle, so its look has to follow whoever is active. Character
        // 1 holds nothing and is offered nothing, which hides it; going back to character 0 must
        // restore the carrying look and IsOn too, or the next press would not count as a drop.
        D.ActivateCharector(1);
        Assert.False(Button.GameObject.ActiveSelf);
        D.ActivateCharector(0);
        Assert.Equal((true, false, true), Look(Button));
        Assert.True(Button.IsOn);

        // The toggle resets and the target clears at the press, while the hand still holds the
        // crate. Only when the clip lets go does isPicked turn false and the crate return to its
        // old parent with a body, its boxes on and the dropped tag.
        Press();
        Assert.Equal("DropObject", State);
        Assert.Equal((false, true, false), Look(Button));
        Assert.Null(D.pickObj);
        Assert.True(scene.Host.RunUntil(() => !Me.isPicked, maxSeconds: 2), "the drop clip let go");
        Assert.Same(PickParent.Transform, crate.Parent);
        Assert.Equal(MainCharector.DroppedTag, crate.GameObject.Tag);
        Assert.NotNull(crate.GameObject.GetComponent<Rigidbody>());
        Assert.All(crate.GameObject.GetComponents<BoxCollider>(), box => Assert.True(box.Enabled));

        // Added as soon as the hand lets go, while the floor contact is still ahead. A probe added
        // after that contact began would miss its start.
        var probe = crate.GameObject.AddComponent<FirstContact>();
        Assert.True(scene.Host.RunUntil(() => probe.At != null, maxSeconds: 3), "it fell onto the floor");
        var touched = probe.At!.Value;
        Assert.True(scene.Host.RunUntil(() => crate.GameObject.Tag == EnvironmentBuilder.PickTag, maxSeconds: 4), "it landed");
        // The wait counts from the first touch of the floor, not from the drop, so the height of
        // the fall does not matter. The 0.05 seconds either way allow for time moving in whole
        // frames.
        Assert.InRange(scene.Engine.Time.Time - touched, Ground.LandSeconds - 0.05f, Ground.LandSeconds + 0.05f);
        scene.Host.Step();
        Assert.Null(crate.GameObject.GetComponent<Rigidbody>());
        Assert.Null(crate.GameObject.GetComponent<Ground>());
        var lying = crate.Position;
        scene.Host.Advance(1f);
        Assert.Equal(lying, crate.Position);

        // Pickable again: walking away and back up to it offers the button once more.
        scene.Character(0).Transform.Position = new Vector3(5, 0, 5);
        scene.Host.Advance(0.1f);
        StandBeside(crate);
        Assert.Same(crate, D.pickObj);
        Assert.Equal((true, true, false), Look(Button));
    }

    /// <summary>
    /// Goes from 0.45 to 0.2 units and back, so contact with the solid box begins and ends inside
    /// the reach. If that ending counted as leaving, the target would be lost while the character
    /// still stands beside the crate.
    /// </summary>
    [Fact]
    public void BumpingIntoTheObjectWithinItsReach_KeepsThePickUpOffered()
    {
        var crate = Prop("PickTarget/Crate");
        StandBeside(crate);
        // Up against its solid box and back: its reach is touched all the while.
        scene.Character(0).Transform.Position = new Vector3(crate.Position.X + 0.2f, 0, crate.Position.Z);
        scene.Host.Advance(0.1f);
        StandBeside(crate);
        Assert.Same(crate, D.pickObj);
        Assert.Equal((true, true, false), Look(Button));
    }

    /// <summary>
    /// Unlike the crate, the phone is not carried itself: the scene's phone is hidden and the
    /// character's own phoneObj shown in its place. Picking up and dropping must swap the two in
    /// opposite directions, or there would be two phones or none.
    /// </summary>
    [Fact]
    public void PickingUpThePhone_PutsItToTheEar_DroppingItPutsTheRealOneBack()
    {
        var phone = Prop("PickTarget/Phone");
        StandBeside(phone);
        var dummy = Me.phoneObj!;
        Press();
        Assert.Equal("PickPhone", State);
        Assert.True(scene.Host.RunUntil(() => dummy.ActiveSelf, maxSeconds: 2), "the hand took the phone");
        Assert.False(phone.GameObject.ActiveSelf);
        // By now the animator is back in Locomotion, so the hand is held at the ear by its target
        // and not by a clip. The drop turns ikActive off at the press, before its clip lets go.
        Assert.True(scene.Host.RunUntil(() => Me.rightHandObj == Me.phoneTarget!.Transform, maxSeconds: 2), "the phone went to the ear");
        Assert.Equal("Locomotion", State);

        Press();
        Assert.Equal("DropPhoneFinal", State);
        Assert.False(Me.ikActive);
        Assert.True(scene.Host.RunUntil(() => !Me.isPicked, maxSeconds: 2), "the drop clip let go");
        Assert.False(dummy.ActiveSelf);
        Assert.True(phone.GameObject.ActiveSelf);
        Assert.Equal(MainCharector.DroppedTag, phone.GameObject.Tag);
        Assert.True(scene.Host.RunUntil(() => phone.GameObject.Tag == EnvironmentBuilder.PickTag, maxSeconds: 5), "it landed");
        // Still standing at it, the character is offered it again without a step away and back.
        Assert.Same(phone, D.pickObj);
        Assert.Equal((true, true, false), Look(Button));
    }

    /// <summary>
    /// Seats, pickable objects and doors follow one rule. The active character's touch sets the
    /// target, and reports from something that is not a scene character are ignored, even under the
    /// same name. A report from the other character clears the target but leaves the button
    /// showing, although its flag says touching.
    /// </summary>
    [Theory]
    [InlineData("Seat")]
    [InlineData("PickTarget/Crate")]
    [InlineData("DoorA")]
    public void Reports_FromAnotherCharacterOnlyClearTheTarget_FromAnythingElseChangeNothing(string path)
    {
        var prop = Prop(path);
        var (report, button, target) = Handler(path);
        // Named as the active record but not one of the scene's characters.
        var impostor = scene.Engine.Scenes.Active.Create(scene.Character(0).Name);

        report(prop, scene.Character(0), true);
        Assert.Same(prop, target());
        Assert.Equal((true, true, false), Look(button));
        report(prop, impostor, false);
        report(prop, "CHR1", false);
        Assert.Same(prop, target());
        Assert.Equal((true, true, false), Look(button));

        report(prop, scene.Character(1), true);
        Assert.Null(target());
        Assert.True(button.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The target comes back as a function, so each call reads the director's field as it is then
    /// and not as it was at the lookup. Any path other than the seat and the door is handled as a
    /// pickable object.
    /// </summary>
    private (Action<Transform, object, bool> Report, Toggle Button, Func<Transform?> Target) Handler(string path) => path switch
    {
        "Seat" => (D.ShitTargetObj, D.ShitUpBtn!, () => D.shitObj),
        "DoorA" => (D.doorTargetObj, D.doorOpenCloseBtn!, () => D.doorObj),
        _ => (D.pickTargetObj, D.PickDropBtn!, () => D.pickObj),
    };

    /// <summary>
    /// The two warnings are already logged before any contact, one for each incomplete prop. The
    /// reports then go straight to the director with the active character touching, which would set
    /// the target for a complete prop.
    /// </summary>
    [Fact]
    public void PropsMissingWhatTheirActionNeeds_AreLoggedOnceAtBuild_AndNeverOffered()
    {
        var warnings = scene.Engine.Log.Recent.Where(l => l.Contains("cannot be used in this scene")).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("BrokenSeat") && w.Contains("\"Look\""));
        Assert.Contains(warnings, w => w.Contains("Loose") && w.Contains("box collider"));

        D.ShitTargetObj(Prop("BrokenSeat"), scene.Character(0), true);
        D.pickTargetObj(Prop("PickTarget/Loose"), scene.Character(0), true);
        Assert.Null(D.shitObj);
        Assert.Null(D.pickObj);
        Assert.False(D.ShitUpBtn!.GameObject.ActiveSelf);
        Assert.False(Button.GameObject.ActiveSelf);
    }

    [Fact]
    public void PressWithoutATarget_OnlyChangesTheLook_AndTheSecondPressDropsNothing()
    {
        // Shown by hand, since nobody stands near a prop and the button would stay hidden.
        Button.GameObject.SetActive(true);
        Press();
        Assert.False(Me.isPicked);
        Assert.Equal((true, false, true), Look(Button));
        Press();
        scene.Host.Advance(1.5f);
        Assert.False(Me.isPicked);
        Assert.Equal((false, true, false), Look(Button));
        Assert.Equal(EnvironmentBuilder.PickTag, Prop("PickTarget/Crate").GameObject.Tag);
    }

    /// <summary>
    /// Sets up by hand what a drop leaves behind: the dropped tag, a body and Ground. It has to
    /// come back to the floor at PickTarget, not to the spot where it was let go.
    /// </summary>
    [Fact]
    public void ADroppedObjectFallingOutOfTheWorld_IsPutBackOnTheFloor_AndLands()
    {
        var crate = Prop("PickTarget/Crate");
        // Nobody stands where it comes back.
        scene.Character(0).Transform.Position = new Vector3(0, 0, 5);
        // Dropped over the edge of the floor, it falls free.
        crate.Position = new Vector3(20, 1, 20);
        crate.GameObject.Tag = MainCharector.DroppedTag;
        crate.GameObject.AddComponent(new Rigidbody());
        crate.GameObject.AddComponent<Ground>();
        var lowest = float.MaxValue;
        // The condition also records the lowest height on the way. Arguments are evaluated left to
        // right, so the message is built after the run and shows the final values.
        Assert.True(scene.Host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, crate.Position.Y);
            return crate.GameObject.Tag == EnvironmentBuilder.PickTag;
        }, maxSeconds: 12), $"it landed (lowest {lowest}, now {crate.Position})");
        // Leaves room for the distance fallen between checks: a depth of 10 would accept a lowest
        // point from -12 to -9.
        Assert.InRange(lowest, -Ground.FallOutDepth - 2, -Ground.FallOutDepth + 1);
        var floor = PickParent.Transform.Position;
        Assert.Equal(floor.X, crate.Position.X, 1);
        Assert.Equal(floor.Z, crate.Position.Z, 1);
        Assert.InRange(crate.Position.Y, floor.Y - 0.1f, floor.Y + 0.3f);
    }

    /// <summary>
    /// Without gravity the crate stays against the character for 3 seconds, as long as the final
    /// wait allows a landing to take, so one wrongly started would show. Turning gravity on then
    /// brings the floor contact that does start it.
    /// </summary>
    [Fact]
    public void TouchingACharacterDoesNotStartTheLanding_TouchingTheFloorDoes()
    {
        var crate = Prop("PickTarget/Crate");
        crate.GameObject.Tag = MainCharector.DroppedTag;
        // Floating into the second character's shoulder, it only touches a character.
        crate.Position = scene.Character(1).Transform.Position + new Vector3(0.25f, 0.9f, 0);
        var body = crate.GameObject.AddComponent(new Rigidbody { UseGravity = false });
        crate.GameObject.AddComponent<Ground>();
        var probe = crate.GameObject.AddComponent<FirstContact>();
        Assert.True(scene.Host.RunUntil(() => probe.Any, maxSeconds: 1), "it touched the character");
        scene.Host.Advance(3f);
        Assert.Equal(MainCharector.DroppedTag, crate.GameObject.Tag);
        Assert.Null(probe.At);

        body.UseGravity = true;
        Assert.True(scene.Host.RunUntil(() => probe.At != null, maxSeconds: 3), "it fell onto the floor");
        Assert.True(scene.Host.RunUntil(() => crate.GameObject.Tag == EnvironmentBuilder.PickTag, maxSeconds: 3), "it landed");
    }

    /// <summary>When the object first touched something that is not a character.</summary>
    private sealed class FirstContact : Component
    {
        public float? At;
        public bool Any;

        protected override void OnCollisionEnter(Contact contact)
        {
            Any = true;
            // Later contacts keep the first time: touches at 4.0 and 4.3 seconds leave 4.0, so a
            // bounce does not shift the measured landing.
            if (contact.Other.Tag != MainCharector.PlayerTag) At ??= Time.Time;
        }
    }
}
