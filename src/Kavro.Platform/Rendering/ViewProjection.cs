using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>
/// How a 3D view lands on the window: world-to-eye and eye-to-clip matrices and the window
/// rectangle (pixels, top-left origin, y down) the clip square fills. Drawing, picking and
/// projected rectangles all go through it, so what is picked is what is drawn.
/// </summary>
public readonly record struct ViewProjection(Matrix4x4 View, Matrix4x4 Projection, RectF Viewport, Vector3 Eye)
{
    /// <summary>A camera drawing into its viewport of a window of the given size.</summary>
    public static ViewProjection ForCamera(Camera camera, int screenWidth, int screenHeight)
    {
        var (x, y, width, height) = camera.PixelViewport(screenWidth, screenHeight);
        var view = camera.View;
        return new ViewProjection(view.View, view.Projection(width / (float)height), new RectF(x, screenHeight - y - height, width, height), view.Position);
    }

    public Matrix4x4 ViewProjectionMatrix => View * Projection;

    /// <summary>The window point of a world point, with its depth (0 near .. 1 far); null behind the eye.</summary>
    public Vector3? ToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3(Viewport.Min.X + (ndc.X + 1) / 2 * Viewport.Width, Viewport.Min.Y + (1 - ndc.Y) / 2 * Viewport.Height, ndc.Z);
    }

    /// <summary>The world ray under a window point, from the near plane into the view.</summary>
    public Ray ScreenRay(Vector2 screenPoint)
    {
        var x = (screenPoint.X - Viewport.Min.X) / Viewport.Width * 2 - 1;
        var y = 1 - (screenPoint.Y - Viewport.Min.Y) / Viewport.Height * 2;
        Matrix4x4.Invert(ViewProjectionMatrix, out var inverse);
        var near = Unproject(new Vector4(x, y, 0, 1), inverse);
        var far = Unproject(new Vector4(x, y, 1, 1), inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The window rectangle covering a world box, clipped to the viewport; null when none of it shows.</summary>
    public RectF? ScreenRect(Bounds box)
    {
        if (box.IsEmpty) return null;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            if (ToScreen(corner) is not { } p) continue;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        min = Vector2.Max(min, Viewport.Min);
        max = Vector2.Min(max, Viewport.Max);
        return max.X > min.X && max.Y > min.Y ? new RectF(min, max - min) : null;
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(clip, inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
