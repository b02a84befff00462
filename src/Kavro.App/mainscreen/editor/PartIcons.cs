using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The editor's part icons, drawn from the real part meshes on a body in the first character's
/// colours and kept as PNG files under "icons" in the data folder, in a folder named after the
/// parts' looks, so a changed part draws them afresh. A file that is missing or cannot be read is
/// drawn again; without graphics (the headless host) only the kept files serve. A part the user
/// colours also gets a second picture, "<see cref="TintSuffix"/>": the part alone in white, which the
/// tile lays over its icon tinted with the character's colour.
/// </summary>
public static class PartIcons
{
    public const int Side = 128;
    /// <summary>Part of the folder name: raise it when the icons' framing or colours change.</summary>
    public const string Version = "v4";
    public const string TintSuffix = ".tint";

    private static readonly Lazy<string> LooksDigest = new(DigestOfLooks);

    /// <summary>Where the icons of the parts as they look now are kept.</summary>
    public static string Folder(string dataFolder) => Path.Combine(dataFolder, "icons", Version + "-" + LooksDigest.Value);

    private enum Shot { Head, Chest, Torso, Wrist, Legs, Feet, Whole }

    /// <summary>
    /// Puts every icon into the resources at the editor's icon paths: a kept one as it was kept, a
    /// missing one as a blank picture. Returns the drawings of the missing ones, one icon each, which
    /// fill those pictures in place and keep them on disk. Only a caller that owns a graphics context
    /// on this thread can draw; any other gets no drawings.
    /// </summary>
    public static Queue<Action> Load(Engine engine, bool canDraw)
    {
        var folder = Folder(engine.Services.Get<DataFolderPath>().Path);
        var stage = new Lazy<BodyStudio>(() => new BodyStudio { Camera = { ClearColor = Color.Clear } });
        var drawings = new Queue<Action>();
        foreach (var (panel, item, record, shot, paint) in Icons())
        {
            var name = UIManager.IconRoot + panel + "/" + item;
            var file = Path.Combine(folder, panel, item + ".png");
            var tintFile = Path.Combine(folder, panel, item + TintSuffix + ".png");
            var picture = Kept(file);
            var tint = paint == null ? null : Kept(tintFile);
            var toDraw = canDraw && (picture == null || (paint != null && tint == null));
            if (toDraw)
            {
                picture ??= new ImageData(Side, Side);
                if (paint != null) tint ??= new ImageData(Side, Side);
            }
            var pictureSprite = picture == null ? null : Sprite.FromPixels(picture.Rgba, Side, Side);
            var tintSprite = tint == null ? null : Sprite.FromPixels(tint.Rgba, Side, Side);
            if (pictureSprite != null) engine.Resources.Add(name, pictureSprite);
            if (tintSprite != null) engine.Resources.Add(name + TintSuffix, tintSprite);
            if (toDraw)
                drawings.Enqueue(() => Draw(stage.Value, record, shot, paint, (pictureSprite!, file), (tintSprite, tintFile), engine.Log));
        }
        if (drawings.Count > 0) RemoveOutdated(folder, engine.Log);
        return drawings;
    }

    // The icon on the body in white; a part the user colours again in black, which leaves the part alone.
    private static void Draw(BodyStudio stage, CharectorObj record, Shot shot, Action<CharectorObj, Color>? paint,
        (Sprite Sprite, string File) picture, (Sprite? Sprite, string File) tint, Log log)
    {
        paint?.Invoke(record, Color.White);
        stage.Dress([record]);
        var drawn = Shoot(stage, shot);
        Show(drawn, picture.Sprite);
        Keep(drawn, picture.File, log);
        if (paint == null || tint.Sprite == null) return;
        paint(record, Color.Black);
        stage.Dress([record]);
        var part = PartAlone(drawn, Shoot(stage, shot));
        Show(part, tint.Sprite);
        Keep(part, tint.File, log);
    }

    private static void Show(ImageData picture, Sprite sprite)
    {
        picture.Rgba.CopyTo(sprite.Rgba!, 0);
        sprite.MarkChanged();
    }

