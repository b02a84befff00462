using System.Numerics;

namespace Kavro.Platform.Rendering;

/// <summary>A perspective view: eye, point looked at, up, vertical field of view in degrees and clip distances.</summary>
public readonly record struct Camera3D(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView = 60f, float Near = 0.05f, float Far = 1000f)
{
    public static Camera3D LookAt(Vector3 position, Vector3 target, float fieldOfView = 60f) =>
        new(position, target, Vector3.UnitY, fieldOfView);

    /// <summary>The view of a camera placed by <paramref name="localToWorld"/>, looking along its
    /// local +Z with its local +Y as up.</summary>
    public static Camera3D FromTransform(Matrix4x4 localToWorld, float fieldOfView, float near, float far)
    {
        var position = localToWorld.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, localToWorld));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorld));
        return new Camera3D(position, position + forward, up, fieldOfView, near, far);
    }

    /// <summary>World to eye space. The scene graph's frames are left-handed in use (right = up x
    /// forward, forward = +Z), so the view mirrors Z: +X of a camera shows on the screen's right.</summary>
    public Matrix4x4 View
    {
        get
        {
            var f = Vector3.Normalize(Target - Position);
            var r = Vector3.Cross(Up, f);
            r = r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : Vector3.UnitX;
            var u = Vector3.Cross(f, r);
            var world = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, Position.X, Position.Y, Position.Z, 1);
            Matrix4x4.Invert(world, out var inverse);
            return inverse * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);
}
