using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>A visible user-interface element with a colour; it can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer stops at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies the colour; widgets use it to show presses without touching <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform Rect => GameObject.RectTransform
                                 ?? throw new InvalidOperationException($"\"{GameObject.Path}\" has no rect transform.");

    /// <summary>Colour with the tint and the alpha of every <see cref="CanvasGroup"/> above it applied.</summary>
    public Color EffectiveColor
    {
        get
        {
            var a = Color.A * Tint.A;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return new Color(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, a);
        }
    }
}
