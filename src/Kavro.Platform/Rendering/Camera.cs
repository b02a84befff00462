using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward (+Z) axis. Enabled cameras
/// draw in <see cref="Depth"/> order; the one tagged "MainCamera" is the main camera.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Lower depths draw first; a later camera draws over an earlier one.</summary>
    public float Depth { get; set; }
    /// <summary>Colour the picture starts from; null keeps what is there (draws over the earlier cameras).</summary>
    public Color? ClearColor { get; set; } = new Color(0.55f, 0.72f, 0.9f);

    /// <summary>The part of the picture drawn into, as fractions from the lower-left corner.</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary><see cref="Viewport"/> in pixels of a picture of the given size.</summary>
    public (int X, int Y, int Width, int Height) PixelViewport(int width, int height)
    {
        var x = (int)MathF.Round(Viewport.Min.X * width);
        var y = (int)MathF.Round(Viewport.Min.Y * height);
        return (x, y, Math.Max(1, (int)MathF.Round(Viewport.Max.X * width) - x), Math.Max(1, (int)MathF.Round(Viewport.Max.Y * height) - y));
    }

    public Camera3D View => Camera3D.FromTransform(Transform.LocalToWorldMatrix, FieldOfView, NearClip, FarClip);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main(Engine engine)
    {
        var cameras = enabled ??= [];
        cameras.Clear();
        engine.Scenes.CollectActive(cameras);
        foreach (var c in cameras)
            if (c.GameObject.Tag == MainCameraTag) return c;
        return cameras.Count > 0 ? cameras[0] : null;
    }

    // Reused by every look-up, which pointer moves make.
    [ThreadStatic] private static List<Camera>? enabled;
}
