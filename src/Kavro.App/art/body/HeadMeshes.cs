using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.BodyRig;

namespace Kavro.App.Art;

/// <summary>The skin mesh "Head" (head with mouth and brows, ears and nose, hands, neck and
/// limbs: four materials, all skin-coloured, and a fifth for the mouth and brows drawn again over a
/// face photo), the eyes, and the face-photo patch.</summary>
public static class HeadMeshes
{
    public const int Large = 0, Medium = 1, Small = 2, Smile = 3, Angry = 4, Sad = 5;

    /// <summary>The skin mesh's material slot of the mouth and brows that sit on the photo; the body
    /// has only the four skin materials, so they are not drawn, while no photo shows.</summary>
    public const int OverPhotoSlot = 4;

    /// <summary>How far the photo patch stands off the head: it clears the nose and the eyes.</summary>
    public const float PhotoLift = 0.034f;

    private static readonly Color MouthColor = new(0.55f, 0.13f, 0.13f);
    private static readonly Color BrowColor = new(0.32f, 0.2f, 0.13f);

    /// <summary>Mouth outline: half width, top and bottom heights, corner lift; brows: tilt and lift.</summary>
    private readonly record struct Expression(float HalfWidth, float Top, float Bottom, float Curve, float BrowTilt, float BrowLift);

    private static readonly Expression Rest = new(0.05f, 0.006f, 0.012f, 0.016f, 0, 0);

    private static readonly Expression[] Shapes6 =
    [
        new(0.06f, 0.03f, 0.06f, 0.004f, 0, 0.01f),     // large mouth
        new(0.055f, 0.018f, 0.036f, 0.008f, 0, 0.005f), // medium mouth
        new(0.028f, 0.02f, 0.026f, 0f, 0, 0),           // small mouth
        new(0.075f, 0.004f, 0.05f, 0.032f, -0.1f, 0.012f), // smile
        new(0.048f, 0.008f, 0.008f, -0.022f, 0.42f, -0.012f), // angry
        new(0.048f, 0.01f, 0.012f, -0.038f, -0.38f, 0.008f),  // sad
    ];

    public static readonly string[] BlendShapeNames = ["MouthLarge", "MouthMedium", "MouthSmall", "Smile", "Angry", "Sad"];

    public static Mesh Skin { get; } = BuildSkin();
    public static Mesh Eyes { get; } = BuildEyes();
    /// <summary>Modelled round the head centre, for the "Face" object under "Bone.002_end".</summary>
    public static Mesh FacePatch { get; } = new("FacePatch", BuildFacePatch());

