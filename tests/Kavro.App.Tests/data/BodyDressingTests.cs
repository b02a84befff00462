/*
 * Checks how a CharectorObj record dresses a body, by reading the scene objects, materials and
 * scale without drawing a picture. The constructor registers the player template, NewBody makes a
 * body from it, and setGameObject applies a record and ties it to that body. Later calls such as
 * setScaleVal, setFinalColor and setAssetsToModel then act on the same body, so they come after
 * setGameObject. Many tests dress one body twice, because what an earlier look leaves behind is
 * part of the behaviour.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Data;

public class BodyDressingTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no scene, resource or material change
    /// carries over to another.
    /// </summary>
    private readonly Engine engine = new();
    /// <summary>
    /// Category name to part names. The names also serve as paths of objects in the body, which
    /// lets the helpers look parts up directly.
    /// </summary>
    private readonly Dictionary<string, List<string>> catalogue = CharectorAsset.getSingleAssets();

    /// <summary>
    /// Must run before NewBody, which instantiates the template by its resource path.
    /// </summary>
    public BodyDressingTests() => PlayerModel.Register(engine.Resources);

    private GameObject NewBody() => engine.Resources.Instantiate(PlayerModel.TemplatePath, null, engine.Scenes.Active);

    /// <summary>
    /// The tests rely on what this record wears: Top-1, Bottom-1 and Men-Hair-1, with the given red
    /// as the colour of the top.
    /// </summary>
    private static CharectorObj Record() => BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37));

    private static MeshRenderer RendererOf(GameObject body, string path) => body.Find(path)!.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Keeps catalogue order and returns names, so a failing assertion shows which parts were left
    /// on. A catalogue part missing from the body throws here instead of counting as hidden.
    /// </summary>
    private List<string> Active(GameObject body, string category) =>
        catalogue[category].Where(n => body.Find(n)!.ActiveSelf).ToList();

    /// <summary>
    /// Null and empty both mean that the part is not worn, so the expected list is empty for
    /// either.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", "", "")]
    [InlineData("Women-Hair-3", "Beard-2", "Mustache-4")]
    public void SetupModel_AfterOtherLooks_ShowsExactlyOneTopAndBottomAndTheChosenFacialParts(string? hair, string? beard, string? mustache)
    {
        var body = NewBody();
        var earlier = Record();
        earlier.hair = "Men-Hair-2"; earlier.Beard = "Beard-1"; earlier.Mustache = "Mustache-1"; earlier.Top = "Frak-1"; earlier.Bottom = "Bottom-3";
        // Puts on a different part in every category first; a dressing that only switches new
        // parts on would leave two tops active.
        earlier.setGameObject(body, null);

        var record = Record();
        (record.hair, record.Beard, record.Mustache, record.Top, record.Bottom) = (hair, beard, mustache, "Top-4", "Bottom-2");
        record.setGameObject(body, null);

        Assert.Equal(["Top-4"], Active(body, "Top"));
        Assert.Equal(["Bottom-2"], Active(body, "Bottom"));
        Assert.Equal(string.IsNullOrEmpty(hair) ? [] : [hair], Active(body, "Hair"));
        Assert.Equal(string.IsNullOrEmpty(beard) ? [] : [beard], Active(body, "Beard"));
        Assert.Equal(string.IsNullOrEmpty(mustache) ? [] : [mustache], Active(body, "Mustache"));
    }

    /// <summary>
    /// The expected value is the record's scale times a factor for the type: 70 for top (0.5 gives
    /// 35), 110 for customize and 1 for real. An unknown type ignores the scale and gives 1.
    /// </summary>
    [Theory]
    [InlineData("top", 0.5f, 35f)]
    [InlineData("customize", 1f, 110f)]
    [InlineData("real", 0.8f, 0.8f)]
    [InlineData("anything", 2f, 1f)]
    public void SetGameObject_ScaleType_ScalesBodyByTheTable(string scaleType, float scale, float expected)
    {
        var body = NewBody();
        var record = Record();
        record.scale = scale;
        record.setGameObject(body, scaleType);
        Assert.Equal(new Vector3(expected), body.Transform.LocalScale);

        // No type is passed here: the record applies the one from setGameObject. For top, doubling
        // 0.5 to 1 gives 70, twice the first result, while the unknown type stays at 1.
        record.setScaleVal(scale * 2);
        Assert.Equal(new Vector3(scaleType == "anything" ? 1f : expected * 2), body.Transform.LocalScale);
    }

    [Fact]
    public void SetGameObject_NoScaleType_LeavesBodyScaleAlone()
    {
        var body = NewBody();
        body.Transform.LocalScale = new Vector3(3);
        var record = Record();
        record.setGameObject(body, null);
        // Without a scale type the new value goes into the record only, and the body keeps the 3
        // it had.
        record.setScaleVal(0.5f);
        Assert.Equal(new Vector3(3), body.Transform.LocalScale);
        Assert.Equal(0.5f, record.scale);
    }

    /// <summary>
    /// Null and empty both select the default material, which has its own name for the top and for
    /// the bottom.
    /// </summary>
    [Theory]
    [InlineData(null, null, "TopDefaultMat", "BottomDefaultMat")]
    [InlineData("", "", "TopDefaultMat", "BottomDefaultMat")]
    [InlineData("Tex-2", "Tex-3", "Tex-2", "Tex-3")]
    public void SetupModel_GarmentTextures_LoadDefaultOrChosenMaterialsFromTheTopFolder(string? topTex, string? bottomTex, string topMaterial, string bottomMaterial)
    {
        var body = NewBody();
        var record = Record();
        (record.TopTex, record.BottomTex) = (topTex, bottomTex);
        record.setGameObject(body, null);

        var top = RendererOf(body, "Top-1").SharedMaterial!;
        var bottom = RendererOf(body, "Bottom-1").SharedMaterial!;
        Assert.Equal(topMaterial, top.Name);
        Assert.Equal(bottomMaterial, bottom.Name);
        // Compared by reference, so the texture must be the loaded one and not a copy. If the
        // material does not load or has no texture, the expected value is null and the garment
        // must have none either.
        Assert.Same(engine.Resources.Load<Material>(BodyMaterials.TopFolder + topMaterial)?.MainTexture, top.MainTexture);
        // Bottom materials are looked up in the top folder too; there is no second folder to keep
        // in step.
        Assert.Same(engine.Resources.Load<Material>(BodyMaterials.TopFolder + bottomMaterial)?.MainTexture, bottom.MainTexture);
        // The colour comes from the record and not from the loaded material, so choosing a texture
        // does not lose the cloth colour.
        Assert.Equal(record.getTopClothColor(), top.Color);
        Assert.Equal(record.getClothColor(), bottom.Color);
    }

    /// <summary>
    /// Bodies are made from one template and load the same materials. A colour written to a shared
    /// material would show on the other body and on the resource, so both are checked after two
    /// bodies got different colours.
    /// </summary>
    [Fact]
    public void SetupModel_ColouringOneBody_LeavesSharedMaterialsAndOtherBodiesAlone()
    {
        var (red, blue) = (NewBody(), NewBody());
        Record().setGameObject(red, null);
        var other = Record();
        other.TopclothColor = new SerializableColor(new Color(0, 0, 1));
        other.setGameObject(blue, null);

        Assert.Equal(Color.FromBytes(204, 52, 37), RendererOf(red, "Top-1").Material!.Color);
        // The loaded resource must still be white, or bodies dressed later would start from a
        // tinted material.
        Assert.Equal(Color.White, engine.Resources.Load<Material>(BodyMaterials.TopFolder + BodyMaterials.DefaultName)!.Color);
        // The head has several materials, and each must carry the skin colour, or parts of the
        // face would differ.
        Assert.All(RendererOf(red, "Head").Materials, m => Assert.Equal(Color.FromBytes(255, 190, 100), m!.Color));
    }

    /// <summary>
    /// An asset name is not always an object path: Santa-Cap switches Santa_Hat under the head, and
    /// Shoe-1 takes Shoe-2 along as its follower.
    /// </summary>
    [Theory]
    [InlineData("Shoe-1", "Shoe-1", "Shoe-2")]
    [InlineData("Santa-Cap", PlayerModel.HeadEndPath + "/Santa_Hat", null)]
    [InlineData("Glass", PlayerModel.HeadEndPath + "/Glass", null)]
    [InlineData("Watch", "Watch", null)]
    public void Accessories_ShownAndHidden_TogglesTheirObjects(string asset, string path, string? follower)
    {
        var body = NewBody();
        var record = Record();
        // Entered in the record before dressing, so that setGameObject itself has to show the
        // accessory.
        record.setAssetsList(true, asset, false);
        record.setGameObject(body, null);
        Assert.True(body.Find(path)!.ActiveSelf);
        if (follower != null) Assert.True(body.Find(follower)!.ActiveSelf);

        record.setAssetsToModel(false, asset, "Assets", null);
        Assert.False(body.Find(path)!.ActiveSelf);
        if (follower != null) Assert.False(body.Find(follower)!.ActiveSelf);
        // Holds whether hiding removes the entry or keeps it marked invisible; only a visible
        // entry left over fails.
        Assert.All(record.Assets.Where(a => a.name == asset), a => Assert.False(a.isVisible));
    }

    /// <summary>
    /// With no hair chosen there is no part to recolour. The record still takes the colour, and
    /// every hair part in the catalogue must keep the one it had.
    /// </summary>
    [Fact]
    public void SetFinalColor_HairWhileNone_OnlyChangesTheRecord()
    {
        var body = NewBody();
        var record = Record();
        record.hair = null;
        record.setGameObject(body, null);
        var before = catalogue["Hair"].Select(n => RendererOf(body, n).Material!.Color).ToList();

        record.setFinalColor(new Color(1, 0, 1), "Hair");

        Assert.Equal(new Color(1, 0, 1), record.getHairColor());
        Assert.Equal(before, catalogue["Hair"].Select(n => RendererOf(body, n).Material!.Color));
    }

    /// <summary>
    /// The category decides which object is coloured: Top and Hair mean the part the record wears,
    /// while Face means the Head object.
    /// </summary>
    [Theory]
    [InlineData("Top", "Top-1")]
    [InlineData("Hair", "Men-Hair-1")]
    [InlineData("Face", "Head")]
    public void SetFinalColor_ChosenPart_RecolorsItsMaterial(string subName, string part)
    {
        var body = NewBody();
        var record = Record();
        record.setGameObject(body, null);
        record.setFinalColor(new Color(0, 1, 0), subName);
        Assert.Equal(new Color(0, 1, 0), RendererOf(body, part).Material!.Color);
    }

    [Fact]
    public void SetAssetsToModel_TextureToggle_PutsMaterialAndKeepsTheClothColour()
    {
        var body = NewBody();
        var record = Record();
        record.setGameObject(body, null);

        record.setAssetsToModel(true, "Tex-5", "BottomTex", "Bottom");
        Assert.Equal("Tex-5", RendererOf(body, "Bottom-1").SharedMaterial!.Name);
        Assert.Equal(record.getClothColor(), RendererOf(body, "Bottom-1").Material!.Color);
        Assert.Equal("Tex-5", record.BottomTex);

        // Switching a texture off writes its name to the record but does not touch the renderer,
        // which therefore still shows Tex-5 while the record says Tex-1.
        record.setAssetsToModel(false, "Tex-1", "BottomTex", "Bottom");
        Assert.Equal("Tex-5", RendererOf(body, "Bottom-1").SharedMaterial!.Name);
        Assert.Equal("Tex-1", record.BottomTex);
    }

    [Fact]
    public void SetAssetsToModel_Animation_ChangesNothingInTheRecord()
    {
        var body = NewBody();
        var record = Record();
        record.setGameObject(body, null);
        // The serializer skips public fields by default; without this option a change in one would
        // go unnoticed.
        var fields = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        var before = System.Text.Json.JsonSerializer.Serialize(record, fields);
        record.setAssetsToModel(true, "Anim-2", "Animations", null);
        Assert.Equal(before, System.Text.Json.JsonSerializer.Serialize(record, fields));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    [InlineData("huge")]
    public void LoadImagePath_MissingBrokenOrHugePhoto_LeavesTheFaceMaterialUnchanged(string kind)
    {
        // For "missing" no file is written, so the path in the record points at nothing.
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "face.png");
        if (kind == "broken") File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        // A real picture, small on disk, one pixel wider than taken.
        if (kind == "huge") ImageCodec.Save(new ImageData(FacePhotos.MaxSide + 1, 1), path);
        var body = NewBody();
        var record = Record();
        record.faceObj = new CharectorObj.AssetObj(path, true);

        record.setGameObject(body, null);

        // The photo object is switched on even though loading failed; only its texture stays
        // empty.
        Assert.True(body.Find(PlayerModel.HeadEndPath + "/Face")!.ActiveSelf);
        Assert.Null(RendererOf(body, PlayerModel.HeadEndPath + "/Face").Material!.MainTexture);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void SetupModel_RecordWithoutPhoto_KeepsTheEarlierPhotoAndItsVisibility()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "face.png");
        // Width and height differ, so swapping them would fail the size check below.
        ImageCodec.Save(ImageData.Generate(20, 10, (u, _) => new Color(u, 0.5f, 0.2f)), path);
        var body = NewBody();
        var withPhoto = Record();
        withPhoto.faceObj = new CharectorObj.AssetObj(path, true);
        withPhoto.setGameObject(body, "customize");
        var texture = RendererOf(body, PlayerModel.HeadEndPath + "/Face").Material!.MainTexture;
        Assert.NotNull(texture);
        Assert.Equal((20, 10), (texture.Width, texture.Height));

        // This record names no photo. Dressing with it leaves the photo object as it is, so the
        // very same texture must remain.
        Record().setGameObject(body, "customize");

        Assert.True(body.Find(PlayerModel.HeadEndPath + "/Face")!.ActiveSelf);
        Assert.Same(texture, RendererOf(body, PlayerModel.HeadEndPath + "/Face").Material!.MainTexture);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void FacePhoto_ReDressing_ReleasesThePhotoItReplaces_AndDestroyingTheBodyReleasesTheLast()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "face.png");
        ImageCodec.Save(ImageData.Generate(8, 8, (u, _) => new Color(u, 0.5f, 0.2f)), path);
        var body = NewBody();
        var record = Record();
        record.faceObj = new CharectorObj.AssetObj(path, true);
        // A local function, so each call reads the texture the face has at that moment.
        Texture Shown() => RendererOf(body, PlayerModel.HeadEndPath + "/Face").Material!.MainTexture!;

        record.setGameObject(body, "customize");
        var first = Shown();
        // The path is unchanged, yet the photo is loaded again into a new texture; the old one has
        // to be released or each dressing would leak one.
        record.setGameObject(body, "customize");
        var second = Shown();

        Assert.NotSame(first, second);
        Assert.True(first.IsDisposed);
        Assert.False(second.IsDisposed);
        // Destroyed at once, without waiting for a frame, so the release can be checked on the
        // next line.
        engine.Scenes.DestroyImmediate(body);
        Assert.True(second.IsDisposed);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void PlayerModel_Template_HasEveryContractPathAndSixHeadBlendShapes()
    {
        var body = NewBody();
        string[] paths =
        [
            "Head", PlayerModel.HeadEndPath + "/Face", PlayerModel.HeadEndPath + "/Santa_Hat", PlayerModel.HeadEndPath + "/Glass",
            PlayerModel.HeadBonePath + "/PhoneRef", PlayerModel.HandEndPath + "/PhoneDummy", "Tika", "Tika-2", "Watch", "Tie", "Shoe-1", "Shoe-2",
        ];
        // Every catalogue category except ColorCategory must name objects in the body. Renaming a
        // part in the model or in the catalogue alone breaks dressing, and is caught here.
        Assert.All(paths.Concat(catalogue.Where(c => c.Key != "ColorCategory").SelectMany(c => c.Value)), p => Assert.NotNull(body.Find(p)));
        var head = RendererOf(body, "Head");
        Assert.True(head.Materials.Length >= 4);
        // BodyRenderTests weights six shapes by their HeadMeshes index, so the count must stay in
        // step with those constants.
        Assert.Equal(6, head.BlendShapeCount);
    }
}
