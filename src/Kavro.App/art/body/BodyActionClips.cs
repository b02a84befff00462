/*
 * Describes each action as tracks of (time, angles) keys per bone, with hip height as a separate
 * track and events added at set times. Angles are degrees about X, Y and Z; a negative X swings a
 * limb forward, and left limbs mirror the sign of Z. Each call builds a new clip. Poses are
 * matched by hand between clips that follow one another, so the last keys of one and the first
 * keys of the next have to change together. Event times are likewise tied to the keys by number
 * only.
 */
using Kavro.Platform.Animation;
using static Kavro.App.Art.BodyPose;

namespace Kavro.App.Art;

/// <summary>
/// The shooting scene's actions as short keyframed clips: sitting, standing up, reaching for and
/// putting down things, pushing a door, jumping and slapping, plus the upper-body reactions of
/// layer 1. The clips call the character controller at the named moments.
/// </summary>
public static class BodyActionClips
{
    // Seated: thighs level, shins hanging, the hips lowered so the feet rest on the floor.
    private const float SeatDrop = -0.16f;

    /// <summary>
    /// The shin's angle adds to the thigh's: -88 + 88 = 0 leaves the shin upright. The first and
    /// last keys are equal, so the clip can repeat without a jump; only the chest moves, as a
    /// slight breath.
    /// </summary>
    public static AnimationClip Shiting() => Clip("Shiting", 2f,
        (RightThigh, [(0, V(-88, 0, 0)), (2, V(-88, 0, 0))]),
        (LeftThigh, [(0, V(-88, 0, 0)), (2, V(-88, 0, 0))]),
        (RightShin, [(0, V(88, 0, 0)), (2, V(88, 0, 0))]),
        (LeftShin, [(0, V(88, 0, 0)), (2, V(88, 0, 0))]),
        (RightArm, [(0, V(-35, 0, 8)), (2, V(-35, 0, 8))]),
        (LeftArm, [(0, V(-35, 0, -8)), (2, V(-35, 0, -8))]),
        (Chest, [(0, V(0, 0, 0)), (1, V(2, 0, 0)), (2, V(0, 0, 0))]))
        .WithHips((0, SeatDrop), (2, SeatDrop));

    /// <summary>
    /// Starts from the legs and hip height that Shiting holds, so a change to the seated pose
    /// belongs in both. The spine leans 25 forward at 0.4, before the hips reach half height
    /// (-0.08) at 0.5.
    /// </summary>
    public static AnimationClip StandUp() => Clip("StandUp", 1f,
        (RightThigh, [(0, V(-88, 0, 0)), (0.5f, V(-50, 0, 0)), (1, V(0, 0, 0))]),
        (LeftThigh, [(0, V(-88, 0, 0)), (0.5f, V(-50, 0, 0)), (1, V(0, 0, 0))]),
        (RightShin, [(0, V(88, 0, 0)), (0.5f, V(60, 0, 0)), (1, V(0, 0, 0))]),
        (LeftShin, [(0, V(88, 0, 0)), (0.5f, V(60, 0, 0)), (1, V(0, 0, 0))]),
        (Spine, [(0, V(0, 0, 0)), (0.4f, V(25, 0, 0)), (1, V(0, 0, 0))]))
        .WithHips((0, SeatDrop), (0.5f, SeatDrop / 2), (1, 0));

    /// <summary>Bending down, the right hand reaching forward to the floor, then up again.</summary>
    private static AnimationClip Reach(string name, float length, float low) => Clip(name, length,
        (Spine, [(0, V(0, 0, 0)), (low, V(40, 0, 0)), (length, V(0, 0, 0))]),
        (RightArm, [(0, RightArmRest), (low, V(-55, 0, 10)), (length, RightArmRest)]),
        (RightThigh, [(0, V(0, 0, 0)), (low, V(-35, 0, 0)), (length, V(0, 0, 0))]),
        (LeftThigh, [(0, V(0, 0, 0)), (low, V(-35, 0, 0)), (length, V(0, 0, 0))]),
        (RightShin, [(0, V(0, 0, 0)), (low, V(60, 0, 0)), (length, V(0, 0, 0))]),
        (LeftShin, [(0, V(0, 0, 0)), (low, V(60, 0, 0)), (length, V(0, 0, 0))]))
        .WithHips((0, 0), (low, -0.07f), (length, 0));

