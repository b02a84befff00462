/*
 * Builds the wearable and hand-held meshes in code from simple solids, each part tinted and merged
 * into one mesh. The static properties are filled once, when the type is initialised, and every
 * reader shares the same mesh objects. The entries of BodyParts pass through RigMeshBuilder, which
 * ties each to one bone, and take their places from the rig's rest positions, so they follow
 * changes to the rest pose. The hat, glasses and phone are plain meshes without that step. Up is
 * +Y and the front of the body is +Z throughout.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.BodyRig;

namespace Kavro.App.Art;

/// <summary>Accessories. The body-level ones ("Tika", "Tika-2", "Watch", "Tie", "Shoe-1",
/// "Shoe-2") are modelled in body space on their bones; the head ones ("Santa_Hat", "Glass",
/// "PhoneDummy") in the space of the bone they hang under.</summary>
public static class AccessoryMeshes
{
    /// <summary>
    /// The two colours must stay above the properties: static initialisers run in textual order,
    /// and a mesh built earlier would be tinted with a colour not yet set.
    /// </summary>
    private static readonly Color Red = new(0.85f, 0.1f, 0.12f);
    private static readonly Color White = new(0.97f, 0.97f, 0.97f);

    /// <summary>
    /// Looked up by exact, case-sensitive name, which is also the name given to the mesh. The
    /// forehead marks are shaped before they are placed: the disc is turned from the Y axis to face
    /// forward, and the capsule is flattened in depth from a radius of 0.011 to about 0.004.
    /// </summary>
    public static IReadOnlyDictionary<string, Mesh> BodyParts { get; } = new Dictionary<string, Mesh>
    {
        ["Tika"] = OnHead("Tika", Shapes.OnHeadSurface(MeshBuilder.Cylinder(0.017f, 0.017f, 0.004f, 16).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2)), 0, 0.1f, 0.004f)
            .Tinted(Red)),
        ["Tika-2"] = OnHead("Tika-2", MeshData.Merge(
            Shapes.OnHeadSurface(MeshBuilder.Capsule(0.011f, 0.09f, 10, 3).Scaled(new Vector3(1, 1, 0.35f)), 0, 0.13f, 0.004f).Tinted(new Color(1f, 0.45f, 0.05f)),
            Shapes.OnHeadSurface(MeshBuilder.Sphere(0.01f, 10, 6).Scaled(new Vector3(1, 1, 0.4f)), 0, 0.085f, 0.005f).Tinted(Red))),
        ["Watch"] = new RigMeshBuilder().Add(Watch(), LeftForearm).Build("Watch"),
        ["Tie"] = new RigMeshBuilder().Add(Tie(), Chest).Build("Tie"),
        ["Shoe-1"] = new RigMeshBuilder().Add(Shoe(RestPosition(RightFoot)), RightFoot).Build("Shoe-1"),
        ["Shoe-2"] = new RigMeshBuilder().Add(Shoe(RestPosition(LeftFoot)), LeftFoot).Build("Shoe-2"),
    };

    /// <summary>Round the head centre.</summary>
    public static Mesh SantaHat { get; } = new("Santa_Hat", MeshData.Merge(
        MeshBuilder.Lathe([new(0.24f, 0), new(0.2f, 0.1f), new(0.12f, 0.2f), new(0.02f, 0.29f)], 24).Tinted(Red)
            .Transformed(Matrix4x4.CreateRotationX(-0.45f)).Translated(new Vector3(0, 0.13f, -0.02f)),
        MeshBuilder.Torus(0.225f, 0.045f, 10, 32).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationX(-0.2f))
            .Translated(new Vector3(0, 0.135f, 0)).Tinted(White),
        MeshBuilder.Sphere(0.05f, 14, 10).Translated(new Vector3(0, 0.35f, -0.17f)).Tinted(White)));

    /// <summary>Round the head centre.</summary>
    public static Mesh Glass { get; } = new("Glass", Glasses());

    /// <summary>Round the hand's end bone.</summary>
    public static Mesh Phone { get; } = new("PhoneDummy", MeshData.Merge(
        MeshBuilder.RoundedBox(new Vector3(0.032f, 0.062f, 0.008f), 0.004f).Tinted(new Color(0.15f, 0.15f, 0.2f)),
        MeshBuilder.RoundedBox(new Vector3(0.026f, 0.05f, 0.002f), 0.001f).Translated(new Vector3(0, 0, 0.0045f)).Tinted(new Color(0.4f, 0.7f, 1f))));

    /// <summary>
    /// Takes shapes made round the head centre and moves them with AtHead before binding them,
    /// because the rig builder's other inputs are in body space.
    /// </summary>
    private static Mesh OnHead(string name, MeshData headSpace) => new RigMeshBuilder().Add(headSpace.AtHead(), Head).Build(name);

    /// <summary>
    /// Strap, case and white face. The strap follows the forearm's direction, while the case and
    /// face are turned to look along +Z.
    /// </summary>
    private static MeshData Watch()
    {
        var elbow = RestPosition(LeftForearm);
        var wrist = RestPosition(LeftHand);
        // 0 would be the elbow and 1 the wrist, so the watch sits 18% of the forearm's length
        // short of the wrist.
        var at = Vector3.Lerp(elbow, wrist, 0.82f);
        // The strap's cylinder stands along Y, so this turns its axis onto the arm. In the
        // products below the left matrix applies first: turn, then move; the other order would
        // swing the part about the origin.
        var along = Shapes.AlignY(wrist - elbow);
        return MeshData.Merge(
            MeshBuilder.Cylinder(0.043f, 0.043f, 0.03f, 20).Transformed(along * Matrix4x4.CreateTranslation(at)).Tinted(new Color(0.25f, 0.2f, 0.18f)),
            MeshBuilder.Cylinder(0.03f, 0.03f, 0.01f, 18).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0, 0.045f))).Tinted(new Color(0.85f, 0.7f, 0.2f)),
            MeshBuilder.Cylinder(0.024f, 0.024f, 0.004f, 18).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0, 0.051f))).Tinted(White));
    }

    /// <summary>
    /// The blade is turned about its top edge, which lies at y 0, before it is moved to the collar,
    /// so the top stays at the knot. The turn of -0.12 brings the tip, 0.21 lower, forward by about
    /// 0.025.
    /// </summary>
    private static MeshData Tie()
    {
        // Tip, right corner, top right, top left, left corner: 0.08 across at its widest and 0.044
        // at the knot.
        Vector2[] blade = [new(0, -0.21f), new(0.04f, -0.16f), new(0.022f, 0), new(-0.022f, 0), new(-0.04f, -0.16f)];
        return MeshData.Merge(
            MeshBuilder.Extrude(blade, 0.012f).Transformed(Matrix4x4.CreateRotationX(-0.12f)).Translated(new Vector3(0, 0.7f, 0.118f)),
            MeshBuilder.RoundedBox(new Vector3(0.045f, 0.035f, 0.025f), 0.01f).Translated(new Vector3(0, 0.705f, 0.105f))).Tinted(new Color(0.75f, 0.1f, 0.15f));
    }

    /// <summary>
    /// Serves both feet without mirroring, since every part is symmetrical in x about the ankle.
    /// The shared shift of 0.03 in z puts more of the shoe before the ankle than behind it.
    /// </summary>
    private static MeshData Shoe(Vector3 ankle) => MeshData.Merge(
        Shapes.Ellipsoid(new Vector3(0.065f, 0.05f, 0.1f), ankle + new Vector3(0, -0.015f, 0.03f), 18, 10).Tinted(new Color(0.85f, 0.25f, 0.2f)),
        MeshBuilder.RoundedBox(new Vector3(0.13f, 0.025f, 0.21f), 0.012f).Translated(ankle + new Vector3(0, -0.05f, 0.03f)).Tinted(White),
        Shapes.Limb(ankle + new Vector3(-0.03f, 0.02f, 0.07f), ankle + new Vector3(0.03f, 0.02f, 0.07f), 0.008f).Tinted(White));

    private static MeshData Glasses()
    {
        var frame = new Color(0.12f, 0.12f, 0.16f);
        // Only the depth is used; it is measured at one eye and applied to both, which relies on a
        // symmetrical head.
        var (eye, _) = Shapes.OnHead(0.095f, 0.015f);
        // Far enough out that the rims stay in front of a face photo, which sits 0.034 off the head.
        var z = eye.Z + 0.05f;
        // The ring already faces +Z, so it needs no turn. Its tube of 0.009 leaves the back of the
        // rim 0.041 off the head at the eye's centre, 0.007 clear of the photo.
        var rim = MeshBuilder.Torus(0.05f, 0.009f, 8, 28);
        // The bars meet the rims' edges: 0.095 - 0.05 = 0.045 for the bridge and 0.095 + 0.05 =
        // 0.145 for the side arms. Moving or resizing a rim means changing these too.
        return MeshData.Merge(
            rim.Translated(new Vector3(0.095f, 0.015f, z)), rim.Translated(new Vector3(-0.095f, 0.015f, z)),
            Shapes.Limb(new Vector3(-0.045f, 0.025f, z), new Vector3(0.045f, 0.025f, z), 0.007f),
            Shapes.Limb(new Vector3(0.145f, 0.02f, z - 0.01f), new Vector3(0.262f, 0.02f, -0.02f), 0.006f),
            Shapes.Limb(new Vector3(-0.145f, 0.02f, z - 0.01f), new Vector3(-0.262f, 0.02f, -0.02f), 0.006f)).Tinted(frame);
    }
}
