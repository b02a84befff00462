using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// The small camera of a model standing in an interface rectangle. The model's box is measured in
/// its own frame (its turning and scaling left out), so a spinning or dancing body keeps a steady
/// frame and a rescaled body shows its new size.
/// </summary>
public static class ModelFraming
{
    /// <summary>The view of <paramref name="root"/> (a direct child of <paramref name="holder"/>), or null when there is nothing to show.</summary>
    public static ViewProjection? Of(RectTransform holder, GameObject root)
    {
        var rect = UiLayout.ScreenRect(holder);
        if (rect.Width < 1 || rect.Height < 1) return null;
        var settings = holder.GameObject.GetComponent<ModelView>() ?? ModelView.Default;
        var local = settings.Fit == ModelFit.CanvasUnits ? CanvasUnits(holder, rect) : Contain(settings, root, rect.Width / rect.Height);
        if (local is not { } frame) return null;

        var holderWorld = holder.LocalToWorldMatrix;
        Matrix4x4.Invert(holderWorld, out var worldToHolder);
        var view = worldToHolder * Camera3D.LookAt(frame.Eye, frame.Eye + Vector3.UnitZ).View;
        var projection = settings.FieldOfView > 0 && settings.Fit == ModelFit.Contain
            ? Matrix4x4.CreatePerspectiveFieldOfView(settings.FieldOfView * MathF.PI / 180f, frame.Size.X / frame.Size.Y, frame.Near, frame.Far)
            : Matrix4x4.CreateOrthographic(frame.Size.X, frame.Size.Y, frame.Near, frame.Far);
        return new ViewProjection(view, projection, rect, Vector3.Transform(frame.Eye, holderWorld));
    }

    /// <summary>The box of the root's active meshes at rest, in the holder's frame without the root's turn and scale.</summary>
    public static Bounds RestingBox(GameObject root)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var worldToRoot);
        var box = Bounds.Empty;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            var toRoot = r.Transform.LocalToWorldMatrix * worldToRoot;
            foreach (var sub in mesh.SubMeshes) box = box.Encapsulate(sub.Data.Bounds.Transform(toRoot));
        }
        return box.IsEmpty ? box : box.Transform(Matrix4x4.CreateTranslation(root.Transform.LocalPosition));
    }

    private static Frame? Contain(ModelView settings, GameObject root, float aspect)
    {
        var box = RestingBox(root);
        if (box.IsEmpty) return null;
        var pad = Math.Clamp(settings.Padding, -1f, 0.45f);
        var height = settings.ViewHeight ?? MathF.Max(box.Size.Y, box.Size.X / aspect) / (1 - 2 * pad);
        var size = new Vector2(height * aspect, height);
        var margin = new Vector2(pad * height);
        var align = settings.Alignment;
        var anchor = new Vector2(box.Min.X, box.Min.Y) + new Vector2(box.Size.X, box.Size.Y) * align;
        var centre = anchor - margin - (size - 2 * margin) * align + size / 2;

        var s = root.Transform.LocalScale;
        var reach = box.Size.Length() * MathF.Max(1, MathF.Max(s.X, MathF.Max(s.Y, s.Z))) + 1;
        // A perspective view fits the rectangle at the depth of the box's centre.
        var distance = settings.FieldOfView > 0 ? height / 2 / MathF.Tan(settings.FieldOfView * MathF.PI / 360f) : 2 * reach;
        var eye = new Vector3(centre, box.Center.Z - distance);
        return new Frame(eye, size, MathF.Max(0.01f, distance - reach), distance + reach);
    }

    private static Frame? CanvasUnits(RectTransform holder, RectF rect)
    {
        var k = UiLayout.CanvasOf(holder.GameObject)?.ScaleFactor ?? 1f;
        var scale = holder.LossyScale;
        var size = new Vector2(rect.Width / (k * MathF.Abs(scale.X)), rect.Height / (k * MathF.Abs(scale.Y)));
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y)) return null;
        var centre = (new Vector2(0.5f) - holder.Pivot) * size;
        const float depth = 5000f;
        return new Frame(new Vector3(centre, -depth), size, 1f, 2 * depth);
    }

    /// <summary>The eye in the holder's frame, the view's size in holder units and its depth range.</summary>
    private readonly record struct Frame(Vector3 Eye, Vector2 Size, float Near, float Far);
}
