using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// Shows a 3D model inside a user-interface holder: the holder's rectangle is the picture, the
/// model is drawn lit and depth-tested into an off-screen render framed on its bounds, and the
/// render takes its place in the interface's drawing order, so popups cover it. Models shown this
/// way are left out of the cameras' own pictures.
/// </summary>
public sealed class ModelView : Graphic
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

    internal RenderTarget? Target { get; set; }

    /// <summary>Every active mesh renderer of the model.</summary>
    public IEnumerable<MeshRenderer> Renderers =>
        Model is { ActiveInHierarchy: true } m ? m.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.Mesh != null) : [];

    public Bounds ModelBounds => Renderers.Aggregate(Bounds.Empty, (b, r) => b.Encapsulate(r.WorldBounds));

    /// <summary>A camera that fits the model's bounds into a picture of the given aspect.</summary>
    public Camera3D FramingCamera(float aspect)
    {
        var bounds = ModelBounds;
        var model = Model?.Transform;
        var center = bounds.IsEmpty ? model?.Position ?? Vector3.Zero : bounds.Center;
        var radius = bounds.IsEmpty ? 1f : Math.Max(bounds.Size.Length() / 2, 0.01f);
        var vertical = FieldOfView * MathF.PI / 180f;
        var horizontal = 2 * MathF.Atan(MathF.Tan(vertical / 2) * aspect);
        var distance = radius * Margin / MathF.Sin(Math.Min(vertical, horizontal) / 2);
        var toViewer = Vector3.Normalize(model == null ? ViewDirection : Vector3.TransformNormal(ViewDirection, model.LocalToWorldMatrix));
        return new Camera3D(center + toViewer * distance, center, Vector3.UnitY, FieldOfView, distance / 100f, distance * 4f);
    }

    /// <summary>The models held by active views of the engine, which the cameras skip.</summary>
    public static HashSet<Transform> HeldModels(Host.Engine engine) =>
        engine.Scenes.FindComponents<ModelView>().Where(v => v.IsActiveAndEnabled && v.Model != null)
            .Select(v => v.Model!.Transform).ToHashSet();

    /// <summary>True when <paramref name="go"/> belongs to one of <paramref name="held"/>.</summary>
    public static bool IsHeld(GameObject go, HashSet<Transform> held)
    {
        if (held.Count == 0) return false;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (held.Contains(t)) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        Target?.Dispose();
        Target = null;
    }
}
