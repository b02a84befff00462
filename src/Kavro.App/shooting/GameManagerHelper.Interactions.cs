using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>Seats, pickable objects and doors (<see cref="SceneInteractions"/>).</summary>
public partial class GameManagerHelper
{
    public SceneInteractions Interactions { get; }

    public void ShitTargetObj(Transform obj, object crCh, bool isShit) => Interactions.SeatReported(obj, crCh, isShit);

    public void ShitOrUpBtnObject(bool isOn) => Interactions.SitOrStand(isOn);

    public void standCharector() => mainCharector?.standCharector();

    public void pickTargetObj(Transform obj, object crCh, bool isPick) => Interactions.PickReported(obj, crCh, isPick);

    public void pickOrDropObject(bool isOn) => Interactions.PickOrDrop(isOn);

    /// <summary>The slap's hit sound, over the active character's own voice as any sound effect.</summary>
    public void playerHit() => playSoundClip(SoundEffects.HitSound);

    public void doorTargetObj(Transform obj, object crCh, bool isOpen) => Interactions.DoorReported(obj, crCh, isOpen);

    public void OpenClsoeDoorBtnfun(bool isOn) => Interactions.OpenOrClose(isOn);
}
