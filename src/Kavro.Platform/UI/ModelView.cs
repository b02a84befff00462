using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// Optional framing for the 3D models standing in this interface rectangle. Without it a model is
/// shown orthographically, centred and fitted with a small margin.
/// </summary>
public sealed class ModelView : Component
{
    internal static readonly ModelView Default = new();

    public ModelFit Fit { get; set; } = ModelFit.Contain;
    /// <summary>Vertical field of view in degrees; 0 for an orthographic view.</summary>
    public float FieldOfView { get; set; }
    /// <summary>Margin on each side, as a fraction of the rectangle's height.</summary>
    public float Padding { get; set; } = 0.05f;
    /// <summary>Model units shown over the rectangle's height; null fits the model's resting box.</summary>
    public float? ViewHeight { get; set; }
    /// <summary>Which point of the model's box meets the same point of the rectangle: (0.5, 0) stands it on the bottom edge.</summary>
    public Vector2 Alignment { get; set; } = new(0.5f, 0.5f);
}
