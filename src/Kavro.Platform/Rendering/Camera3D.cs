using System.Numerics;

namespace Kavro.Platform.Rendering;

/// <summary>A perspective view: eye, point looked at, up, vertical field of view in degrees and clip distances.</summary>
public readonly record struct Camera3D(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView = 60f, float Near = 0.05f, float Far = 1000f)
{
    public static Camera3D LookAt(Vector3 position, Vector3 target, float fieldOfView = 60f) =>
        new(position, target, Vector3.UnitY, fieldOfView);

    /// <summary>The view of a camera placed by <paramref name="localToWorld"/>, looking along its
    /// forward axis <paramref name="localForward"/> with its local +Y as up.</summary>
    public static Camera3D FromTransform(Matrix4x4 localToWorld, Vector3 localForward, float fieldOfView, float near, float far)
    {
        var position = localToWorld.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(localForward, localToWorld));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorld));
        return new Camera3D(position, position + forward, up, fieldOfView, near, far);
    }

    public Matrix4x4 View => Matrix4x4.CreateLookAt(Position, Target, Up);

    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);
}