    /// <summary>
    /// The lowest point is at 0.7, the same time as "objPicked", so the object is taken when the
    /// hand is down; move both together. The camera event's 1 here is answered by the 0 in the drop
    /// clips.
    /// </summary>
    public static AnimationClip PickObject() => Reach("PickObject", 1.4f, 0.7f)
        .AddEvent(0.1f, "changeCameraToDeff", 1).AddEvent(0.7f, "objPicked", "other");

    /// <summary>The reach, then the hand goes up to the ear.</summary>
    public static AnimationClip PickPhone() => Clip("PickPhone", 1.6f,
        (Spine, [(0, V(0, 0, 0)), (0.7f, V(40, 0, 0)), (1.2f, V(0, 0, 0)), (1.6f, V(0, 0, 0))]),
        (RightArm, [(0, RightArmRest), (0.7f, V(-55, 0, 10)), (1.3f, V(-20, 0, 140)), (1.6f, V(-20, 0, 140))]),
        (RightForearm, [(0, V(0, 0, 0)), (0.7f, V(0, 0, 0)), (1.3f, V(0, 0, 120)), (1.6f, V(0, 0, 120))]),
        (RightThigh, [(0, V(0, 0, 0)), (0.7f, V(-35, 0, 0)), (1.2f, V(0, 0, 0))]),
        (LeftThigh, [(0, V(0, 0, 0)), (0.7f, V(-35, 0, 0)), (1.2f, V(0, 0, 0))]),
        (RightShin, [(0, V(0, 0, 0)), (0.7f, V(60, 0, 0)), (1.2f, V(0, 0, 0))]),
        (LeftShin, [(0, V(0, 0, 0)), (0.7f, V(60, 0, 0)), (1.2f, V(0, 0, 0))]))
        .WithHips((0, 0), (0.7f, -0.07f), (1.2f, 0))
        .AddEvent(0.1f, "changeCameraToDeff", 1).AddEvent(0.7f, "objPicked", "phone").AddEvent(1.5f, "phonePicked");

    /// <summary>
    /// Lets go at 0.6, the bottom of the reach, and sends the camera event at 1, while the body is
    /// still rising until 1.2.
    /// </summary>
    public static AnimationClip DropObject() => Reach("DropObject", 1.2f, 0.6f)
        .AddEvent(0.6f, "dropObject").AddEvent(1f, "changeCameraToDeff", 0);

    /// <summary>
    /// Has the same movement and events as DropObject under another clip name, so a change of
    /// timing in one usually belongs in the other.
    /// </summary>
    public static AnimationClip DropPhoneFinal() => Reach("DropPhoneFinal", 1.2f, 0.6f)
        .AddEvent(0.6f, "dropObject").AddEvent(1f, "changeCameraToDeff", 0);

    /// <summary>
    /// The upper arm is held out from 0.4 to 0.8 while the elbow straightens from -30 to 0, and
    /// that makes the push; the chest leans and turns into it, furthest at 0.6.
    /// </summary>
    public static AnimationClip OpenDoor() => Clip("openDoor", 1.2f,
        (RightArm, [(0, RightArmRest), (0.4f, V(-85, 0, 5)), (0.8f, V(-85, 0, 5)), (1.2f, RightArmRest)]),
        (RightForearm, [(0, V(0, 0, 0)), (0.4f, V(-30, 0, 0)), (0.8f, V(0, 0, 0)), (1.2f, V(0, 0, 0))]),
        (Chest, [(0, V(0, 0, 0)), (0.6f, V(8, -15, 0)), (1.2f, V(0, 0, 0))]));

