using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Art;

/// <summary>The body's materials: the garment material resources by path, and the shared
/// materials parts start with (each body copies one before colouring it).</summary>
public static class BodyMaterials
{
    public const string TopFolder = "UI/CustomizeCharacter/icons/Top/Texture/Materials/";
    public const string BottomFolder = "UI/CustomizeCharacter/icons/Bottom/Texture/Materials/";
    public const string DefaultName = "DefaultMat";

    public static Material Skin { get; } = new("Skin");
    public static Material Features { get; } = new("Features");
    public static Material Hair { get; } = new("Hair") { DoubleSided = true };
    public static Material Cloth { get; } = new("Cloth");
    public static Material Accessory { get; } = new("Accessory");
    public static Material Photo { get; } = new("FacePhoto");

    /// <summary>Registers "Tex-1" … "Tex-5" in the top folder and both default materials.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var (name, pixels) in GarmentTextures.All)
            resources.Add(TopFolder + name, new Material(name) { MainTexture = new Texture(pixels(), name) });
        resources.Add(TopFolder + DefaultName, new Material("Top" + DefaultName));
        resources.Add(BottomFolder + DefaultName, new Material("Bottom" + DefaultName));
    }
}
