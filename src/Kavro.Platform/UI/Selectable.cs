using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// A widget the pointer works: it can be made non-interactable, and it tints its target graphic
/// while pressed or disabled. Put it on an object with an <see cref="Image"/> so it can be hit.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;

    /// <summary>The graphic tinted by the state; by default the object's own graphic.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.86f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.55f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            IsPressed &= value;
            ApplyTint();
        }
    }

    public bool IsPressed { get; private set; }

    protected string Describe => $"{GetType().Name} \"{GameObject.Path}\"";

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if ((TargetGraphic ?? GameObject?.GetComponent<Graphic>()) is not { } g) return;
        g.Tint = !interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;
    }
}
