using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Data;

/// <summary>
/// Owns the photo texture shown on a face: every re-dress makes a new one, so the one it replaces
/// is released at once, and the last one goes with the face.
/// </summary>
public sealed class FacePhoto : Component
{
    public Texture? Photo { get; private set; }

    public void Put(MeshRenderer renderer, Texture photo)
    {
        renderer.Material?.SetTexture(Material.MainTextureProperty, photo);
        var previous = Photo;
        Photo = photo;
        if (previous != photo) previous?.Dispose();
    }

    protected override void OnDestroy()
    {
        Photo?.Dispose();
        Photo = null;
    }
}
