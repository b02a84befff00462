/*
 * Dresses an attached body from the record's fields and carries single edits to both.
 * setGameObject stores the body, size mode and catalogue, then setupModel pushes the record onto
 * the body: animator, scale, head colour, face photo, garment materials, part colours and, last,
 * which parts show. setAssetsToModel, setFinalColor and setScaleVal later change one thing at a
 * time; without a body they still update the record, and the next setupModel applies it. Parts are
 * found by child name or bone path, and one that is not found is skipped.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Data;

/// <summary>Dressing a character body from the record, and the editor's single changes to it.</summary>
public partial class CharectorObj
{
    /// <summary>
    /// These paths must match the child names PlayerModel.Build uses under the head end; on a
    /// mismatch the part is skipped without an error.
    /// </summary>
    private const string FacePath = PlayerModel.HeadEndPath + "/Face";
    private const string SantaHatPath = PlayerModel.HeadEndPath + "/Santa_Hat";
    private const string GlassPath = PlayerModel.HeadEndPath + "/Glass";
    private const int HeadMaterialCount = 4;
    private const int PhotoSize = 130;

    /// <summary>Attaches the record to a body and dresses it; <paramref name="scaleType"/> picks the size factor.</summary>
    public void setGameObject(GameObject gameObject, string? scaleType)
    {
        this.gameObject = gameObject;
        this.scaleType = scaleType;
        uiAssets = CharectorAsset.getSingleAssets();
        setupModel();
    }

    public void setupModel()
    {
        if (gameObject is not { } body) return;
        takeBodyAnimator();
        ApplyScale(body);
        ColourHead(body);

        if (!string.IsNullOrEmpty(faceObj?.name) && body.Find(FacePath) is { } face)
        {
            face.SetActive(faceObj.isVisible);
            loadImagePath(face.GetComponent<MeshRenderer>(), faceObj.name);
        }

        // Materials go on before the colour loop, because the tint lands on the material the
        // renderer holds at that moment and a later one would replace it.
        PutGarmentMaterial(body, Top, GarmentMaterialPath(TopTex, "Top"));
        PutGarmentMaterial(body, Bottom, GarmentMaterialPath(BottomTex, "Bottom"));

        // Not null here: setGameObject sets the catalogue together with the body checked above.
        var catalogue = uiAssets!;
        // Tints and hides each part, worn or not, so nothing from an earlier dressing stays
        // visible. With Top "Top-2", all five tops take TopclothColor and are hidden, and the next
        // loop shows Top-2 again.
        foreach (var category in catalogue["ColorCategory"])
        {
            var color = CategoryColor(category);
            foreach (var part in catalogue[category])
            {
                if (body.Transform.Find(part)?.GameObject is not { } child) continue;
                SetFirstColor(child, color);
                child.SetActive(false);
            }
        }

        foreach (var shown in new[] { Top, Bottom, hair, Beard, Mustache })
            if (!string.IsNullOrEmpty(shown)) body.Find(shown)?.SetActive(true);

        // The loop over the catalogue does not reach accessories, so one that Assets does not list
        // keeps the visibility it had.
        foreach (var asset in Assets) ShowAccessory(body, asset.name, asset.isVisible);
    }

    /// <summary>Applies one editor toggle change to the body, then to the record.</summary>
    public void setAssetsToModel(bool isOn, string? name, string? cat, string? mTexture)
    {
        // The body goes first, so ChangeBody finds the garment by the Top or Bottom name held
        // before this call changes it.
        if (gameObject is { } body) ChangeBody(body, isOn, name, cat, mTexture);
        ChangeRecord(isOn, name, cat);
    }

    /// <summary>Sets one colour on the record and on the body's matching part.</summary>
    public void setFinalColor(Color color, string? subName)
    {
        var body = gameObject;
        // The record takes the colour even with no body attached; an unknown subName changes
        // nothing.
        switch (subName)
        {
            case "Face":
                faceColor = new SerializableColor(color);
                if (body != null) ColourHead(body);
                break;
            case "Top":
                TopclothColor = new SerializableColor(color);
                ColourPart(body, Top, color);
                break;
            case "Bottom":
                BottomclothColor = new SerializableColor(color);
                ColourPart(body, Bottom, color);
                break;
            case "Hair":
                hairColor = new SerializableColor(color);
                ColourPart(body, hair, color);
                break;
            case "Beard":
                beardColor = new SerializableColor(color);
                ColourPart(body, Beard, color);
                break;
            case "Mustache":
                mustacheColor = new SerializableColor(color);
                ColourPart(body, Mustache, color);
                break;
        }
    }

    public void setScaleVal(float scale)
    {
        // Stored before the check, so a size set with no body attached takes effect at the next
        // dressing.
        this.scale = scale;
        if (scaleType == null || gameObject is not { } body) return;
        ApplyScale(body);
    }

    /// <summary>The attached body's animator goes into <c>animator</c>.</summary>
    partial void takeBodyAnimator();

    /// <summary>Plays an animator state on the attached body.</summary>
    partial void playBodyAnimation(string state);

    /// <summary>Puts the photo in <paramref name="fileName"/> on the renderer's own material as
    /// "_MainTex". A missing, unreadable, broken or oversized file leaves the material as it was.</summary>
    public void loadImagePath(MeshRenderer? meshRenderer, string? fileName)
    {
        if (meshRenderer == null || string.IsNullOrEmpty(fileName)) return;
        if (FacePhotos.Read(fileName).Picture is not { } picture) return;
        var texture = new Texture(PhotoSize, PhotoSize) { Repeat = false };
        texture.SetPixels(picture);
        var rgb = texture.Pixels.Rgba;
        // Pixels are four bytes each, so indexes 3, 7, 11 and on are the alphas; setting them to
        // 255 makes transparent areas of a photo opaque.
        for (var i = 3; i < rgb.Length; i += 4) rgb[i] = 255;
        // One FacePhoto per face is reused, because its Put disposes the texture it replaces; a
        // new component each time would not know the earlier texture.
        var owner = meshRenderer.GameObject.GetComponent<FacePhoto>() ?? meshRenderer.GameObject.AddComponent<FacePhoto>();
        owner.Put(meshRenderer, texture);
    }

    /// <summary>
    /// With a null mTexture, cat decides whether name is an animation state, a photo path or a
    /// part. Otherwise mTexture picks the garment, name is the material to put on it, and cat is
    /// not read.
    /// </summary>
    private void ChangeBody(GameObject body, bool isOn, string? name, string? cat, string? mTexture)
    {
        if (mTexture == null)
        {
            if (string.IsNullOrEmpty(name)) return;
            switch (cat)
            {
                case "Animations":
                    body.Engine.Log.Debug("anim " + cat + name);
                    playBodyAnimation(name);
                    break;
                case "Face":
                    if (body.Find(FacePath) is not { } face) return;
                    face.SetActive(isOn);
                    loadImagePath(face.GetComponent<MeshRenderer>(), name);
                    break;
                // Hair, beards and garments come here too: a name without a special path is used
                // as the child name, so "Men-Hair-2" toggles that child.
                default:
                    ShowAccessory(body, name, isOn);
                    break;
            }
            return;
        }
        // Switching a texture off brings no replacement, so the garment keeps its material.
        if (!isOn || mTexture is not ("Top" or "Bottom")) return;
        var path = string.IsNullOrEmpty(name)
            ? "UI/CustomizeCharacter/icons/" + mTexture + "/Texture/Materials/" + BodyMaterials.DefaultName
            : BodyMaterials.TopFolder + name;
        var part = mTexture == "Top" ? Top : Bottom;
        PutGarmentMaterial(body, part, path);
        // The new material does not carry the garment's tint, so the recorded colour is applied
        // again.
        ColourPart(body, part, (mTexture == "Top" ? TopclothColor : BottomclothColor).GetColor());
    }

    private void ChangeRecord(bool isOn, string? name, string? cat)
    {
        switch (cat)
        {
            // Garments are recorded only when switched on. Going from Top-1 to Top-2, the "off"
            // for Top-1 cannot overwrite Top-2, whichever comes first.
            case "Top" when isOn: Top = name; break;
            case "Bottom" when isOn: Bottom = name; break;
            case "Hair": hair = name; break;
            case "Beard": Beard = name; break;
            case "Mustache": Mustache = name; break;
            case "TopTex": TopTex = name; break;
            case "BottomTex": BottomTex = name; break;
            case "Face": faceObj = new AssetObj(name, isOn); break;
            case "Assets":
                // Changes every entry with this name but adds none; setAssetsList adds new ones.
                foreach (var asset in Assets.Where(a => a.name == name)) asset.isVisible = isOn;
                break;
        }
    }

    private void ApplyScale(GameObject body)
    {
        if (scaleType == null) return;
        // With scale 0.5, "customize" gives 55, "top" 35 and "real" 0.5; another name gives 1
        // whatever the scale. A null scaleType has already returned, leaving the body's size
        // alone.
        var factor = scaleType switch
        {
            "customize" => scale * 110,
            "top" => scale * 70,
            "real" => scale,
            _ => 1f,
        };
        body.Transform.LocalScale = new Vector3(factor);
    }

    private void ColourHead(GameObject body)
    {
        if (body.Find("Head")?.GetComponent<MeshRenderer>() is not { } head) return;
        var materials = head.Materials;
        // Tints at most the first four slots, which is how many PlayerModel gives the head; a
        // shorter array is covered to its end.
        for (var i = 0; i < Math.Min(HeadMaterialCount, materials.Length); i++)
            materials[i]?.SetColor(Material.ColorProperty, faceColor.GetColor());
    }

    /// <summary>
    /// A category added to ColorCategory needs a case here, or setupModel stops with this
    /// exception.
    /// </summary>
    private Color CategoryColor(string category) => (category switch
    {
        "Hair" => hairColor,
        "Beard" => beardColor,
        "Mustache" => mustacheColor,
        "Top" => TopclothColor,
        "Bottom" => BottomclothColor,
        _ => throw new ArgumentException($"No colour for category \"{category}\".", nameof(category)),
    }).GetColor();

    /// <summary>
    /// Tops and bottoms share one set of named textures, so "Tex-2" resolves under TopFolder for
    /// both; only the default depends on the garment.
    /// </summary>
    private static string GarmentMaterialPath(string? texture, string garment) =>
        string.IsNullOrEmpty(texture)
            ? (garment == "Top" ? BodyMaterials.TopFolder : BodyMaterials.BottomFolder) + BodyMaterials.DefaultName
            : BodyMaterials.TopFolder + texture;

    // A name with no material resource keeps the garment's current material rather than
    // leaving it with none, which would draw nothing.
    private static void PutGarmentMaterial(GameObject body, string? part, string path)
    {
        if (string.IsNullOrEmpty(part) || body.Find(part)?.GetComponent<MeshRenderer>() is not { } renderer) return;
        if (body.Engine.Resources.Load<Material>(path) is { } material) renderer.SharedMaterial = material;
    }

    private static void ColourPart(GameObject? body, string? part, Color color)
    {
        if (body == null || string.IsNullOrEmpty(part) || body.Find(part) is not { } child) return;
        SetFirstColor(child, color);
    }

    /// <summary>
    /// Uses Material, the renderer's own, and not SharedMaterial, since many parts are built on the
    /// same shared one and would all take the tint.
    /// </summary>
    private static void SetFirstColor(GameObject part, Color color) =>
        part.GetComponent<MeshRenderer>()?.Material?.SetColor(Material.ColorProperty, color);

    private static void ShowAccessory(GameObject body, string? name, bool visible)
    {
        if (string.IsNullOrEmpty(name)) return;
        // The hat and glasses hang under the head bone, so their names need full paths; other
        // names are used as they are.
        var path = name switch
        {
            "Santa-Cap" => SantaHatPath,
            "Glass" => GlassPath,
            _ => name,
        };
        body.Find(path)?.SetActive(visible);
        // Shoe-1 stands for the pair, so Shoe-2 follows it.
        if (name == "Shoe-1") body.Find("Shoe-2")?.SetActive(visible);
    }
}
