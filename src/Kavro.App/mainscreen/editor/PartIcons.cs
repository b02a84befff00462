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
/// drawn again; without graphics (the headless host) only the kept files serve.
/// </summary>
public static class PartIcons
{
    public const int Side = 128;
    /// <summary>Part of the folder name: raise it when the icons' framing or colours change.</summary>
    public const string Version = "v3";

    private static readonly Lazy<string> LooksDigest = new(DigestOfLooks);

    /// <summary>Where the icons of the parts as they look now are kept.</summary>
    public static string Folder(string dataFolder) => Path.Combine(dataFolder, "icons", Version + "-" + LooksDigest.Value);

    private enum Shot { Head, Chest, Wrist, Legs, Feet, Whole }

    /// <summary>
    /// Puts every icon into the resources at the editor's icon paths; returns how many were drawn
    /// afresh. Only a caller that owns a graphics context on this thread can draw.
    /// </summary>
    public static int Load(Engine engine, bool canDraw)
    {
        var folder = Folder(engine.Services.Get<DataFolderPath>().Path);
        BodyStudio? stage = null;
        var drawn = 0;
        foreach (var (panel, item, record, shot) in Icons())
        {
            var file = Path.Combine(folder, panel, item + ".png");
            var picture = Kept(file);
            if (picture == null && canDraw)
            {
                stage ??= new BodyStudio();
                stage.Camera.ClearColor = Color.Clear;
                stage.Dress([record]);
                picture = Shoot(stage, shot);
                drawn++;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    ImageCodec.Save(picture, file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full or read-only data folder only costs drawing them again next time.
                    engine.Log.Warn("Could not keep the icon " + file + ": " + e.Message);
                }
            }
            if (picture != null) engine.Resources.Add(UIManager.IconRoot + panel + "/" + item, Sprite.FromPixels(picture.Rgba, picture.Width, picture.Height));
        }
        if (drawn > 0) RemoveOutdated(folder, engine.Log);
        return drawn;
    }

    // Icons of earlier looks are never shown again.
    private static void RemoveOutdated(string folder, Log log)
    {
        foreach (var old in Directory.EnumerateDirectories(Path.GetDirectoryName(folder)!).Where(d => d != folder))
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
        // The watch sits on the left wrist, out of sight from the chest's front.
        Shot.Wrist => stage.Shoot(new Vector3(-0.5f, 0.5f, 0.62f), new Vector3(-0.2f, 0.41f, 0.04f), Side, Side),
        Shot.Legs => stage.Shoot(new Vector3(0.2f, 0.42f, 1.15f), new Vector3(0, 0.3f, 0), Side, Side),
        Shot.Feet => stage.Shoot(new Vector3(0.25f, 0.25f, 0.7f), new Vector3(0, 0.06f, 0), Side, Side),
        _ => stage.Shoot(new Vector3(0.3f, 0.75f, 2.5f), new Vector3(0, 0.6f, 0), Side, Side),
    };

    private static IEnumerable<(string Panel, string Item, CharectorObj Record, Shot Shot)> Icons()
    {
        var catalogue = CharectorAsset.loadUIAssets();
        CharectorObj Body(Action<CharectorObj> change)
        {
            var r = BodyStudio.DefaultRecord("Icon", Color.FromBytes(204, 52, 37));
            r.hair = null;
            change(r);
            return r;
        }
        var hair = (Dictionary<string, List<string>>)catalogue["Hair"];
        foreach (var item in hair["MenHair"].Concat(hair["WomenHair"])) yield return ("Hair", item, Body(r => r.hair = item), Shot.Head);
        foreach (var item in (List<string>)catalogue["Beard"]) yield return ("Beard", item, Body(r => r.Beard = item), Shot.Head);
        foreach (var item in (List<string>)catalogue["Mustache"]) yield return ("Mustache", item, Body(r => r.Mustache = item), Shot.Head);
        var top = (Dictionary<string, List<string>>)catalogue["Top"];
        foreach (var item in top["TopModel"]) yield return ("Top", item, Body(r => r.Top = item), Shot.Chest);
        foreach (var item in top["TopTex"]) yield return ("Top", item, Body(r => r.TopTex = item), Shot.Chest);
        var bottom = (Dictionary<string, List<string>>)catalogue["Bottom"];
        foreach (var item in bottom["BottomModel"]) yield return ("Bottom", item, Body(r => r.Bottom = item), Shot.Legs);
        foreach (var item in (List<string>)catalogue["Assets"])
            yield return ("Assets", item, Body(r => r.setAssetsList(true, item, false)), item switch
            {
                "Tie" => Shot.Chest,
                "Watch" => Shot.Wrist,
                "Shoe-1" => Shot.Feet,
                _ => Shot.Head,
            });
        foreach (var item in (List<string>)catalogue["Category"])
            yield return ("Category", item, Body(r => CategoryLook(r, item)), item switch
            {
                "Top" => Shot.Chest,
                "Bottom" => Shot.Legs,
                "Child" or "Animations" => Shot.Whole,
                _ => Shot.Head,
            });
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
