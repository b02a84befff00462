using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// Contacts: seats, pickable objects (while the hand is empty), doors and cars are reported to the director, which decides what to offer. Bumps between characters: an inactive character bumped by the active one turns to it, starts
/// and steps back; when the bump ends it calms down. Each character handles its own side, so only
/// the bumped one reacts. An object touches through several colliders, so it begins with the first
/// of them and ends with the last (<see cref="TouchCount{T}"/>).
/// </summary>
public partial class MainCharector
{
    public const string PlayerTag = "Player";

    private readonly TouchCount<GameObject> touching = new();

    protected override void OnCollisionEnter(Contact contact) => Touched(contact.Other);
    protected override void OnTriggerEnter(Contact contact) => Touched(contact.Other);
    protected override void OnCollisionExit(Contact contact) => Left(contact.Other);
    protected override void OnTriggerExit(Contact contact) => Left(contact.Other);
    // A disabled component is not told of the contacts that end meanwhile.
    protected override void OnDisable() => touching.Clear();

    private void Touched(GameObject other)
    {
        if (touching.Begin(other)) ContactBegan(other);
    }

    private void Left(GameObject other)
    {
        if (touching.End(other)) ContactEnded(other);
    }

    /// <summary>
    /// An object has landed and can be picked up again. A character standing at it began touching it
    /// while it was still falling, so that character is offered it now.
    /// </summary>
    public void landed(GameObject item)
    {
        if (touching.Touches(item)) ContactBegan(item);
    }

    private void ContactBegan(GameObject other)
    {
        switch (other.Tag)
        {
            case PlayerTag when other.GetComponent<MainCharector>() is { isActive: false } bumped:
                var head = GameObject.Find(PlayerModel.HeadBonePath)?.Transform ?? Transform;
                var look = new System.Numerics.Vector3(head.Position.X, other.Transform.Position.Y, head.Position.Z);
                Engine.Tweens.LookAt(other.Transform, look, 1.5f);
                bumped.charectorLookAt = head;
                bumped.charectorAnimatior?.Play("difrence", 1);
                bumped.charectorAnimatior?.Play("WalkBack", 0);
                break;
            case EnvironmentBuilder.SeatTag:
                GameManagerHelper.instace?.ShitTargetObj(other.Transform, GameObject, true);
                break;
            case EnvironmentBuilder.PickTag when !isPicked:
                GameManagerHelper.instace?.pickTargetObj(other.Transform, GameObject, true);
                break;
            case EnvironmentBuilder.DoorTag:
                GameManagerHelper.instace?.doorTargetObj(other.Transform, GameObject, true);
                break;
            case "Hit":
                Engine.Log.Debug("Hitted");
                break;
            case EnvironmentBuilder.CarTag:
                Engine.Log.Debug("Car Hitted");
                carController = other.GetComponent<CarController>();
                GameManagerHelper.instace?.enterCarObj(other.Transform, GameObject, true);
                break;
        }
    }

    private void ContactEnded(GameObject other)
    {
        if (other.Tag == EnvironmentBuilder.SeatTag) GameManagerHelper.instace?.ShitTargetObj(other.Transform, GameObject, false);
        if (other.Tag == EnvironmentBuilder.PickTag && !isPicked) GameManagerHelper.instace?.pickTargetObj(other.Transform, GameObject, false);
        if (other.Tag == EnvironmentBuilder.DoorTag) GameManagerHelper.instace?.doorTargetObj(other.Transform, GameObject, false);
        if (other.Tag == EnvironmentBuilder.CarTag) GameManagerHelper.instace?.enterCarObj(other.Transform, GameObject, false);
        if (other.Tag == PlayerTag && other.GetComponent<MainCharector>() is { isActive: false } bumped)
        {
            bumped.charectorAnimatior?.Play("stopdifrence", 1);
            bumped.charectorAnimatior?.Play(BodyAnimations.Locomotion, 0);
        }
    }
}
