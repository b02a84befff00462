using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// Seats, pickable objects and doors: a contact of the active character offers the action on its state
/// button, and the button carries it out and reverses it. Reports from the other characters only forget
/// the target; reports from anything that is not a scene character, or about a prop the scene could not
/// use, change nothing.
/// </summary>
public partial class GameManagerHelper
{
    private void WireStateButtons()
    {
        ShitUpBtn?.onValueChanged.AddListener(ShitOrUpBtnObject);
        PickDropBtn?.onValueChanged.AddListener(pickOrDropObject);
        doorOpenCloseBtn?.onValueChanged.AddListener(OpenClsoeDoorBtnfun);
        CarEnterExitBtn?.onValueChanged.AddListener(enterOrExitCar);
    }

    /// <summary>Whether a contact report comes from the active character (scene characters carry their record's name).</summary>
    private bool IsActiveCharacter(object crCh) =>
        crCh is GameObject reporter && gameSaver is { } saver && saver.actPos >= 0 && saver.actPos < saver.finalCharectors.Count
        && reporter.Name == saver.getActiveCharectorObject().name;

    /// <summary>A report worth hearing: from one of the scene's characters, about a prop the scene can use.</summary>
    private bool IsSceneReport(Transform obj, object crCh) =>
        crCh is GameObject reporter && reporter.Transform.Parent == mCharectors?.Transform && !unusableProps.Contains(obj.GameObject);

    public void ShitTargetObj(Transform obj, object crCh, bool isShit)
    {
        if (!IsSceneReport(obj, crCh)) return;
        if (!IsActiveCharacter(crCh))
        {
            shitObj = null;
            return;
        }
        if (isShit)
        {
            shitObj = obj;
            ShowLook(ShitUpBtn, underWay: false);
            ShitUpBtn?.GameObject.SetActive(true);
        }
        else if (mainCharector?.charectorAnimatior?.GetCurrentStateInfo(0).IsName("Shiting") != true)
        {
            ShitUpBtn?.GameObject.SetActive(false);
            shitObj = null;
        }
    }

    public void ShitOrUpBtnObject(bool isOn)
    {
        if (ShitUpBtn == null) return;
        if (isOn)
        {
            if (shitObj != null) mainCharector?.shitCharector(shitObj);
            ShowLook(ShitUpBtn, underWay: true);
            ShitUpBtn.GameObject.SetActive(true);
            return;
        }
        ShowLook(ShitUpBtn, underWay: false);
        if (ShitUpBtn.GameObject.ActiveSelf) standCharector();
        ShitUpBtn.GameObject.SetActive(false);
        shitObj = null;
    }

    public void standCharector() => mainCharector?.standCharector();

    public void pickTargetObj(Transform obj, object crCh, bool isPick)
    {
        if (!IsSceneReport(obj, crCh)) return;
        if (!IsActiveCharacter(crCh))
        {
            pickObj = null;
            return;
        }
        if (isPick)
        {
            pickObj = obj;
            ShowLook(PickDropBtn, underWay: false);
            PickDropBtn?.GameObject.SetActive(true);
        }
        else if (mainCharector?.charectorAnimatior?.GetCurrentStateInfo(0).IsName("Shiting") != true)
        {
            PickDropBtn?.GameObject.SetActive(false);
            pickObj = null;
        }
    }

    public void pickOrDropObject(bool isOn)
    {
        if (PickDropBtn == null) return;
        if (isOn)
        {
            if (pickObj != null) mainCharector?.pickCharector(pickObj);
            ShowLook(PickDropBtn, underWay: true);
            PickDropBtn.GameObject.SetActive(true);
            return;
        }
        ShowLook(PickDropBtn, underWay: false);
        if (PickDropBtn.GameObject.ActiveSelf) mainCharector?.dropObjectAnim();
        PickDropBtn.GameObject.SetActive(false);
        pickObj = null;
    }

    /// <summary>The slap's hit sound, over the active character's own voice as any sound effect.</summary>
    public void playerHit() => playSoundClip(SoundEffects.HitSound);

    public void doorTargetObj(Transform obj, object crCh, bool isOpen)
    {
        if (!IsSceneReport(obj, crCh)) return;
        if (!IsActiveCharacter(crCh))
        {
            doorObj = null;
            return;
        }
        if (doorOpenCloseBtn == null) return;
        if (!isOpen)
        {
            doorOpenCloseBtn.GameObject.SetActive(false);
            return;
        }
        // A different door than the one remembered: close that one first (when its button still shows).
        if (doorObj != null && doorObj.Name != obj.Name) doorOpenCloseBtn.IsOn = false;
        doorObj = obj;
        var closed = MainCharector.IsClosedDoorYaw(MainCharector.DoorYaw(obj));
        if (closed)
        {
            doorOpenCloseBtn.SetIsOnWithoutNotify(false);
            ShowLook(doorOpenCloseBtn, underWay: false);
        }
        else
        {
            // The button is hidden here (contact end hides it), so switching on only changes its look:
            // a door that already stands open is not turned again.
            doorOpenCloseBtn.IsOn = true;
            ShowLook(doorOpenCloseBtn, underWay: true);
        }
        PickDropBtn?.GameObject.SetActive(false);
        doorOpenCloseBtn.GameObject.SetActive(true);
    }

    public void OpenClsoeDoorBtnfun(bool isOn)
    {
        if (doorOpenCloseBtn == null) return;
        var shown = doorOpenCloseBtn.GameObject.ActiveSelf;
        if (isOn)
        {
            if (doorObj != null && shown) mainCharector?.openDoor(doorObj);
            ShowLook(doorOpenCloseBtn, underWay: true);
            doorOpenCloseBtn.GameObject.SetActive(true);
            return;
        }
        ShowLook(doorOpenCloseBtn, underWay: false);
        if (doorObj != null && shown) mainCharector?.closeDoor(doorObj);
        doorOpenCloseBtn.GameObject.SetActive(false);
        doorObj = null;
    }

    /// <summary>"Icon" while the action is offered, "Icon2" while it is under way.</summary>
    private static void ShowLook(Toggle? button, bool underWay)
    {
        if (button == null) return;
        button.GameObject.Find("Icon")?.SetActive(!underWay);
        button.GameObject.Find("Icon2")?.SetActive(underWay);
    }
}
