using Kavro.App.Art;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// Picking things up and putting them down. The reach and drop clips call back at the moment the
/// hand meets the object (<see cref="objPicked"/>), the phone reaches the ear (<see cref="phonePicked"/>)
/// and the object leaves the hand (<see cref="dropObject"/>).
/// </summary>
public partial class MainCharector
{
    public const string PhoneName = EnvironmentBuilder.PhoneName;
    public const string DroppedTag = "Other";

    public void pickCharector(Transform target)
    {
        isPicked = true;
        rightHandObj = backupHandObj = target;
        ikActive = true;
        charectorAnimatior?.Play(target.Name == PhoneName ? "PickPhone" : "PickObject", 0);
    }

    /// <summary>The hand has reached the object: a phone is swapped for the one in the hand, anything else is carried.</summary>
    public void objPicked(string type)
    {
        if (rightHandObj == null) return;
        var held = rightHandObj.GameObject;
        switch (type)
        {
            case "phone":
                held.SetActive(false);
                if (handParent != null) held.Transform.SetParent(handParent.Transform, worldPositionStays: true);
                phoneObj?.SetActive(true);
                break;
            case "other" when handParent != null:
                SetColliders(held, false);
                held.Transform.SetParent(handParent.Transform, worldPositionStays: true);
                held.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                break;
        }
    }

    /// <summary>The phone is taken: the hand now holds it at the ear.</summary>
    public void phonePicked()
    {
        rightHandObj = phoneTarget?.Transform;
        charectorAnimatior?.Play(BodyAnimations.Locomotion, 0);
        Engine.Log.Debug("picked: pho");
    }

    /// <summary>The drop button: the phone is put down without the hand on the ear, anything else with the carrying hand.</summary>
    public void dropObjectAnim()
    {
        if (backupHandObj == null) return;
        if (backupHandObj.Name != PhoneName)
        {
            charectorAnimatior?.Play("DropObject", 0);
            return;
        }
        ikActive = false;
        charectorAnimatior?.Play("DropPhoneFinal", 0);
    }

    /// <summary>The object leaves the hand: it falls where it is, under the environment's "PickTarget", until <see cref="Ground"/> sees it land.</summary>
    public void dropObject()
    {
        isPicked = false;
        phoneObj?.SetActive(false);
        if (backupHandObj is not { GameObject.IsDestroyed: false } held) return;
        var item = held.GameObject;
        item.Tag = DroppedTag;
        item.SetActive(true);
        held.SetParent(dropObjectTarget?.Transform, worldPositionStays: true);
        SetColliders(item, true);
        if (item.GetComponent<Rigidbody>() == null) item.AddComponent(new Rigidbody());
        if (item.GetComponent<Ground>() == null) item.AddComponent<Ground>();
        backupHandObj = null;
    }

    /// <summary>The upper body's glance: up at what was picked, down at what is put down.</summary>
    public void changeCameraToDeff(int camType) => charectorAnimatior?.Play(camType != 0 ? "PickUp" : "dropObject", 1);

    /// <summary>A carried object's box colliders (its solid box and its reach) are off while it is in the hand.</summary>
    private static void SetColliders(GameObject item, bool on)
    {
        foreach (var box in item.GetComponents<BoxCollider>()) box.Enabled = on;
    }
}
