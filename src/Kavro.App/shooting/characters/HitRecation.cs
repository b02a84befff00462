using Kavro.Platform.Animation;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>A clickable part of a character (two levels below it): a click plays "slap" on that character.</summary>
public class HitRecation : Component, IPointerClickHandler
{
    public Animator? animator;

    protected override void Awake() => animator = Transform.Parent?.Parent?.GameObject.GetComponent<Animator>();

    public void OnPointerClick(PointerEventData e)
    {
        Engine.Log.Debug("slappped");
        animator?.Play("slap", 0);
    }
}