    // An oval sticker over the cartoon features, following the head's curve. Seen from the
    // front the head's +X side is on the viewer's left, so U runs from +X to -X (unmirrored).
    private static MeshData BuildFacePatch()
    {
        const int rings = 10, segments = 32;
        const float halfWidth = 0.175f, halfHeight = 0.2f;
        var patch = new MeshData();
        for (var r = 0; r <= rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var (cx, cy) = (r / (float)rings * MathF.Cos(a), r / (float)rings * MathF.Sin(a));
                var (p, n) = Shapes.OnHead(cx * halfWidth, cy * halfHeight - 0.02f);
                patch.AddVertex(p + n * PhotoLift, n, new Vector2(0.5f - cx / 2, 0.5f - cy / 2));
                if (r == 0) break;
            }
        }
        for (var s = 0; s < segments; s++) patch.AddTriangle(0, 1 + s, 1 + (s + 1) % segments);
        for (var r = 1; r < rings; r++)
        {
            int inner = 1 + (r - 1) * segments, outer = 1 + r * segments;
            for (var s = 0; s < segments; s++)
            {
                var t = (s + 1) % segments;
                patch.AddQuad(inner + s, outer + s, outer + t, inner + t);
            }
        }
        return patch;
    }

    /// <summary>Offsets that lift a body-space piece worn on the face by the photo's depth, so it
    /// shows over the photo; a blend shape of that piece's mesh.</summary>
    public static BlendShape OverPhoto(IReadOnlyList<SubMesh> subMeshes) =>
        new("OverPhoto", [.. subMeshes.Select(s => (Vector3[]?)[.. s.Data.Positions.Select(p =>
        {
            var onHead = p - Shapes.HeadCentre;
            return Shapes.OnHead(onHead.X, onHead.Y).Normal * PhotoLift;
        })])]);

    // The face features sit on the head, or further out on the photo by the given lift.
    private static MeshData Features(Expression e, float lift) => MeshData.Merge(Mouth(e, lift), Brow(e, 1, lift), Brow(e, -1, lift)).AtHead();

    private static MeshData HeadFeatures(Expression e) =>
        MeshData.Merge(Shapes.Ellipsoid(Shapes.HeadRadii, Vector3.Zero, 40, 28).AtHead(), Features(e, 0));

    // A disc of rings whose outline the expression shapes; same topology for every expression.
    private static MeshData Mouth(Expression e, float lift)
    {
        const int rings = 4, segments = 20;
        var mesh = new MeshData();
        for (var r = 0; r <= rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var (sx, ty) = (r / (float)rings * MathF.Cos(a), r / (float)rings * MathF.Sin(a));
                var x = sx * e.HalfWidth;
                var y = -0.105f + ty * (ty > 0 ? e.Top : e.Bottom) + e.Curve * sx * sx;
                var (p, n) = Shapes.OnHead(x, y);
                mesh.AddVertex(p + n * (0.003f + lift), n, new Vector2(0.5f + sx / 2, 0.5f - ty / 2));
                if (r == 0) break;
            }
        }
        for (var s = 0; s < segments; s++) mesh.AddTriangle(0, 1 + s, 1 + (s + 1) % segments);
        for (var r = 1; r < rings; r++)
        {
            int inner = 1 + (r - 1) * segments, outer = 1 + r * segments;
            for (var s = 0; s < segments; s++)
            {
                var t = (s + 1) % segments;
                mesh.AddQuad(inner + s, outer + s, outer + t, inner + t);
            }
        }
        return mesh.Tinted(MouthColor);
    }

    private static MeshData Brow(Expression e, float side, float lift)
    {
        var bar = MeshBuilder.Capsule(0.011f, 0.075f, 12, 4)
            .Transformed(Matrix4x4.CreateRotationZ(MathF.PI / 2 + side * (-0.1f + e.BrowTilt)))
            .Scaled(new Vector3(1, 1, 0.45f));
        return Shapes.OnHeadSurface(bar, side * 0.1f, 0.085f + e.BrowLift, 0.004f + lift).Tinted(BrowColor);
    }

    private static Mesh BuildSkin()
    {
        var rig = new RigMeshBuilder();
        rig.Add(HeadFeatures(Rest), Head, 0);
        rig.Add(Features(Rest, PhotoLift), Head, OverPhotoSlot);

        var ear = Shapes.Ellipsoid(new Vector3(0.03f, 0.055f, 0.04f), Vector3.Zero, 14, 10);
        var nose = Shapes.OnHeadSurface(Shapes.Ellipsoid(new Vector3(0.03f, 0.024f, 0.024f), Vector3.Zero, 14, 10), 0, -0.035f, 0.006f);
        rig.Add(MeshData.Merge(ear.Translated(new Vector3(0.255f, 0, 0)), ear.Translated(new Vector3(-0.255f, 0, 0)),
            nose.Tinted(new Color(1f, 0.9f, 0.88f))).AtHead(), Head, 1);

        foreach (var (hand, side) in new[] { (RightHand, 1f), (LeftHand, -1f) })
        {
            var centre = RestPosition(hand == RightHand ? RightHandEnd : LeftHandEnd);
            var mitten = MeshData.Merge(
                Shapes.Ellipsoid(new Vector3(0.05f, 0.055f, 0.045f), centre),
                Shapes.Limb(centre + new Vector3(-side * 0.025f, 0.01f, 0.03f), centre + new Vector3(-side * 0.04f, -0.01f, 0.045f), 0.017f));
            rig.Add(mitten, hand, 2);
        }

        rig.Add(MeshData.Merge(Shapes.Limb(new Vector3(0, 0.68f, 0), new Vector3(0, 0.77f, 0), 0.06f),
            Shapes.Ellipsoid(new Vector3(0.14f, 0.06f, 0.11f), new Vector3(0, 0.66f, 0))), Chest, 3);
        foreach (var (upper, fore, thigh, shin, foot) in new[]
                 { (RightUpperArm, RightForearm, RightThigh, RightShin, RightFoot), (LeftUpperArm, LeftForearm, LeftThigh, LeftShin, LeftFoot) })
        {
            rig.Add(Shapes.Limb(RestPosition(upper), RestPosition(fore), 0.042f), upper, 3);
            rig.Add(Shapes.Limb(RestPosition(fore), RestPosition(fore + 1), 0.037f), fore, 3);
            rig.Add(Shapes.Limb(RestPosition(thigh), RestPosition(shin), 0.05f), thigh, 3);
            rig.Add(Shapes.Limb(RestPosition(shin), RestPosition(foot), 0.045f), shin, 3);
            rig.Add(Shapes.Ellipsoid(new Vector3(0.05f, 0.035f, 0.08f), RestPosition(foot) + new Vector3(0, -0.025f, 0.025f)), foot, 3);
        }

        // Each expression moves both the features on the skin and those over the photo.
        return rig.Build("Head", subMeshes =>
        {
            var skin = subMeshes.ToList().FindIndex(s => s.MaterialIndex == 0);
            var overPhoto = subMeshes.ToList().FindIndex(s => s.MaterialIndex == OverPhotoSlot);
            return [.. Shapes6.Select((e, i) =>
            {
                var deltas = new Vector3[subMeshes.Count][];
                deltas[skin] = Offsets(subMeshes[skin].Data, HeadFeatures(e));
                deltas[overPhoto] = Offsets(subMeshes[overPhoto].Data, Features(e, PhotoLift));
                return new BlendShape(BlendShapeNames[i], deltas);
            })];
        });
    }

    private static Vector3[] Offsets(MeshData rest, MeshData shaped) => [.. shaped.Positions.Select((p, v) => p - rest.Positions[v])];

    private static Mesh BuildEyes()
    {
        var eye = MeshData.Merge(
            Shapes.Ellipsoid(new Vector3(0.036f, 0.05f, 0.014f), Vector3.Zero, 18, 12).Tinted(new Color(0.08f, 0.06f, 0.1f)),
            Shapes.Ellipsoid(new Vector3(0.012f, 0.014f, 0.006f), new Vector3(0.011f, 0.018f, 0.011f), 10, 6),
            Shapes.Ellipsoid(new Vector3(0.006f, 0.006f, 0.004f), new Vector3(-0.012f, -0.02f, 0.011f), 8, 6));
        var cheek = Shapes.Ellipsoid(new Vector3(0.04f, 0.026f, 0.006f), Vector3.Zero, 14, 8).Tinted(new Color(1f, 0.55f, 0.55f));
        var face = MeshData.Merge(
            Shapes.OnHeadSurface(eye, 0.095f, 0.015f, 0.002f), Shapes.OnHeadSurface(eye, -0.095f, 0.015f, 0.002f),
            Shapes.OnHeadSurface(cheek, 0.15f, -0.065f, 0.001f), Shapes.OnHeadSurface(cheek, -0.15f, -0.065f, 0.001f));
        return new RigMeshBuilder().Add(face.AtHead(), Head).Build("Eyes");
    }
}
