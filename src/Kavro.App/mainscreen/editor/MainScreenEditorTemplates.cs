/*
 * Registers five tile builders under the keys that CustomizeEditor instantiates its list entries
 * from. Each builder receives a game object, sizes it, adds the rounded background and puts a
 * Button or Toggle on the root, where the editor looks for it. Child names such as
 * "colorHolder/assetImage", "Image/Text" and "colorHolder/RawImage" are paths the editor uses to
 * set icons, captions and photos. Ring and Tick supply the mark a toggle shows while on.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>
/// The editor's list entries: a category tile (button), a part tile (toggle, a ring when on), the
/// accessory tile (a tick when on), the numbered animation tile and the face photo tile.
/// </summary>
public static class MainScreenEditorTemplates
{
    /// <summary>
    /// Both sizes also serve as grid cell sizes in MainScreenCustomize.List, so tile and cell
    /// change together.
    /// </summary>
    public static readonly Vector2 CategorySize = new(124, 124);
    /// <summary>
    /// MainScreenCustomize also derives the height of the one-row model list from this.
    /// </summary>
    public static readonly Vector2 TileSize = new(100, 100);
    private static readonly Color Tile = Color.FromBytes(255, 246, 236);

    /// <summary>
    /// Has to run before CustomizeEditor.Build, which instantiates entries by these keys.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(CustomizeEditor.CategoryHolder, CategoryTile);
        resources.RegisterTemplate(CustomizeEditor.AssetHolder, item => PartTile(item, multi: false));
        resources.RegisterTemplate(CustomizeEditor.AssetHolderMulti, item => PartTile(item, multi: true));
        resources.RegisterTemplate(CustomizeEditor.AnimationHolder, AnimationTile);
        resources.RegisterTemplate(CustomizeEditor.FaceHolder, FaceTile);
    }

    private static void CategoryTile(GameObject item)
    {
        item.RectTransform!.SizeDelta = CategorySize;
        var face = Background(item);
        var icon = Rect(face.GameObject, "assetImage", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(82, 82));
        // Takes no pointer hits, so a click on the icon reaches the background behind it.
        icon.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        // Left empty here; the editor writes the category's display name into it.
        Label(face.GameObject, "Title", "", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(CategorySize.X - 8, 30), 20,
            MainScreenStyle.Ink, MainScreenStyle.Bold);
        item.AddComponent(new Button { TargetGraphic = face });
    }

    // A part with no icon of its own ("NoneOfThese") keeps the struck-through circle.
    private static void PartTile(GameObject item, bool multi)
    {
        item.RectTransform!.SizeDelta = TileSize;
        var face = Background(item);
        var icon = Rect(face.GameObject, "assetImage", new Vector2(0.5f, 0.5f), Vector2.Zero, TileSize - new Vector2(10, 10));
        // CustomizeEditor.Entry swaps in the part's icon and resets the colour to white, so the
        // soft ink tints only this symbol.
        icon.AddComponent(new Image { Sprite = MainScreenIcons.None, Color = MainScreenStyle.SoftInk, PreserveAspect = true, RaycastTarget = false });
        // Only a part the user colours gets a picture here (see PartIcons).
        var tint = UiBuilder.Panel(icon, "Tint");
        // Stays disabled until Entry finds a matching tint sprite. As a child filling the icon it
        // lies exactly over it, and TintTiles colours it.
        tint.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false, Enabled = false });
        var toggle = item.AddComponent(new Toggle { TargetGraphic = face });
        toggle.Graphic = multi ? Tick(item) : Ring(item);
    }

    private static void AnimationTile(GameObject item)
    {
        item.RectTransform!.SizeDelta = TileSize;
        var face = Background(item);
        // A plain coloured square that needs no sprite: Entry keeps it enabled for this template
        // even when no icon loads, and the editor picks its colour at random.
        var tile = Rect(face.GameObject, "assetImage", new Vector2(0.5f, 0.5f), Vector2.Zero, TileSize - new Vector2(10, 10))
            .AddComponent(new Image { Color = MainScreenStyle.Sea, CornerRadius = 22, RaycastTarget = false });
        // Sits on the root, not in "colorHolder", because the editor looks for the number at
        // "Image/Text".
        var number = Rect(item, "Image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        number.AddComponent(new Image { Sprite = MainScreenIcons.Play, Color = MainScreenStyle.White with { A = 0.35f }, RaycastTarget = false });
        Label(number, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80), 46, MainScreenStyle.White, MainScreenStyle.Bold);
        var toggle = item.AddComponent(new Toggle { TargetGraphic = tile });
        toggle.Graphic = Ring(item);
    }

    private static void FaceTile(GameObject item)
    {
        item.RectTransform!.SizeDelta = TileSize;
        var face = Background(item);
        Rect(face.GameObject, "RawImage", new Vector2(0.5f, 0.5f), Vector2.Zero, TileSize - new Vector2(12, 12))
            .AddComponent(new RawImage { PreserveAspect = true, RaycastTarget = false });
        var toggle = item.AddComponent(new Toggle { TargetGraphic = face });
        toggle.Graphic = Ring(item);
    }

    /// <summary>The tile's rounded "colorHolder", which takes the pointer for the whole entry.</summary>
    private static Image Background(GameObject item)
    {
        // Its image leaves RaycastTarget at the default, whereas the images placed over it switch
        // theirs off.
        var holder = UiBuilder.Panel(item, "colorHolder");
        return holder.AddComponent(new Image { Color = Tile, CornerRadius = 24 });
    }

    private static Image Ring(GameObject item)
    {
        // Added to the root after the background, and ignores the pointer so that a selected tile
        // can still be clicked.
        var ring = UiBuilder.Panel(item, "Selected");
        return ring.AddComponent(new Image { Sprite = SelectionRing, Color = MainScreenStyle.Primary, RaycastTarget = false });
    }

    private static Image Tick(GameObject item) =>
        Rect(item, "Selected", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(36, 36))
            .AddComponent(new Image { Sprite = MainScreenIcons.Check, Color = MainScreenStyle.Mint, RaycastTarget = false });

    private static Sprite SelectionRing { get; } = DrawRing(100, 22, 5);

    /// <summary>
    /// Runs once for the shared SelectionRing. At side 100 it has one pixel per unit of a tile.
    /// </summary>
    private static Sprite DrawRing(int side, float radius, float width)
    {
        var rgba = new byte[side * side * 4];
        var half = side / 2f;
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            // Distance to a rounded square's edge.
            var q = Vector2.Abs(new Vector2(x + 0.5f - half, y + 0.5f - half)) - new Vector2(half - radius - 1);
            // Signed distance, negative inside. With half 50 and radius 22, q is measured from 27,
            // so the outer edge lies 49 from the centre. The pixel at offset (48.5, 0.5) has q =
            // (21.5, -26.5) and d = -0.5.
            var d = Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
            // The band runs from d = -width to 0 and fades over one pixel at each side. For width
            // 5, d = -0.5 gives 2.5 - 2 + 0.5 = 1, and d = 0 gives 0.5.
            var coverage = Math.Clamp(width / 2 - MathF.Abs(d + width / 2) + 0.5f, 0, 1);
            // Every pixel is white and only alpha varies, so the Image's colour decides how the
            // ring looks.
            var i = (y * side + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (255, 255, 255, (byte)(coverage * 255));
        }
        return Sprite.FromPixels(rgba, side, side);
    }
}