    private static void Keep(ImageData picture, string file, Log log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            ImageCodec.Save(picture, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only data folder only costs drawing them again next time.
            log.Warn("Could not keep the icon " + file + ": " + e.Message);
        }
    }

    // The part is what changes between its white and its black picture; the rest of the body stays.
    private static ImageData PartAlone(ImageData white, ImageData black)
    {
        var part = new ImageData(white.Width, white.Height);
        for (var i = 0; i < part.Rgba.Length; i += 4)
        {
            var change = Math.Max(white.Rgba[i] - black.Rgba[i], Math.Max(white.Rgba[i + 1] - black.Rgba[i + 1], white.Rgba[i + 2] - black.Rgba[i + 2]));
            if (change < 24 || white.Rgba[i + 3] == 0) continue;
            (part.Rgba[i], part.Rgba[i + 1], part.Rgba[i + 2]) = (white.Rgba[i], white.Rgba[i + 1], white.Rgba[i + 2]);
            part.Rgba[i + 3] = white.Rgba[i + 3];
        }
        return part;
    }

    // Icons of earlier looks are never shown again.
    private static void RemoveOutdated(string folder, Log log)
    {
        var icons = Path.GetDirectoryName(folder)!;
        if (!Directory.Exists(icons)) return;
        foreach (var old in Directory.EnumerateDirectories(icons).Where(d => d != folder))
        {
            try
            {
                Directory.Delete(old, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn("Could not remove the old icons " + old + ": " + e.Message);
            }
        }
    }

    // Every part's geometry and material colour on the body, and the garment patterns.
    private static string DigestOfLooks()
    {
        var engine = new Engine();
        PlayerModel.Register(engine.Resources);
        var body = engine.Resources.Instantiate(PlayerModel.TemplatePath, null, engine.Scenes.Active);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var renderer in body.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(renderer.GameObject.Path));
            foreach (var sub in renderer.Mesh?.SubMeshes ?? [])
            {
                hash.AppendData(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(sub.Data.Positions)));
                hash.AppendData(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(sub.Data.UVs)));
                hash.AppendData(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(sub.Data.Indices)));
                if (sub.Data.Colors != null) hash.AppendData(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(sub.Data.Colors)));
            }
            foreach (var material in renderer.SharedMaterials)
            {
                if (material == null) continue;
                var tint = material.Color;
                hash.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<Color>(in tint)));
            }
        }
        foreach (var pattern in GarmentTextures.All.Keys)
            hash.AppendData(engine.Resources.Load<Material>(BodyMaterials.TopFolder + pattern)!.MainTexture!.Pixels.Rgba);
        engine.Scenes.DestroyImmediate(body);
        return Convert.ToHexString(hash.GetHashAndReset())[..12].ToLowerInvariant();
    }

    private static ImageData? Kept(string file)
    {
        if (!File.Exists(file)) return null;
        var picture = ImageCodec.DecodeFile(file);
        return picture is { Width: Side, Height: Side } ? picture : null;
    }

    private static ImageData Shoot(BodyStudio stage, Shot shot) => shot switch
    {
        Shot.Head => stage.Shoot(new Vector3(0.22f, 1.06f, 1.05f), new Vector3(0, 0.97f, 0), Side, Side),
        Shot.Chest => stage.Shoot(new Vector3(0.2f, 0.78f, 1.15f), new Vector3(0, 0.66f, 0), Side, Side),
        // A garment from the chin down, so its pattern fills the tile and no face is cut in half.
        Shot.Torso => stage.Shoot(new Vector3(0.16f, 0.5f, 0.85f), new Vector3(0, 0.49f, 0), Side, Side),
        // The watch sits on the left wrist, out of sight from the chest's front.
        Shot.Wrist => stage.Shoot(new Vector3(-0.5f, 0.5f, 0.62f), new Vector3(-0.2f, 0.41f, 0.04f), Side, Side),
        Shot.Legs => stage.Shoot(new Vector3(0.2f, 0.42f, 1.15f), new Vector3(0, 0.3f, 0), Side, Side),
        Shot.Feet => stage.Shoot(new Vector3(0.25f, 0.25f, 0.7f), new Vector3(0, 0.06f, 0), Side, Side),
        _ => stage.Shoot(new Vector3(0.3f, 0.75f, 2.5f), new Vector3(0, 0.6f, 0), Side, Side),
    };

    private static IEnumerable<(string Panel, string Item, CharectorObj Record, Shot Shot, Action<CharectorObj, Color>? Paint)> Icons()
    {
        var catalogue = CharectorAsset.loadUIAssets();
        CharectorObj Body(Action<CharectorObj> change)
        {
            var r = BodyStudio.DefaultRecord("Icon", Color.FromBytes(204, 52, 37));
            r.hair = null;
            change(r);
            return r;
        }
        Action<CharectorObj, Color> hairColour = (r, c) => r.hairColor = new SerializableColor(c);
        Action<CharectorObj, Color> beardColour = (r, c) => r.beardColor = new SerializableColor(c);
        Action<CharectorObj, Color> mustacheColour = (r, c) => r.mustacheColor = new SerializableColor(c);
        Action<CharectorObj, Color> topColour = (r, c) => r.TopclothColor = new SerializableColor(c);
        Action<CharectorObj, Color> bottomColour = (r, c) => r.BottomclothColor = new SerializableColor(c);
        var hair = (Dictionary<string, List<string>>)catalogue["Hair"];
        foreach (var item in hair["MenHair"].Concat(hair["WomenHair"])) yield return ("Hair", item, Body(r => r.hair = item), Shot.Head, hairColour);
        foreach (var item in (List<string>)catalogue["Beard"]) yield return ("Beard", item, Body(r => r.Beard = item), Shot.Head, beardColour);
        foreach (var item in (List<string>)catalogue["Mustache"]) yield return ("Mustache", item, Body(r => r.Mustache = item), Shot.Head, mustacheColour);
        var top = (Dictionary<string, List<string>>)catalogue["Top"];
        foreach (var item in top["TopModel"]) yield return ("Top", item, Body(r => r.Top = item), Shot.Torso, topColour);
        foreach (var item in top["TopTex"]) yield return ("Top", item, Body(r => r.TopTex = item), Shot.Torso, topColour);
        var bottom = (Dictionary<string, List<string>>)catalogue["Bottom"];
        foreach (var item in bottom["BottomModel"]) yield return ("Bottom", item, Body(r => r.Bottom = item), Shot.Legs, bottomColour);
        // A bottom's pattern shows on trousers, not on the top it shares its pictures' names with.
        foreach (var item in bottom["BottomTex"]) yield return ("Bottom", item, Body(r => r.BottomTex = item), Shot.Legs, bottomColour);
        foreach (var item in (List<string>)catalogue["Assets"])
            yield return ("Assets", item, Body(r => r.setAssetsList(true, item, false)), item switch
            {
                "Tie" => Shot.Chest,
                "Watch" => Shot.Wrist,
                "Shoe-1" => Shot.Feet,
                _ => Shot.Head,
            }, null);
        foreach (var item in (List<string>)catalogue["Category"])
            yield return ("Category", item, Body(r => CategoryLook(r, item)), item switch
            {
                "Top" => Shot.Torso,
                "Bottom" => Shot.Legs,
                "Child" or "Animations" => Shot.Whole,
                _ => Shot.Head,
            }, null);
    }

    // Each category tile shows a part of its own kind.
    private static void CategoryLook(CharectorObj r, string category)
    {
        switch (category)
        {
            case "Hair": r.hair = "Women-Hair-2"; break;
            case "Beard": r.Beard = "Beard-2"; break;
            case "Mustache": r.Mustache = "Mustache-1"; break;
            case "Assets": r.setAssetsList(true, "Glass", false); r.hair = "Men-Hair-1"; break;
            case "Top": r.Top = "Top-2"; break;
            default: r.hair = "Men-Hair-1"; break;
        }
    }
}
