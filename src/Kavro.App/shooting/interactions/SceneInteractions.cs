using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// Seats, pickable objects and doors: a contact of the active character offers the action on its state
/// button, and the button carries it out and reverses it. Reports from the other characters only forget
/// the target; reports from anything that is not a scene character, or about a prop the scene could not
/// use, change nothing. The targets are the director's <c>shitObj</c>, <c>pickObj</c> and <c>doorObj</c>.
/// </summary>
public sealed class SceneInteractions(GameManagerHelper scene)
{
    public const string SeatedState = "Shiting";

    public void Wire()
    {
        scene.ShitUpBtn?.onValueChanged.AddListener(scene.ShitOrUpBtnObject);
        scene.PickDropBtn?.onValueChanged.AddListener(scene.pickOrDropObject);
        scene.doorOpenCloseBtn?.onValueChanged.AddListener(scene.OpenClsoeDoorBtnfun);
        scene.CarEnterExitBtn?.onValueChanged.AddListener(scene.enterOrExitCar);
    }

    /// <summary>Whether a contact report comes from the active character (scene characters carry their record's name).</summary>
    public bool IsActiveCharacter(object crCh) =>
        crCh is GameObject reporter && scene.gameSaver is { } saver && saver.actPos >= 0 && saver.actPos < saver.finalCharectors.Count
        && reporter.Name == saver.getActiveCharectorObject().name;

    public void SeatReported(Transform obj, object crCh, bool isShit)
    {
        if (!IsSceneReport(obj, crCh)) return;
        if (!IsActiveCharacter(crCh)) scene.shitObj = null;
        else if (isShit)
        {
            scene.shitObj = obj;
            Offer(scene.ShitUpBtn);
        }
        else if (!IsSeated(scene.mainCharector))
        {
            scene.ShitUpBtn?.GameObject.SetActive(false);
            scene.shitObj = null;
        }
    }

    public void SitOrStand(bool isOn)
    {
        if (scene.ShitUpBtn is not { } button) return;
        if (isOn)
        {
            if (scene.shitObj != null) scene.mainCharector?.shitCharector(scene.shitObj);
            ShowUnderWay(button);
            return;
        }
        ShowLook(button, underWay: false);
        if (button.GameObject.ActiveSelf) scene.standCharector();
        button.GameObject.SetActive(false);
        scene.shitObj = null;
    }

    public void PickReported(Transform obj, object crCh, bool isPick)
    {
        if (!IsSceneReport(obj, crCh)) return;
        if (!IsActiveCharacter(crCh)) scene.pickObj = null;
        else if (isPick)
        {
            scene.pickObj = obj;
            Offer(scene.PickDropBtn);
        }
        else if (!IsSeated(scene.mainCharector))
        {
            scene.PickDropBtn?.GameObject.SetActive(false);
            scene.pickObj = null;
        }
    }

    public void PickOrDrop(bool isOn)
    {
        if (scene.PickDropBtn is not { } button) return;
        if (isOn)
        {
            if (scene.pickObj != null) scene.mainCharector?.pickCharector(scene.pickObj);
            ShowUnderWay(button);
            return;
        }
        ShowLook(button, underWay: false);
        if (button.GameObject.ActiveSelf) scene.mainCharector?.dropObjectAnim();
        button.GameObject.SetActive(false);
        scene.pickObj = null;
    }

    public void DoorReported(Transform obj, object crCh, bool isOpen)
    {
        if (!IsSceneReport(obj, crCh)) return;
        if (!IsActiveCharacter(crCh))
        {
            scene.doorObj = null;
            return;
        }
        if (scene.doorOpenCloseBtn is not { } button) return;
        if (!isOpen)
        {
            button.GameObject.SetActive(false);
            return;
        }
        // A different door than the one remembered: close that one first (when its button still shows).
        if (scene.doorObj != null && scene.doorObj.Name != obj.Name) button.IsOn = false;
        scene.doorObj = obj;
        if (DoorAngles.IsClosed(DoorAngles.Of(obj)))
        {
            button.SetIsOnWithoutNotify(false);
            ShowLook(button, underWay: false);
        }
        else
        {
            // The button is hidden here (contact end hides it), so switching on only changes its look:
            // a door that already stands open is not turned again.
            button.IsOn = true;
            ShowLook(button, underWay: true);
        }
        scene.PickDropBtn?.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
    }

    public void OpenOrClose(bool isOn)
    {
        if (scene.doorOpenCloseBtn is not { } button) return;
        var shown = button.GameObject.ActiveSelf;
        if (isOn)
        {
            if (scene.doorObj != null && shown) scene.mainCharector?.openDoor(scene.doorObj);
            ShowUnderWay(button);
            return;
        }
        ShowLook(button, underWay: false);
        if (scene.doorObj != null && shown) scene.mainCharector?.closeDoor(scene.doorObj);
        button.GameObject.SetActive(false);
        scene.doorObj = null;
    }

    /// <summary>A newly active character's buttons follow its state: seated, holding something, in a car.</summary>
    public void RestoreButtons(MainCharector active)
    {
        // A driver neither sits nor can put anything down: the other character's buttons go away.
        RestoreStateButton(scene.ShitUpBtn, !active.insideCar && IsSeated(active));
        RestoreStateButton(scene.PickDropBtn, !active.insideCar && active.isPicked);
        RestoreStateButton(scene.CarEnterExitBtn, active.insideCar);
    }

    /// <summary>Shows a state button in its "under way" look, or hides it before switching it off, so
    /// switching off never stands anybody up or drops anything.</summary>
    public static void RestoreStateButton(Toggle? button, bool underWay)
    {
        if (button == null) return;
        if (underWay)
        {
            ShowLook(button, underWay: true);
            button.IsOn = true;
            button.GameObject.SetActive(true);
        }
        else
        {
            button.GameObject.SetActive(false);
            button.IsOn = false;
        }
    }

    /// <summary>"Icon" while the action is offered, "Icon2" while it is under way.</summary>
    public static void ShowLook(Toggle? button, bool underWay)
    {
        if (button == null) return;
        button.GameObject.Find("Icon")?.SetActive(!underWay);
        button.GameObject.Find("Icon2")?.SetActive(underWay);
    }

    /// <summary>Shows the button offering its action (its "Icon" look).</summary>
    public static void Offer(Toggle? button)
    {
        ShowLook(button, underWay: false);
        button?.GameObject.SetActive(true);
    }

    private static void ShowUnderWay(Toggle button)
    {
        ShowLook(button, underWay: true);
        button.GameObject.SetActive(true);
    }

    private static bool IsSeated(MainCharector? character) => character?.charectorAnimatior?.GetCurrentStateInfo(0).IsName(SeatedState) == true;

    /// <summary>A report worth hearing: from one of the scene's characters, about a prop the scene can use.</summary>
    private bool IsSceneReport(Transform obj, object crCh) =>
        crCh is GameObject reporter && reporter.Transform.Parent == scene.mCharectors?.Transform && !scene.Props.IsUnusable(obj.GameObject);
}
