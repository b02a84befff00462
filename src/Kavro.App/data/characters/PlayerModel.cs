/*
 * Registers the body template and builds its contents: a bone rig first, then a child object with
 * a mesh for each part. Part names come from CharectorAsset's catalogue and also key the mesh
 * tables, and CharectorObj finds the children by them when dressing, so a rename must reach all
 * three. Skinned parts sit on the body and are given the bones; the face patch, hat, glasses and
 * phone hang under a bone and move with it.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Data;

/// <summary>The resource template "PlayerModel": one toy character body holding every part as a
/// child, hidden except a plain default look, ready to be dressed from a record.</summary>
public static class PlayerModel
{
    public const string TemplatePath = "PlayerModel";
    public const string HeadBonePath = BodyPose.Head;
    public const string HeadEndPath = HeadBonePath + "/Bone.002_end";
    public const string HandEndPath = "Armature/Bone/Bone.020/Bone.003/Bone.004/Bone.005/Bone.018/Bone.018_end";

    private static readonly string[] ShownByDefault = ["Men-Hair-1", "Top-1", "Bottom-1"];

    public static void Register(ResourceRegistry resources)
    {
        BodyMaterials.Register(resources);
        resources.RegisterTemplate(TemplatePath, Build);
    }

    public static void Build(GameObject body)
    {
        // Comes first: skinned parts need these bones, and the head and hand lookups below need
        // their paths.
        var bones = BodyRig.Build(body);
        // The four equal slots match HeadMaterialCount in CharectorObj, which tints them together.
        var skin = Add(body, "Head", HeadMeshes.Skin, bones, BodyMaterials.Skin, BodyMaterials.Skin, BodyMaterials.Skin, BodyMaterials.Skin);
        Add(body, "Eyes", HeadMeshes.Eyes, bones, BodyMaterials.Features);

        var catalogue = CharectorAsset.getSingleAssets();
        // Each catalogue name needs a mesh under the same key. Of the hair, only Men-Hair-1 starts
        // visible.
        foreach (var name in catalogue["Hair"].Concat(catalogue["Beard"]).Concat(catalogue["Mustache"]))
            Add(body, name, HairMeshes.All[name], bones, BodyMaterials.Hair).SetActive(ShownByDefault.Contains(name));
        foreach (var name in catalogue["Top"].Concat(catalogue["Bottom"]))
            Add(body, name, GarmentMeshes.All[name], bones, BodyMaterials.Cloth).SetActive(ShownByDefault.Contains(name));
        foreach (var (name, mesh) in AccessoryMeshes.BodyParts)
            Add(body, name, mesh, bones, BodyMaterials.Accessory).SetActive(false);

        var headEnd = body.Find(HeadEndPath)!;
        var face = Add(headEnd, "Face", HeadMeshes.FacePatch, [], BodyMaterials.Photo);
        // Must follow the hair loop, because the component collects the moustache renderers built
        // there.
        face.AddComponent(new FeaturesOverPhoto
        {
            Skin = skin.GetComponent<MeshRenderer>()!,
            Moustaches = [.. catalogue["Mustache"].Select(name => body.Find(name)!.GetComponent<MeshRenderer>()!)],
        });
        face.SetActive(false);
        Add(headEnd, "Santa_Hat", AccessoryMeshes.SantaHat, [], BodyMaterials.Accessory).SetActive(false);
        Add(headEnd, "Glass", AccessoryMeshes.Glass, [], BodyMaterials.Accessory).SetActive(false);

        body.Find(HeadBonePath)!.AddChild("PhoneRef").Transform.LocalPosition = new Vector3(0.3f, 0.22f, 0.03f);
        var phone = Add(body.Find(HandEndPath)!, "PhoneDummy", AccessoryMeshes.Phone, [], BodyMaterials.Accessory);
        phone.Transform.LocalPosition = new Vector3(0, -0.02f, 0.03f);
        phone.SetActive(false);
        BodyAnimations.Attach(body);
        // The parts draw merged, a few draws per body.
        body.AddComponent<SkinnedMeshBatch>();
    }

    private static GameObject Add(GameObject parent, string name, Mesh mesh, Transform[] bones, params Material[] materials)
    {
        var child = parent.AddChild(name);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        // An empty bone array makes a rigid part that simply follows its parent. Otherwise the
        // bones and bind poses must come from the same rig, as they are matched by index.
        if (bones.Length > 0)
        {
            renderer.Bones = bones;
            renderer.BindPoses = BodyRig.BindPoses;
        }
        return child;
    }
}