    /// <summary>
    /// The hips tell the phases: crouch (-0.08 at 0.15), take-off with straight legs (0.22 at 0.3),
    /// the top with knees drawn up (0.3 at 0.5), landing on bent knees (-0.06 at 0.75), standing at
    /// 0.9. The leg keys share these times; shifting one track alone would bend the knees at the
    /// wrong height.
    /// </summary>
    public static AnimationClip Jump() => Clip("Jump", 0.9f,
        (RightThigh, [(0, V(0, 0, 0)), (0.15f, V(-30, 0, 0)), (0.3f, V(0, 0, 0)), (0.5f, V(-40, 0, 0)), (0.75f, V(-25, 0, 0)), (0.9f, V(0, 0, 0))]),
        (LeftThigh, [(0, V(0, 0, 0)), (0.15f, V(-30, 0, 0)), (0.3f, V(0, 0, 0)), (0.5f, V(-40, 0, 0)), (0.75f, V(-25, 0, 0)), (0.9f, V(0, 0, 0))]),
        (RightShin, [(0, V(0, 0, 0)), (0.15f, V(60, 0, 0)), (0.3f, V(0, 0, 0)), (0.5f, V(70, 0, 0)), (0.75f, V(50, 0, 0)), (0.9f, V(0, 0, 0))]),
        (LeftShin, [(0, V(0, 0, 0)), (0.15f, V(60, 0, 0)), (0.3f, V(0, 0, 0)), (0.5f, V(70, 0, 0)), (0.75f, V(50, 0, 0)), (0.9f, V(0, 0, 0))]),
        (RightArm, [(0, RightArmRest), (0.3f, V(0, 0, 150)), (0.6f, V(0, 0, 150)), (0.9f, RightArmRest)]),
        (LeftArm, [(0, LeftArmRest), (0.3f, V(0, 0, -150)), (0.6f, V(0, 0, -150)), (0.9f, LeftArmRest)]))
        .WithHips((0, 0), (0.15f, -0.08f), (0.3f, 0.22f), (0.5f, 0.3f), (0.75f, -0.06f), (0.9f, 0));

    /// <summary>
    /// The wind-up takes 0.2, with arm and chest turned away; the blow turns the chest 45 degrees
    /// (20 to -25) in 0.15, and the slower return takes 0.35.
    /// </summary>
    public static AnimationClip Slap() => Clip("slap", 0.7f,
        (RightArm, [(0, RightArmRest), (0.2f, V(0, 0, 100)), (0.35f, V(-80, -60, 60)), (0.7f, RightArmRest)]),
        (Chest, [(0, V(0, 0, 0)), (0.2f, V(0, 20, 0)), (0.35f, V(0, -25, 0)), (0.7f, V(0, 0, 0))]));

    // ---- Layer 1: reactions of the upper body -----------------------------------------------

    /// <summary>Taken aback: leaning away with the head shaking.</summary>
    public static AnimationClip Difrence() => Clip("difrence", 1.2f,
        (Chest, [(0, V(-10, 0, 0)), (1.2f, V(-10, 0, 0))]),
        (Head, [(0, V(0, -15, 0)), (0.3f, V(0, 15, 0)), (0.6f, V(0, -15, 0)), (0.9f, V(0, 15, 0)), (1.2f, V(0, -15, 0))]));

    /// <summary>
    /// Begins at the exact pose Difrence ends on (chest -10, head -15) and eases both to zero, so
    /// the head does not snap back.
    /// </summary>
    public static AnimationClip StopDifrence() => Clip("stopdifrence", 0.4f,
        (Chest, [(0, V(-10, 0, 0)), (0.4f, V(0, 0, 0))]),
        (Head, [(0, V(0, -15, 0)), (0.4f, V(0, 0, 0))]));

    /// <summary>A glance down at the hand, as the picked thing comes up.</summary>
    public static AnimationClip PickUp() => Clip("PickUp", 0.6f, (Head, [(0, V(0, 0, 0)), (0.3f, V(20, 10, 0)), (0.6f, V(0, 0, 0))]));

    /// <summary>
    /// The clip's name differs from that of DropObject's clip only in its first letter's case, and
    /// equals the event "dropObject". This one moves the head alone, so it can play over the
    /// full-body reach.
    /// </summary>
    public static AnimationClip LayerDropObject() => Clip("dropObject", 0.6f, (Head, [(0, V(0, 0, 0)), (0.3f, V(25, 0, 0)), (0.6f, V(0, 0, 0))]));
}
