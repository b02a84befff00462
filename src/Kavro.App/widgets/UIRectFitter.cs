using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Widgets;

/// <summary>Resets a placed element to its anchors and natural size on its first frame.</summary>
public class UIRectFitter : Component
{
    protected override void Start()
    {
        if (GameObject.RectTransform is { } rect) rect.AnchoredPosition3D = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }
}
