using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// A widget the user presses. Under the pointer its graphic dims slightly and while pressed a
/// little more; when not interactable it fades and ignores the pointer.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;

    public static readonly Color HoverTint = new(0.93f, 0.93f, 0.96f);
    public static readonly Color PressedTint = new(0.82f, 0.82f, 0.86f);
    public static readonly Color DisabledTint = new(1f, 1f, 1f, 0.45f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the press; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GameObject?.GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    public RectTransform Rect => GameObject.RectTransform
                                 ?? throw new InvalidOperationException($"\"{GameObject.Path}\" has no rect transform.");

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

    public void OnPointerEnter(PointerEventData e)
    {
        IsHovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData e)
    {
        IsHovered = false;
        ApplyTint();
    }

    protected override void OnDisable()
    {
        IsPressed = IsHovered = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic is { } g)
            g.Tint = !interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : Color.White;
    }
}
