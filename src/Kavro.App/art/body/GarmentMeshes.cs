/*
 * Builds the wearable meshes once, when the class is first used, and hands them out through one
 * dictionary. Each garment method opens a RigMeshBuilder, adds parts paired with the bone that
 * carries them, and closes with Build. Parts are placed in body space at rest, with limb parts
 * taking their ends from RestPosition, so moving a bone in BodyRig reshapes sleeves and legs,
 * while torso, hip and trim heights are fixed numbers here and must be retuned by hand.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.BodyRig;

namespace Kavro.App.Art;

/// <summary>Tops and bottoms: torso and hip pieces are lathed (flattened front to back), sleeves
/// and legs are tubes on the limb bones. UVs run round and along, so garment textures tile.</summary>
public static class GarmentMeshes
{
    /// <summary>
    /// Front-to-back scale for torso and hip pieces: the widest torso ring, 0.168 to the side,
    /// reaches about 0.134 to the front.
    /// </summary>
    private const float Depth = 0.8f;

    /// <summary>
    /// Keys repeat the names given to Build, some of them written inside the garment methods, so
    /// rename both together.
    /// </summary>
    public static IReadOnlyDictionary<string, Mesh> All { get; } = new Dictionary<string, Mesh>
    {
        // T-shirt: short sleeves.
        ["Top-1"] = Top("Top-1", sleeve: 0.45f, collar: false),
        // Sweater: long sleeves with cuffs and a round collar.
        ["Top-2"] = Top("Top-2", sleeve: 1f, collar: true),
        // Sleeveless vest with straps.
        ["Top-3"] = Vest(),
        // Hoodie: long sleeves, hood behind the neck and a front pocket.
        ["Top-4"] = Hoodie(),
        // Frock: fitted bodice, puffed sleeves and a flared skirt to the knees.
        ["Frak-1"] = Frock(),
        // Long trousers.
        ["Bottom-1"] = Trousers("Bottom-1", length: 1f),
        // Shorts.
        ["Bottom-2"] = Trousers("Bottom-2", length: 0.45f),
        // Skirt.
        ["Bottom-3"] = Skirt(),
    };

    /// <summary>
    /// Rings run from hem to neck, so lowest must stay below the next ring at 0.43.
    /// </summary>
    private static MeshData Torso(float lowest = 0.34f) => MeshBuilder.Lathe(
        [new(0.14f, lowest), new(0.162f, 0.43f), new(0.168f, 0.53f), new(0.16f, 0.62f), new(0.13f, 0.695f), new(0.075f, 0.735f), new(0.066f, 0.745f)], 32)
        .Scaled(new Vector3(1, 1, Depth));

    /// <summary>
    /// Length is a share of the whole arm, with 0.5 at the elbow: 0.45 covers 90% of the upper arm,
    /// and 1 covers it all plus 92% of the forearm.
    /// </summary>
    private static void Sleeves(RigMeshBuilder rig, float length, float radius = 0.056f, bool cuffs = false)
    {
        foreach (var (shoulder, upper, fore) in new[] { (RightShoulder, RightUpperArm, RightForearm), (LeftShoulder, LeftUpperArm, LeftForearm) })
        {
            // Starts 60% of the way from shoulder to upper arm and slightly raised, which tucks
            // the sleeve's end into the torso.
            var top = RestPosition(shoulder) + (RestPosition(upper) - RestPosition(shoulder)) * 0.6f + new Vector3(0, 0.012f, 0);
            var elbow = RestPosition(fore);
            // The bone after each forearm in BodyRig's numbering is its hand, so that order must
            // hold.
            var wrist = RestPosition(fore + 1);
            rig.Add(MeshData.Merge(Shapes.Ellipsoid(new Vector3(radius * 1.05f), top, 16, 10),
                Shapes.Limb(top, Vector3.Lerp(top, elbow, Math.Min(1, length * 2)), radius, tube: true, radiusEnd: radius * 0.95f)), upper);
            // Short sleeves stop here, so cuffs have no effect on them.
            if (length <= 0.5f) continue;
            // Begins at the radius where the upper tube ends, so the two meet evenly at the elbow.
            rig.Add(Shapes.Limb(elbow, Vector3.Lerp(elbow, wrist, (length - 0.5f) * 2 * 0.92f), radius * 0.95f, tube: true, radiusEnd: radius * 0.88f), fore);
            if (cuffs) rig.Add(Shapes.Limb(Vector3.Lerp(elbow, wrist, 0.82f), Vector3.Lerp(elbow, wrist, 0.95f), radius * 0.98f), fore);
        }
    }

    private static Mesh Top(string name, float sleeve, bool collar)
    {
        var rig = new RigMeshBuilder().Add(Torso(), Spine);
        Sleeves(rig, sleeve, cuffs: sleeve >= 1);
        if (collar) rig.Add(MeshBuilder.Torus(0.066f, 0.016f, 10, 28).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2)).Translated(new Vector3(0, 0.742f, 0)), Chest);
        return rig.Build(name);
    }

    private static Mesh Vest()
    {
        // Ends at 0.655, lower than Torso, leaving the shoulders to the straps.
        var rig = new RigMeshBuilder().Add(MeshBuilder.Lathe(
            [new(0.14f, 0.34f), new(0.163f, 0.43f), new(0.169f, 0.53f), new(0.158f, 0.61f), new(0.12f, 0.655f)], 32).Scaled(new Vector3(1, 1, Depth)), Spine);
        // Straps arch over the shoulders from front to back.
        foreach (var side in new[] { 1f, -1f })
            rig.Add(MeshBuilder.Torus(0.085f, 0.018f, 8, 16, MathF.PI).Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateScale(1, 0.6f, 1))
                .Translated(new Vector3(side * 0.09f, 0.64f, 0)), Chest);
        return rig.Build("Top-3");
    }

    private static Mesh Hoodie()
    {
        var rig = new RigMeshBuilder().Add(Torso(0.32f), Spine);
        Sleeves(rig, 1f, 0.06f, cuffs: true);
        // The rotations apply left to right. The first turns the arc back by 0.15 pi, half of what
        // it has beyond a half circle, to centre it before it is turned and tilted.
        rig.Add(MeshBuilder.Torus(0.1f, 0.04f, 10, 24, MathF.PI * 1.3f)
            .Transformed(Matrix4x4.CreateRotationZ(-0.15f * MathF.PI) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateRotationX(-0.35f))
            .Translated(new Vector3(0, 0.74f, -0.07f)), Chest);
        // The torso's front is near z 0.13 at this height, so the pocket's centre lies just under
        // the cloth and its thickness brings it out.
        rig.Add(MeshBuilder.RoundedBox(new Vector3(0.17f, 0.08f, 0.03f), 0.012f).Translated(new Vector3(0, 0.44f, 0.125f)), Spine);
        foreach (var side in new[] { 1f, -1f })
            rig.Add(Shapes.Limb(new Vector3(side * 0.03f, 0.7f, 0.1f), new Vector3(side * 0.035f, 0.6f, 0.125f), 0.007f).Tinted(new Color(0.92f, 0.92f, 0.92f)), Chest);
        return rig.Build("Top-4");
    }

    private static Mesh Frock()
    {
        var rig = new RigMeshBuilder().Add(MeshBuilder.Lathe(
            [new(0.15f, 0.46f), new(0.158f, 0.53f), new(0.16f, 0.62f), new(0.13f, 0.695f), new(0.075f, 0.735f), new(0.066f, 0.745f)], 32)
            .Scaled(new Vector3(1, 1, Depth)), Spine);
        // The skirt reaches 0.47 and the bodice starts at 0.46; this overlap hides the seam
        // between two bones. It hangs from the hips alone, so thigh movement does not bend it.
        rig.Add(MeshBuilder.Lathe([new(0.27f, 0.17f), new(0.29f, 0.185f), new(0.27f, 0.2f), new(0.2f, 0.36f), new(0.158f, 0.47f)], 32)
            .Scaled(new Vector3(1, 1, 0.9f)), Hips);
        foreach (var (shoulder, upper) in new[] { (RightShoulder, RightUpperArm), (LeftShoulder, LeftUpperArm) })
            rig.Add(Shapes.Ellipsoid(new Vector3(0.07f, 0.065f, 0.068f), Vector3.Lerp(RestPosition(shoulder), RestPosition(upper), 0.7f) + new Vector3(0, 0.005f, 0), 16, 10), upper);
        // Laid flat first and flattened second, so the scale acts front to back; the band sits
        // over the waist seam.
        rig.Add(MeshBuilder.Torus(0.155f, 0.014f, 8, 32).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(1, 1, Depth))
            .Translated(new Vector3(0, 0.465f, 0)).Tinted(new Color(0.95f, 0.95f, 0.95f)), Spine);
        return rig.Build("Frak-1");
    }

    /// <summary>
    /// The second ring is at lowest + 0.03 and must stay below 0.38, so lowest has to be under
    /// 0.35. The top at 0.46 reaches above the tops' hems.
    /// </summary>
    private static MeshData HipPiece(float lowest) => MeshBuilder.Lathe(
        [new(0.12f, lowest), new(0.15f, lowest + 0.03f), new(0.162f, 0.38f), new(0.158f, 0.44f), new(0.152f, 0.46f)], 32)
        .Scaled(new Vector3(1, 1, Depth));

    private static Mesh Trousers(string name, float length)
    {
        var rig = new RigMeshBuilder().Add(HipPiece(0.29f), Hips);
        foreach (var (thigh, shin) in new[] { (RightThigh, RightShin), (LeftThigh, LeftShin) })
        {
            var hip = RestPosition(thigh) + new Vector3(0, 0.03f, 0);
            var knee = RestPosition(shin);
            var ankle = RestPosition(shin + 1) + new Vector3(0, 0.02f, 0);
            if (length < 1)
            {
                // For shorts, 0.45 * 1.6 ends the leg 72% of the way to the knee. Lerp does not
                // clamp, so lengths above 0.625 would run past it on the thigh bone alone.
                rig.Add(Shapes.Limb(hip, Vector3.Lerp(hip, knee, length * 1.6f), 0.072f, tube: true, radiusEnd: 0.074f), thigh);
                continue;
            }
            rig.Add(Shapes.Limb(hip, knee, 0.068f, tube: true, radiusEnd: 0.062f), thigh);
            // The ball at the knee fills the gap that opens between the two tubes when the leg
            // bends.
            rig.Add(MeshData.Merge(Shapes.Ellipsoid(new Vector3(0.062f), knee, 14, 8), Shapes.Limb(knee, ankle, 0.062f, tube: true, radiusEnd: 0.06f)), shin);
        }
        return rig.Build(name);
    }

    private static Mesh Skirt()
    {
        var rig = new RigMeshBuilder().Add(HipPiece(0.33f), Hips);
        rig.Add(MeshBuilder.Lathe([new(0.24f, 0.22f), new(0.25f, 0.235f), new(0.23f, 0.25f), new(0.17f, 0.4f), new(0.158f, 0.45f)], 32)
            .Scaled(new Vector3(1, 1, 0.88f)), Hips);
        return rig.Build("Bottom-3");
    }
}
