using System.Numerics;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// Shows a 3D model inside a user-interface holder: the holder's rectangle is the picture, the
/// model is drawn lit and depth-tested into an off-screen render framed on its bounds, and the
/// render takes its place in the interface's drawing order, so popups cover it. Models shown this
/// way are left out of the cameras' own pictures.
/// </summary>
public sealed class ModelView : Graphic, IModelHolder
{
    public ModelView() => RaycastTarget = false;

    /// <summary>The object drawn, with everything below it.</summary>
    public GameObject? Model { get; set; }
    public float FieldOfView { get; set; } = 30f;
    /// <summary>Direction from the model towards the viewer, in the model's own frame (its front by default).</summary>
    public Vector3 ViewDirection { get; set; } = new(0, 0.15f, 1);
    /// <summary>Extra room around the model's bounds (1 frames them tightly).</summary>
    public float Margin { get; set; } = 1.1f;
    public Color Background { get; set; } = Color.Clear;
    /// <summary>The light the model is drawn with; the model's scene's light when null. A picture in an
    /// interface that must not change with the world's day and night brings its own.</summary>
    public LightingEnvironment? Light { get; set; }

    /// <summary>
    /// Draws the model afresh every this many frames and shows the last picture in between; small
    /// thumbnails need not move at the full frame rate. Views are staggered so they take turns.
    /// </summary>
    public int RefreshInterval { get; set; } = 1;

    private int? phase;
    private int frames;

    /// <summary>True on the frames the model is to be drawn; called once a frame by the renderer with
    /// the view's place among the engine's views, which fixes its turn the first time.</summary>
    internal bool DueForRefresh(int order)
    {
        phase ??= order;
        return (frames++ + phase.Value) % Math.Max(1, RefreshInterval) == 0;
    }

    internal RenderTarget? Target { get; set; }

    /// <summary>What the picture in <see cref="Target"/> was drawn from, to tell when it is out of date.</summary>
    internal int? DrawnSignature { get; set; }

    private readonly List<MeshRenderer> meshes = [];

    /// <summary>Every active mesh renderer of the model with a mesh; the list is refilled at each read.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => Meshes();

    private List<MeshRenderer> Meshes()
    {
        meshes.Clear();
        Model?.CollectActiveInChildren(meshes);
        meshes.RemoveAll(static r => r.Mesh == null);
        return meshes;
    }

    /// <summary>The model's world box in its current pose.</summary>
    public Bounds ModelBounds
    {
        get
        {
            var box = Bounds.Empty;
            foreach (var r in Meshes()) box = box.Encapsulate(r.WorldBounds);
            return box;
        }
    }

    /// <summary>Whether the pointer picks the model's meshes (the part under it, which passes the press up its parents).</summary>
    public bool PickModel { get; set; } = true;

    /// <summary>A camera that fits the model into a picture of the given aspect. The fit follows the
    /// model's resting size, so a body that spins or dances keeps a steady frame.</summary>
    public Camera3D FramingCamera(float aspect)
    {
        var model = Model?.Transform;
        var (center, radius) = RestingExtent() ?? (model?.Position ?? Vector3.Zero, 1f);
        var vertical = FieldOfView * MathF.PI / 180f;
        var horizontal = 2 * MathF.Atan(MathF.Tan(vertical / 2) * aspect);
        var distance = radius * Margin / MathF.Sin(Math.Min(vertical, horizontal) / 2);
        var toViewer = Vector3.Normalize(model == null ? ViewDirection : Vector3.TransformNormal(ViewDirection, model.LocalToWorldMatrix));
        return new Camera3D(center + toViewer * distance, center, Vector3.UnitY, FieldOfView, distance / 100f, distance * 4f);
    }

    /// <summary>How the view lands on the window: its camera's matrices over the holder's rectangle.</summary>
    public ScreenProjection? Projection
    {
        get
        {
            var rect = UiLayout.ScreenRect(Rect);
            if (rect.Width < 1 || rect.Height < 1) return null;
            var aspect = rect.Width / rect.Height;
            var camera = FramingCamera(aspect);
            return new ScreenProjection(camera.View * camera.Projection(aspect), rect);
        }
    }

    /// <summary>The part of the model under a window point (the nearest mesh), or null.</summary>
    public GameObject? HitTest(Vector2 screenPoint) =>
        Projection is { } p && p.ScreenRay(screenPoint) is { } ray ? MeshRaycast.Nearest(Renderers, ray)?.GameObject : null;

    /// <summary>Where <paramref name="part"/> (the model or anything in it) shows on the window, within the holder's rectangle.</summary>
    public RectF? ScreenRectOf(GameObject part)
    {
        var parts = new List<MeshRenderer>();
        part.CollectActiveInChildren(parts);
        var box = Bounds.Empty;
        foreach (var r in parts)
            if (r.Mesh != null) box = box.Encapsulate(r.WorldBounds);
        return Projection?.ScreenRect(box);
    }

    // Centre and radius of the model at rest: each part is measured in the frame of the model's child
    // it hangs under, leaving out that child's turn, so spinning and posing do not change them.
    private (Vector3 Center, float Radius)? RestingExtent()
    {
        if (Model is not { } model) return null;
        var root = model.Transform;
        var box = Bounds.Empty;
        foreach (var r in Meshes())
        {
            var top = r.Transform;
            while (top != root && top.Parent != root) top = top.Parent!;
            var inModel = Matrix4x4.Identity;
            if (top != root)
            {
                Matrix4x4.Invert(top.LocalToWorldMatrix, out var worldToTop);
                inModel = r.Transform.LocalToWorldMatrix * worldToTop * Matrix4x4.CreateScale(top.LocalScale) * Matrix4x4.CreateTranslation(top.LocalPosition);
            }
            var subs = r.Mesh!.SubMeshes;
            for (var i = 0; i < subs.Count; i++) box = box.Encapsulate(subs[i].Bounds.Transform(inModel));
        }
        if (box.IsEmpty) return null;
        var scale = root.LossyScale;
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return (root.TransformPoint(box.Center), Math.Max(box.Size.Length() / 2 * largest, 0.01f));
    }

    protected override void OnDestroy()
    {
        Target?.Dispose();
        Target = null;
    }
}
