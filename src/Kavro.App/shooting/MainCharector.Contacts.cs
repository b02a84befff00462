using Kavro.App.Content;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;

namespace Kavro.App.Shooting;

/// <summary>
/// Contacts: seats, pickable objects (while the hand is empty), doors and cars are reported to the director, which decides what to offer. Bumps between characters: an inactive character bumped by the active one turns to it, starts
/// and steps back; when the bump ends it calms down. Each character handles its own side, so only
/// the bumped one reacts.
/// </summary>
public partial class MainCharector
{
    public const string PlayerTag = "Player";

    protected override void OnCollisionEnter(Contact contact) => ContactBegan(contact.Other);
    protected override void OnTriggerEnter(Contact contact) => ContactBegan(contact.Other);
    protected override void OnCollisionExit(Contact contact) => ContactEnded(contact.Other);
    protected override void OnTriggerExit(Contact contact) => ContactEnded(contact.Other);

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
