using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>Hair styles, beards and moustaches: each one mesh on the head bone, modelled round the
/// head centre and distinct in silhouette so they read at thumbnail size.</summary>
public static class HairMeshes
{
    private const float Front = MathF.PI / 2;

    /// <summary>A moustache's one blend shape: at full weight it sits out on a face photo.</summary>
    public const int OverPhotoShape = 0;

    public static IReadOnlyDictionary<string, Mesh> All { get; } = Build();

    private static Dictionary<string, MeshData> HeadSpace() => new()
    {
        // Short neat cut with a side-swept fringe.
        ["Men-Hair-1"] = MeshData.Merge(Cap(1.06f, 1.05f, 0.45f),
            Shapes.Ellipsoid(new Vector3(0.15f, 0.05f, 0.07f), new Vector3(0.05f, 0.19f, 0.15f))),
        // Spikes all over the crown.
        ["Men-Hair-2"] = MeshData.Merge([Cap(1.05f, 1.0f, 0.4f), .. Spikes()]),
        // Big rounded quiff at the front.
        ["Men-Hair-3"] = MeshData.Merge(Cap(1.05f, 0.95f, 0.5f),
            MeshBuilder.Capsule(0.075f, 0.34f, 20, 6).Transformed(Matrix4x4.CreateRotationZ(Front)).Translated(new Vector3(0, 0.225f, 0.1f))),
        // Tight curls: bumps over the whole crown.
        ["Men-Hair-4"] = MeshData.Merge([Cap(1.04f, 1.15f, 0.35f), .. Curls()]),
        // Long straight hair falling behind the shoulders, with bangs.
        ["Women-Hair-1"] = MeshData.Merge(Cap(1.06f, 1.1f, 0.4f),
            Shapes.Ellipsoid(new Vector3(0.27f, 0.3f, 0.13f), new Vector3(0, -0.12f, -0.13f), 24, 14),
            Bangs()),
        // Two pigtails with ties.
        ["Women-Hair-2"] = MeshData.Merge(Cap(1.06f, 1.1f, 0.4f), Bangs(),
            Pigtail(1), Pigtail(-1)),
        // A round bun on top.
        ["Women-Hair-3"] = MeshData.Merge(Cap(1.06f, 1.1f, 0.3f), Bangs(),
            Shapes.Ellipsoid(new Vector3(0.11f, 0.1f, 0.11f), new Vector3(0, 0.29f, -0.06f)),
            MeshBuilder.Torus(0.08f, 0.022f, 10, 24).Transformed(Matrix4x4.CreateRotationX(Front)).Translated(new Vector3(0, 0.225f, -0.04f))),
        // A bob that frames the face down to the jaw.
        ["Women-Hair-4"] = MeshData.Merge(
            Shapes.HeadShell(1.09f, Front + 0.95f, MathF.Tau - 1.9f, 0, 2.05f),
            Cap(1.09f, 0.9f, 0.25f), Bangs()),

        ["Beard-1"] = Shapes.HeadShell(1.05f, Front - 1.45f, 2.9f, 2.12f, 0.9f),
        ["Beard-2"] = Shapes.OnHeadSurface(Shapes.Ellipsoid(new Vector3(0.045f, 0.06f, 0.04f), Vector3.Zero, 16, 10), 0, -0.2f, 0.01f),
        ["Beard-3"] = Shapes.HeadShell(1.045f, Front - 1.55f, 3.1f, 2.35f, 0.45f),
        ["Beard-4"] = MeshData.Merge(Shapes.HeadShell(1.04f, Front - 1.0f, 2.0f, 2.2f, 0.7f),
            MeshBuilder.Cone(0.085f, 0.2f, 18).Transformed(Matrix4x4.CreateRotationX(MathF.PI + 0.35f)).Translated(new Vector3(0, -0.3f, 0.17f))),
        // Mutton chops down both cheeks.
        ["Beard-5"] = MeshData.Merge(Chop(1), Chop(-1)),

        ["Mustache-1"] = MeshData.Merge(Tuft(0.03f, 0.0f), Tuft(-0.03f, 0.0f)),
        ["Mustache-2"] = MeshData.Merge(Tuft(0.025f, 0.1f), Tuft(-0.025f, -0.1f), Curl(1), Curl(-1)),
        ["Mustache-3"] = Shapes.OnHeadSurface(MeshBuilder.Capsule(0.007f, 0.12f, 10, 3).Transformed(Matrix4x4.CreateRotationZ(Front)), 0, -0.075f, 0.006f),
        // Walrus: three bushy lobes drooping over the mouth.
        ["Mustache-4"] = MeshData.Merge(
            Shapes.OnHeadSurface(Shapes.Ellipsoid(new Vector3(0.04f, 0.03f, 0.025f), Vector3.Zero, 14, 8), 0, -0.075f, 0.012f),
            Shapes.OnHeadSurface(Shapes.Ellipsoid(new Vector3(0.042f, 0.036f, 0.025f), Vector3.Zero, 14, 8), 0.045f, -0.088f, 0.01f),
            Shapes.OnHeadSurface(Shapes.Ellipsoid(new Vector3(0.042f, 0.036f, 0.025f), Vector3.Zero, 14, 8), -0.045f, -0.088f, 0.01f)),
    };

