/*
 * Seats a character at a seat's "Pos" child and turns it towards the "Look" child. That child is
 * kept in lastCollisionTarget, which standCharector later uses to step off the seat. The body is
 * kinematic from sitting until standing. Doors share TurnDoor, which derives the wanted yaw from
 * the door's present one.
 */
using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>Sitting down on a seat and standing up, opening and closing a door (<see cref="DoorAngles"/>).</summary>
public partial class MainCharector
{
    public const float DoorSeconds = 3.3f;
    public const float StandUpReach = 1.5f;

    public void shitCharector(Transform target)
    {
        // Both children must exist, or nothing changes.
        if (target.GameObject.Find("Pos") is not { } pos || target.GameObject.Find("Look") is not { } look) return;
        lastCollisionTarget = look.Transform;
        if (charectorRigidbody != null) charectorRigidbody.IsKinematic = true;
        var seat = pos.Transform.Position;
        Transform.Position = new Vector3(seat.X, seat.Y - 1.5f, seat.Z);
        var face = look.Transform.Position;
        // Aiming at the body's own height keeps the turn level, without tilting.
        Engine.Tweens.LookAt(Transform, new Vector3(face.X, Transform.Position.Y, face.Z), 1f);
        charectorAnimatior?.Play("Shiting", 0);
    }

    public void standCharector()
    {
        if (lastCollisionTarget != null)
        {
            var towards = lastCollisionTarget.Position - Transform.Position;
            var length = towards.Length();
            // The step is capped: a target 4 units away moves the body 1.5, one 0.5 away moves it
            // 0.5. Zero length is skipped to avoid dividing by zero.
            if (length > 0) Transform.Position += towards * (MathF.Min(length, StandUpReach) / length);
        }
        charectorAnimatior?.Play("StandUp", 0);
        if (charectorRigidbody != null) charectorRigidbody.IsKinematic = false;
    }

    public static float DoorYaw(Transform door) => DoorAngles.Of(door);

    public static bool IsClosedDoorYaw(float yaw) => DoorAngles.IsClosed(yaw);

    public void openDoor(object doorObj) => TurnDoor(doorObj, DoorAngles.Opened);

    public void closeDoor(object doorObj) => TurnDoor(doorObj, DoorAngles.Closed);

    private void TurnDoor(object doorObj, Func<float, float> targetYaw)
    {
        if (doorObj is not Transform door) return;
        charectorAnimatior?.Play("openDoor", 0);
        Engine.Tweens.RotateLocal(door, new Vector3(0, targetYaw(DoorYaw(door)), 0), DoorSeconds);
    }
}
