using Kavro.App.Art;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Data;

/// <summary>
/// Builds the character body's meshes and garment textures and uploads them to the GPU while the
/// start-up label is showing, so the first screen with characters draws without a stall.
/// </summary>
public static class BodyWarmUp
{
    /// <summary>Two loading steps: the meshes, then the textures.</summary>
    public static IEnumerable<float> Steps(Scene scene)
    {
        var holder = scene.Create("(warm-up)");
        holder.SetActive(false);
        var body = scene.Engine.Resources.Instantiate(PlayerModel.TemplatePath, holder.Transform);
        var renderers = body.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
        foreach (var mesh in renderers.Select(r => r.Mesh).OfType<Mesh>().Distinct()) mesh.Upload();
        yield return 0.5f;

        var textures = renderers.SelectMany(r => r.SharedMaterials).OfType<Material>()
            .Concat(GarmentTextures.All.Keys.Select(name => scene.Engine.Resources.Load<Material>(BodyMaterials.TopFolder + name)).OfType<Material>())
            .Select(m => m.MainTexture).OfType<Texture>().Distinct();
        foreach (var texture in textures) texture.Upload();
        scene.Engine.Scenes.DestroyImmediate(holder);
        yield return 1f;
    }
}
