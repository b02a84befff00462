using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Art;

/// <summary>Spins its object about its own axes by the given degrees per second (a fan, a sign, a wheel).</summary>
public class Rotator : Component
{
    public float xSpeed, ySpeed, zSpeed;

    protected override void Update() =>
        Transform.Rotation *= EulerMath.FromEuler(new Vector3(xSpeed, ySpeed, zSpeed) * Time.DeltaTime);
}
