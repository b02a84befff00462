using Kavro.Platform.Input;
using Kavro.Platform.Physics;

namespace Kavro.App.Shooting;

/// <summary>A tap on a character slaps it, when the tap's ray from the camera meets a slap collider close by.</summary>
public partial class MainCharector : IPointerDownHandler
{
    public const float SlapReach = 10f;

    public void OnPointerDown(PointerEventData e)
    {
        if (mainCamera == null || PhysicsWorld.Find(Engine) is not { } physics) return;
        if (ScreenProjection.Of(mainCamera, Engine.ScreenWidth, Engine.ScreenHeight).ScreenRay(e.Position) is not { } ray) return;
        if (physics.Raycast(mainCamera.Transform.Position, ray.Direction, SlapReach, LayerMask.GetMask(ShootingCharacter.SlapLayer)) == null) return;
        charectorAnimatior?.Play("slap", 0);
        GameManagerHelper.instace?.playerHit();
    }
}
