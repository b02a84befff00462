using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// A strip model's tap: every holder of the strip greys, this one lights up, then the event carries
/// the holder's index among the strip's holders.
/// </summary>
public class PlayModelClicker : Component, IPointerClickHandler
{
    public static readonly Color Unselected = Color.FromBytes(126, 126, 126, 255);
    public static readonly Color Selected = Color.FromBytes(255, 255, 255, 255);

    public UiEvent<int>? ui3deventListener;

    protected override void Awake() => ui3deventListener ??= new UiEvent<int>();

    public void OnPointerClick(PointerEventData e)
    {
        var holder = Transform.Parent;
        var strip = holder?.Parent;
        if (holder == null || strip == null) return;
        foreach (var other in strip.Children) Tint(other, Unselected);
        Tint(holder, Selected);
        ui3deventListener?.Invoke(holder.SiblingIndex);
    }

    private static void Tint(Transform holder, Color color)
    {
        if (holder.Find("Image")?.GameObject.GetComponent<Image>() is { } image) image.Color = color;
    }
}