    // Only moustaches are worn inside the photo's outline; hair and beards frame it.
    private static Dictionary<string, Mesh> Build() =>
        HeadSpace().ToDictionary(p => p.Key, p => new RigMeshBuilder().Add(p.Value.AtHead(), BodyRig.Head)
            .Build(p.Key, p.Key.StartsWith("Mustache", StringComparison.Ordinal) ? subMeshes => [HeadMeshes.OverPhoto(subMeshes)] : null));

    // The crown shell every style starts from, lower at the back than over the forehead.
    private static MeshData Cap(float scale, float depth, float tilt) => Shapes.HeadShell(scale, 0, MathF.Tau, 0, depth, tilt);

    private static MeshData Bangs() =>
        Shapes.HeadShell(1.075f, Front - 0.85f, 1.7f, 0.55f, 0.45f);

    private static IEnumerable<MeshData> Spikes()
    {
        for (var i = 0; i < 9; i++)
        {
            var phi = MathF.Tau * i / 9;
            var lean = i % 2 == 0 ? 0.75f : 0.45f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(phi) * MathF.Sin(lean), MathF.Cos(lean), MathF.Sin(phi) * MathF.Sin(lean)));
            yield return MeshBuilder.Cone(0.06f, 0.17f, 12).Transformed(Shapes.AlignY(dir) * Matrix4x4.CreateTranslation(dir * 0.26f));
        }
        yield return MeshBuilder.Cone(0.065f, 0.18f, 12).Translated(new Vector3(0, 0.31f, 0));
    }

    private static IEnumerable<MeshData> Curls()
    {
        for (var ring = 0; ring < 4; ring++)
        {
            var theta = 0.15f + ring * 0.3f;
            var count = ring == 0 ? 4 : 8 + ring * 3;
            for (var i = 0; i < count; i++)
            {
                var phi = MathF.Tau * (i + ring * 0.5f) / count;
                var n = new Vector3(-MathF.Cos(phi) * MathF.Sin(theta), MathF.Cos(theta), MathF.Sin(phi) * MathF.Sin(theta));
                yield return MeshBuilder.Sphere(0.05f, 10, 6).Translated(n * Shapes.HeadRadii * 1.06f);
            }
        }
    }

    private static MeshData Pigtail(float side) => MeshData.Merge(
        MeshBuilder.Capsule(0.065f, 0.3f, 16, 5).Transformed(Matrix4x4.CreateRotationZ(side * 0.5f)).Translated(new Vector3(side * 0.34f, -0.04f, -0.04f)),
        MeshBuilder.Torus(0.04f, 0.018f, 8, 16).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationZ(side * 0.5f))
            .Translated(new Vector3(side * 0.28f, 0.06f, -0.04f)).Tinted(new Color(1f, 0.45f, 0.6f)));

    private static MeshData Chop(float side) => Shapes.OnHeadSurface(
        Shapes.Ellipsoid(new Vector3(0.05f, 0.085f, 0.025f), Vector3.Zero, 16, 10).Transformed(Matrix4x4.CreateRotationZ(side * 0.25f)),
        side * 0.19f, -0.07f, 0.012f);

    private static MeshData Tuft(float x, float tilt) => Shapes.OnHeadSurface(
        Shapes.Ellipsoid(new Vector3(0.045f, 0.02f, 0.016f), Vector3.Zero, 14, 8).Transformed(Matrix4x4.CreateRotationZ(-MathF.Sign(x) * (0.25f + tilt))),
        x, -0.072f, 0.008f);

    private static MeshData Curl(float side) =>
        MeshBuilder.Torus(0.018f, 0.007f, 6, 16, MathF.PI * 1.4f).Transformed(Matrix4x4.CreateRotationZ(side > 0 ? -0.3f : MathF.PI + 0.3f))
            .Translated(new Vector3(side * 0.085f, -0.06f, 0.22f));
}
