using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Physics;

/// <summary>How a 3D view lands on the window: its world-to-clip matrix and the window rectangle
/// (pixels, top-left corner, y down) the picture fills. Picking and pointing go through it.</summary>
public readonly record struct ScreenProjection(Matrix4x4 WorldToClip, RectF Viewport)
{
    /// <summary>A camera's view over its part of a window of the given size.</summary>
    public static ScreenProjection Of(Camera camera, int screenWidth, int screenHeight)
    {
        var v = camera.Viewport;
        var rect = new RectF(v.Min.X * screenWidth, (1 - v.Max.Y) * screenHeight, Math.Max(1, v.Width * screenWidth), Math.Max(1, v.Height * screenHeight));
        var view = camera.View;
        return new ScreenProjection(view.View * view.Projection(rect.Width / rect.Height), rect);
    }

    /// <summary>Window pixels of a world point, or null when it is behind the eye.</summary>
    public Vector2? ToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), WorldToClip);
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2(Viewport.Min.X + (ndc.X + 1) / 2 * Viewport.Width, Viewport.Min.Y + (1 - ndc.Y) / 2 * Viewport.Height);
    }

    /// <summary>The world ray through a window point, or null when the point is outside the picture.</summary>
    public Ray? ScreenRay(Vector2 screenPoint)
    {
        if (!Viewport.Contains(screenPoint) || !Matrix4x4.Invert(WorldToClip, out var inverse)) return null;
        var ndc = new Vector2((screenPoint.X - Viewport.Min.X) / Viewport.Width * 2 - 1, 1 - (screenPoint.Y - Viewport.Min.Y) / Viewport.Height * 2);
        var near = Unproject(new Vector3(ndc, 0), inverse);
        var far = Unproject(new Vector3(ndc, 1), inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The window rectangle covering a world box, cut to the picture; null when it does not show
    /// or reaches behind the eye.</summary>
    public RectF? ScreenRect(Bounds box)
    {
        if (box.IsEmpty) return null;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            if (ToScreen(corner) is not { } p) return null;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        min = Vector2.Max(min, Viewport.Min);
        max = Vector2.Min(max, Viewport.Max);
        return max.X > min.X && max.Y > min.Y ? new RectF(min, max - min) : null;
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(new Vector4(ndc, 1), inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
