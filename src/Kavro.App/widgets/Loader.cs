using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Widgets;

/// <summary>The busy indicator: turns its icon about the forward axis at 360 degrees a second.</summary>
public class Loader : Component
{
    private Vector3 rotationEuler;

    protected override void Update()
    {
        rotationEuler += new Vector3(0, 0, 1) * 360f * Time.DeltaTime;
        Transform.Rotation = EulerMath.FromEuler(rotationEuler);
    }
}
