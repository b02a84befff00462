/*
 * Renders character pictures into a folder for checking by eye. Run opens the graphics context and
 * builds one BodyStudio, which it dresses and shoots again for picture after picture. Most looks
 * come from two lazy generators, PartRecords and PhotoLooks, which build each record only when the
 * loop asks for it. The square pictures are saved one by one and also collected in a list that
 * ContactSheet lays out at the end, so the order of the loops and yields is the order on the
 * sheet.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.Rendering;

namespace Kavro.Tools;

/// <summary>Content review: renders the two first-run characters side by side, and one picture
/// per part and per garment texture on a neutral body, as PNG files plus a contact sheet.</summary>
public static class PreviewBody
{
    /// <summary>
    /// Side in pixels of a square picture. ContactSheet copies by this size without checking a
    /// tile's own, so whatever joins the list has to be shot at Tile by Tile.
    /// </summary>
    private const int Tile = 200;

    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        using var context = GraphicsContext.Open();
        var stage = new BodyStudio();

        var pair = new[] { BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37)), BodyStudio.DefaultRecord("CHR2", Color.FromBytes(37, 66, 255)) };
        stage.Dress(pair);
        // At 640 by 480 this picture does not fit the sheet's grid, so it is saved but not added
        // to the tiles.
        ImageCodec.Save(stage.Shoot(new Vector3(0, 0.75f, 2.9f), new Vector3(0, 0.62f, 0), 640, 480), Path.Combine(outDir, "characters.png"));

        var tiles = new List<ImageData>();
        foreach (var (file, record, closeUp) in PartRecords())
        {
            stage.Dress([record]);
            var image = closeUp
                ? stage.Shoot(new Vector3(0.4f, 1.1f, 1.35f), new Vector3(0, 0.99f, 0), Tile, Tile)
                : stage.Shoot(new Vector3(-0.6f, 0.8f, 2.2f), new Vector3(0, 0.6f, 0), Tile, Tile);
            ImageCodec.Save(image, Path.Combine(outDir, file + ".png"));
            tiles.Add(image);
        }
        for (var shape = 0; shape < HeadMeshes.BlendShapeNames.Length; shape++)
        {
            stage.Dress([BodyStudio.DefaultRecord("Preview", Color.FromBytes(90, 170, 120))]);
            // The weight is set after Dress, on the head the stage has at that point, and before
            // the shot that should show it.
            stage.Head.SetBlendShapeWeight(shape, BlendShape.FullWeight);
            var image = stage.Shoot(new Vector3(0.2f, 1.05f, 1.2f), new Vector3(0, 0.97f, 0), Tile, Tile);
            ImageCodec.Save(image, Path.Combine(outDir, "Expression-" + HeadMeshes.BlendShapeNames[shape] + ".png"));
            tiles.Add(image);
        }
        var photo = Path.Combine(outDir, "sample-face-photo.png");
        // The photo has to be on disk before the loop below, because the records refer to it by
        // path.
        ImageCodec.Save(SamplePhoto(), photo);
        foreach (var (file, mustache, shape) in PhotoLooks())
        {
            var withPhoto = BodyStudio.DefaultRecord("Preview", Color.FromBytes(90, 170, 120));
            withPhoto.faceObj = new CharectorObj.AssetObj(photo, true);
            withPhoto.Mustache = mustache;
            withPhoto.mustacheColor = new SerializableColor(Color.FromBytes(110, 62, 30));
            stage.Dress([withPhoto]);
            // Shape -1 means no expression; 0 and up index BlendShapeNames.
            if (shape >= 0) stage.Head.SetBlendShapeWeight(shape, BlendShape.FullWeight);
            tiles.Add(stage.Shoot(new Vector3(0.2f, 1.05f, 1.2f), new Vector3(0, 0.97f, 0), Tile, Tile));
            ImageCodec.Save(tiles[^1], Path.Combine(outDir, file + ".png"));
        }
        ImageCodec.Save(ContactSheet(tiles, 8), Path.Combine(outDir, "contact-sheet.png"));
        Console.WriteLine($"Wrote {tiles.Count + 2} pictures to {Path.GetFullPath(outDir)}");
        return 0;
    }

    // The photo alone, under each moustache, and with each face the skin's blend shapes make.
    private static IEnumerable<(string File, string? Mustache, int Shape)> PhotoLooks()
    {
        yield return ("Face-Photo", null, -1);
        foreach (var name in CharectorAsset.getSingleAssets()["Mustache"]) yield return ("Face-Photo-" + name, name, -1);
        for (var shape = 0; shape < HeadMeshes.BlendShapeNames.Length; shape++)
            yield return ("Face-Photo-" + HeadMeshes.BlendShapeNames[shape], null, shape);
    }

    private static IEnumerable<(string File, CharectorObj Record, bool CloseUp)> PartRecords()
    {
        var catalogue = CharectorAsset.getSingleAssets();
        // Builds a new record on each call, so a part set for one picture does not carry over to
        // the next. Hair is cleared, which leaves the head bare except in the hair pictures.
        CharectorObj Neutral()
        {
            var r = BodyStudio.DefaultRecord("Preview", Color.FromBytes(90, 170, 120));
            r.hair = null;
            r.hairColor = new SerializableColor(Color.FromBytes(110, 62, 30));
            r.beardColor = r.hairColor;
            r.mustacheColor = r.hairColor;
            r.BottomclothColor = new SerializableColor(Color.FromBytes(70, 80, 120));
            return r;
        }
        foreach (var name in catalogue["Hair"]) { var r = Neutral(); r.hair = name; yield return (name, r, true); }
        foreach (var name in catalogue["Beard"]) { var r = Neutral(); r.Beard = name; yield return (name, r, true); }
        foreach (var name in catalogue["Mustache"]) { var r = Neutral(); r.Mustache = name; yield return (name, r, true); }
        foreach (var name in catalogue["Top"]) { var r = Neutral(); r.Top = name; yield return (name, r, false); }
        foreach (var name in catalogue["Bottom"]) { var r = Neutral(); r.Bottom = name; yield return (name, r, false); }
        foreach (var name in (List<string>)CharectorAsset.loadUIAssets()["Assets"])
        {
            var r = Neutral();
            r.setAssetsList(true, name, false);
            // These four names get the close camera and the others the wider one; a new item worn
            // on the head needs adding here to be seen close up.
            yield return (name, r, name is "Tika" or "Tika-2" or "Santa-Cap" or "Glass");
        }
        foreach (var texture in GarmentTextures.All.Keys)
        {
            var r = Neutral();
            r.TopTex = texture;
            r.BottomTex = texture;
            r.BottomclothColor = new SerializableColor(Color.FromBytes(230, 200, 90));
            yield return ("Texture-" + texture, r, false);
        }
    }

    // A stand-in portrait: warm background, a face with its left-hand side marked, so a mirrored
    // or upside-down photo shows at once.
    private static ImageData SamplePhoto() => ImageData.Generate(160, 160, (u, v) =>
    {
        // Moves the origin to the middle, so x and y run from -0.5 to 0.5. The tests below go from
        // front to back and the first match wins. The green corner is the one thing that differs
        // between left and right.
        var (x, y) = (u - 0.5f, v - 0.5f);
        if (u < 0.12f && v < 0.12f) return new Color(0.1f, 0.6f, 0.2f);
        if (MathF.Abs(y - 0.18f) < 0.03f && MathF.Abs(x) < 0.15f) return new Color(0.6f, 0.1f, 0.1f);
        if ((x - 0.15f) * (x - 0.15f) + (y + 0.08f) * (y + 0.08f) < 0.004f || (x + 0.15f) * (x + 0.15f) + (y + 0.08f) * (y + 0.08f) < 0.004f)
            return new Color(0.15f, 0.1f, 0.1f);
        return x * x / 0.16f + y * y / 0.22f < 1 ? new Color(0.95f, 0.78f, 0.65f) : new Color(0.55f, 0.6f, 0.85f);
    });

    private static ImageData ContactSheet(List<ImageData> tiles, int columns)
    {
        // Rounds up, so a part-filled last row still gets its space: 17 tiles in 8 columns give
        // (17 + 7) / 8 = 3 rows.
        var rows = (tiles.Count + columns - 1) / columns;
        var sheet = new ImageData(columns * Tile, rows * Tile);
        // Copies each tile one pixel row at a time, four values a pixel. With 8 columns, tile 9 is
        // in row 1, column 1, so its top left pixel lands at x 200, y 200.
        for (var i = 0; i < tiles.Count; i++)
            for (var y = 0; y < Tile; y++)
                Array.Copy(tiles[i].Rgba, y * Tile * 4, sheet.Rgba, ((i / columns * Tile + y) * sheet.Width + i % columns * Tile) * 4, Tile * 4);
        return sheet;
    }
}
