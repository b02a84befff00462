using System.Numerics;

namespace Kavro.Platform.Cameras;

/// <summary>A moment of a camera path: at <see cref="Time"/> seconds the camera stands at
/// <see cref="Position"/> looking at <see cref="LookAt"/>.</summary>
public readonly record struct CameraKeyframe(float Time, Vector3 Position, Vector3 LookAt, float FieldOfView = 50f);
