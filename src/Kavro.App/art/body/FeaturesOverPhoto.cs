using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Art;

/// <summary>
/// On the face-photo patch: while the photo shows, the skin mesh draws its mouth and brows again on
/// top of it (moved by the same blend shapes, so expressions and the talking mouth still show) and
/// every moustache sits out on it. It follows the patch's own showing and hiding, so it holds
/// whoever shows or hides the photo.
/// </summary>
public sealed class FeaturesOverPhoto : Component
{
    public required MeshRenderer Skin { get; init; }
    public required IReadOnlyList<MeshRenderer> Moustaches { get; init; }

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    private void Show(bool onPhoto)
    {
        var skin = Skin.SharedMaterials.Take(HeadMeshes.OverPhotoSlot);
        Skin.SharedMaterials = onPhoto ? [.. skin, BodyMaterials.Features] : [.. skin];
        foreach (var moustache in Moustaches)
            moustache.SetBlendShapeWeight(HairMeshes.OverPhotoShape, onPhoto ? BlendShape.FullWeight : 0);
    }
}
