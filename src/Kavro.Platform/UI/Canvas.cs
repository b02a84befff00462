using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// Root of a user-interface tree drawn over the 3D picture. Its rectangle is the window scaled
/// from a reference resolution, blending between matching the width and the height.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 scales with the width, 1 with the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Canvases with a higher order are drawn later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = MathF.Log2(Engine.ScreenWidth / ReferenceResolution.X);
            var h = MathF.Log2(Engine.ScreenHeight / ReferenceResolution.Y);
            return MathF.Pow(2, w + (h - w) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas rectangle in canvas units.</summary>
    public RectF Rect
    {
        get
        {
            var s = ScaleFactor;
            return new RectF(0, 0, Engine.ScreenWidth / s, Engine.ScreenHeight / s);
        }
    }

    /// <summary>Converts a canvas point (y up) into window pixels (y down).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint)
    {
        var s = ScaleFactor;
        return new Vector2(canvasPoint.X * s, Engine.ScreenHeight - canvasPoint.Y * s);
    }
}
