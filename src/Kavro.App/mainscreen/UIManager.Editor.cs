/*
 * Fills the category panels under ChAssets and keeps their toggles and sliders matched to the
 * record at gameSaver.actPos. setupAssetsUI builds the tiles; a pick runs the handler that Report
 * attached, which calls setAssets, while sliders go through onSliderChanged and colours through
 * ChangeColor and then setCharectorColor. Opening a panel runs refreshAssetsUI, which holds
 * isEditable false while it switches toggles by tile name, or by position for "Assets". Tile names
 * must therefore equal the values stored in the record. The face list is different: it is rebuilt
 * from the photo folder on every refresh.
 */
using Kavro.App.Data;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The customisation editor: its category panels and their lists, built once and brought in line
/// with the active record whenever a panel opens; every pick goes straight to the record and its model.
/// </summary>
public partial class UIManager
{
    public const string CategoryHolder = "UI/CustomizeCharacter/AssetCatImageHolder";
    public const string AssetHolder = "UI/CustomizeCharacter/AssetImageHolder";
    public const string AssetHolderMulti = "UI/CustomizeCharacter/AssetImageHolderMulti";
    public const string AnimationHolder = "UI/CustomizeCharacter/AssetAnimImage";
    public const string FaceHolder = "UI/CustomizeCharacter/AssetFaceHolder";
    public const string IconRoot = "UI/CustomizeCharacter/icons/";
    /// <summary>
    /// Name of the tile that clears a choice. Its handler passes a null item to setAssets, and
    /// SwitchOn finds the tile by this name when the record holds no value.
    /// </summary>
    public const string NoneEntry = "NoneOfThese";
    public const string FirstList = "ScrollView/Viewport/Content";
    public const string SecondList = "ScrollView2/Viewport/Content";
    public const string PickerPath = "Holder/ColorPicker";

    /// <summary>
    /// These names are also the cases of ChangeColor. A panel added here without a case there would
    /// open the picker on whatever colour it already had.
    /// </summary>
    private static readonly string[] ColourPanels = ["Face", "Hair", "Top", "Bottom", "Beard", "Mustache"];
    /// <summary>
    /// A panel listed here needs a "Slider" child, a branch in onSliderChanged to store its value
    /// and a line in refreshCategoryPanel to show it again.
    /// </summary>
    private static readonly string[] SliderPanels = ["Voice", "Child"];

    private Color[] animationColors = [];
    private string? currentColorType;
    /// <summary>
    /// Raised by ChangeColor and lowered by LateUpdate, so several calls within one frame cost a
    /// single redraw.
    /// </summary>
    private bool updateRequired;

    public ColorPicker colorPicker = null!;

    /// <summary>The editor's part of the first-frame build: every category panel of <c>ChAssets</c>, in child order.</summary>
    public void setupAssetsUI(Dictionary<string, object> uiAssets)
    {
        // Filled before any panel is built: setupPanel draws a random index from this array, and
        // indexing it while still empty would throw.
        animationColors =
        [
            Color.FromBytes(105, 163, 214), Color.FromBytes(176, 194, 212), Color.FromBytes(134, 204, 184),
            Color.FromBytes(203, 219, 144), Color.FromBytes(148, 150, 201), Color.FromBytes(214, 181, 123),
        ];
        foreach (var child in ChAssets.Transform.Children) setupPanel(child.GameObject, uiAssets);
    }

    /// <summary>
    /// The type of the catalogue value picks the path: a List&lt;string&gt; fills one list, a
    /// dictionary of lists fills two, and a panel with neither, such as a slider panel, ends once
    /// its controls are wired. Handlers are attached here, so a second run on the same panel would
    /// add them again.
    /// </summary>
    private void setupPanel(GameObject panel, Dictionary<string, object> uiAssets)
    {
        var name = panel.Name;
        var list = uiAssets.GetValueOrDefault(name) as List<string>;
        if (name != "Category") OnClick(panel, "AssetHeading/Back", () => backToAssetPanle(name));
        if (ColourPanels.Contains(name))
            OnClick(panel, "ColorIcon", () =>
            {
                colorPickerObj.SetActive(true);
                ChangeColor(name);
            });
        if (SliderPanels.Contains(name))
            panel.Find("Slider")!.GetComponent<Slider>()!.onValueChanged.AddListener(v => onSliderChanged(v, name));
        else if (name == "Face")
        {
            wireFacePanel(panel);
            fillFaceList(panel);
        }

        var first = panel.Find(FirstList)!;
        var firstGroup = first.GetComponent<ToggleGroup>();
        if (list != null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var item = list[i];
                // A for loop has one variable shared by all its closures. Without this copy every
                // handler would report the final value of i, for example 5 in a list of five,
                // instead of its own position.
                var pos = i;
                switch (name)
                {
                    case "Category":
                        var tile = Entry(CategoryHolder, first, item, IconRoot + name + "/" + item);
                        tile.Find("colorHolder/Title")!.GetComponent<Text>()!.text = item;
                        tile.GetComponent<Button>()!.onClick.AddListener(() => changeAssetPanle(item));
                        break;
                    case "Assets":
                        // No toggle group here, so several assets can be on at once; the other
                        // toggle lists take a group.
                        Report(Entry(AssetHolderMulti, first, item, IconRoot + name + "/" + item), null, on => setAssets(on, pos, "Assets", item, null));
                        break;
                    case "Animations":
                        var anim = Entry(AnimationHolder, first, item, IconRoot + name + "/" + item);
                        anim.Find("Image/Text")!.GetComponent<Text>()!.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                        // Has to follow Entry, which sets the tint of this same image to white
                        // when it finds an icon.
                        anim.Find("colorHolder/assetImage")!.GetComponent<Image>()!.Color = animationColors[Random.Shared.Next(0, animationColors.Length)];
                        Report(anim, firstGroup, on => setAssets(on, pos, "Animations", item, null));
                        break;
                    default:
                        Report(Entry(AssetHolder, first, item, IconRoot + name + "/" + item), firstGroup, on => setAssets(on, pos, name, item, null));
                        break;
                }
            }
            // The clearing tile goes into the first list because these two panels fill no second
            // one; refreshCategoryPanel looks for it there when the record's value is empty.
            if (name is "Beard" or "Mustache")
                Report(Entry(AssetHolder, first, NoneEntry, null), firstGroup, on => setAssets(on, 0, name, null!, null));
            return;
        }

        if (uiAssets.GetValueOrDefault(name) is not Dictionary<string, List<string>> table) return;
        var (firstKey, secondKey) = name switch
        {
            "Hair" => ("MenHair", "WomenHair"),
            "Top" => ("TopModel", "TopTex"),
            "Bottom" => ("BottomModel", "BottomTex"),
            _ => (null, null),
        };
        if (firstKey == null || secondKey == null) return;
        var second = panel.Find(SecondList)!;
        var secondGroup = second.GetComponent<ToggleGroup>();
        // Men's and women's hair exclude each other; a garment's model and its texture do not.
        var modelGroup = name == "Hair" ? secondGroup : firstGroup;
        var firstItems = table[firstKey];
        for (var i = 0; i < firstItems.Count; i++)
        {
            var (item, pos) = (firstItems[i], i);
            Report(Entry(AssetHolder, first, item, IconRoot + name + "/" + item), modelGroup, on => setAssets(on, pos, name, item, null));
        }
        // Both hair lists report as "Hair" with no last argument, since either one sets the same
        // field. A garment's second list reports its texture key plus the garment: a pick under
        // Top arrives as "TopTex" with "Top", while its model list sends "Top" with null.
        var textureCat = name == "Hair" ? name : secondKey;
        var texture = name == "Hair" ? null : name;
        // Bottom textures share the Top icon set.
        var secondIcons = IconRoot + (name == "Bottom" ? "Top" : name) + "/";
        var secondItems = table[secondKey];
        for (var i = 0; i < secondItems.Count; i++)
        {
            var (item, pos) = (secondItems[i], i);
            Report(Entry(AssetHolder, second, item, secondIcons + item), secondGroup, on => setAssets(on, pos, textureCat, item, texture));
        }
        // Must stay the last tile of the second list, because refreshCategoryPanel leaves the last
        // toggle out when it switches the others off.
        Report(Entry(AssetHolder, second, NoneEntry, null), secondGroup, on => setAssets(on, 0, textureCat, null!, texture));
    }

    /// <summary>Brings every panel in line with the active record; nothing reaches the record meanwhile.</summary>
    public void refreshAssetsUI(Dictionary<string, object>? uiAssets = null)
    {
        // Setting IsOn from code raises the same handlers as a click, so the flag has to be down
        // before the first toggle changes. The finally block raises it again even if a panel
        // throws; otherwise the editor would stay locked.
        isEditable = false;
        try
        {
            var record = gameSaver.getCharector(gameSaver.actPos);
            foreach (var child in ChAssets.Transform.Children) refreshCategoryPanel(child.GameObject, record);
        }
        finally
        {
            isEditable = true;
        }
    }

    private void refreshCategoryPanel(GameObject panel, CharectorObj record)
    {
        var name = panel.Name;
        if (name == "Voice") panel.Find("Slider")!.GetComponent<Slider>()!.Value = record.voiceVal;
        if (name == "Child") panel.Find("Slider")!.GetComponent<Slider>()!.Value = record.scale;
        if (name == "Face") fillFaceList(panel);
        // "Category" holds plain buttons and the other three were finished above, so only panels
        // with toggle lists go on.
        if (name is "Category" or "Child" or "Voice" or "Face") return;

        var first = Toggles(panel.Find(FirstList)!);
        var second = panel.Find(SecondList) is { } l2 ? Toggles(l2) : null;
        foreach (var t in first) t.IsOn = false;
        // The last toggle is the clearing tile that setupPanel appended, and it is left as it
        // stands. An empty list gives Take(-1), which yields nothing.
        if (second != null)
            foreach (var t in second.Take(second.Count - 1)) t.IsOn = false;

        if (name == "Assets")
        {
            // Matched by position, not by name, so the record's Assets must keep the catalogue's
            // order. The shorter side sets the limit: five flags against four tiles touch four
            // tiles.
            for (var k = 0; k < record.Assets.Count && k < first.Count; k++) first[k].IsOn = record.Assets[k].isVisible;
            return;
        }
        var value = name switch
        {
            "Hair" => record.hair,
            "Top" => record.Top,
            "Bottom" => record.Bottom,
            "Beard" => record.Beard,
            "Mustache" => record.Mustache,
            _ => null,
        };
        if (name is not ("Hair" or "Top" or "Bottom" or "Beard" or "Mustache")) return;
        if (string.IsNullOrEmpty(value))
        {
            // Hair keeps its clearing tile in the second list, beard and mustache in the first.
            // Top and Bottom have none for the model, so with no model stored nothing is switched
            // on.
            if (name != "Top" && name != "Bottom") SwitchOn(name == "Hair" ? second : first, NoneEntry);
            return;
        }
        // Hair uses its one value for both lists: a women's style matches nothing in the first
        // list and is found in the second. Beard and mustache also fall back to their own value,
        // which does nothing further because their second list is null.
        var texture = name switch { "Top" => record.TopTex, "Bottom" => record.BottomTex, _ => value };
        if (name != "Hair" && string.IsNullOrEmpty(texture)) SwitchOn(second, NoneEntry);
        SwitchOn(first, value);
        if (!string.IsNullOrEmpty(texture)) SwitchOn(second, texture);
    }

    /// <summary>Opens a category panel over the category grid.</summary>
    public void changeAssetPanle(string panelName)
    {
        ChAssets.Find("Category")?.SetActive(false);
        ChAssets.Transform.Parent?.GameObject.Find("PickerPanel")?.SetActive(false);
        ChAssets.Find(panelName)?.SetActive(true);
        // Refreshes all the panels rather than just the opened one, which also reads the face
        // folder again.
        refreshAssetsUI(uiAssets);
    }

    public void backToAssetPanle(string panelName)
    {
        ChAssets.Find(panelName)?.SetActive(false);
        ChAssets.Find("Category")?.SetActive(true);
    }

    /// <summary>Points the colour picker at one part of the active character.</summary>
    public void ChangeColor(string colorType)
    {
        currentColorType = colorType;
        var record = gameSaver.getCharector(gameSaver.actPos);
        var color = colorType switch
        {
            "Face" => record.getFaceColor(),
            "Hair" => record.getHairColor(),
            "Top" => record.getTopClothColor(),
            "Bottom" => record.getClothColor(),
            "Beard" => record.getBeardColor(),
            "Mustache" => record.getMustacheColor(),
            _ => colorPicker.CurrentColor,
        };
        // Showing the part's own colour is no pick: it must not come back as an edit.
        colorPicker.SetColorWithoutNotify(color);
        updateRequired = true;
    }

    /// <summary>
    /// The colour lands on the part last named to ChangeColor, so that call has to come first;
    /// until then currentColorType is null.
    /// </summary>
    public void setCharectorColor(Color color) => gameSaver.getCharector(gameSaver.actPos).setFinalColor(color, currentColorType);

    /// <summary>
    /// Voice is stored straight in its field, while the scale goes through setScaleVal. Other types
    /// are ignored.
    /// </summary>
    public void onSliderChanged(float val, string type)
    {
        var record = gameSaver.getCharector(gameSaver.actPos);
        if (type == "Voice") record.voiceVal = val;
        else if (type == "Child") record.setScaleVal(val);
    }

    /// <summary>The picker is redrawn once after the frame that pointed it at a part.</summary>
    protected override void LateUpdate()
    {
        if (!updateRequired) return;
        colorPicker.Refresh();
        updateRequired = false;
    }

    /// <summary>The face list: one tile per PNG under the face folder, its subfolders included.</summary>
    private void fillFaceList(GameObject panel)
    {
        var list = panel.Find(FirstList)!;
        // Loops over a copy, since destroying a tile alters the child list being read. Clearing
        // comes before the folder check, so a missing folder leaves an empty list rather than old
        // tiles.
        foreach (var child in list.Transform.Children.ToArray()) Engine.Scenes.DestroyImmediate(child.GameObject);
        var folder = Path.Combine(Utilty.getAppDataDir(), Utilty.FaceFolder);
        if (!Directory.Exists(folder)) return;
        var group = list.GetComponent<ToggleGroup>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories))
        {
            var entry = Engine.Resources.Instantiate(FaceHolder, list.Transform, rect: true);
            // chooseFace finds the tile by this bare file name, whereas the handler passes the
            // full path to setAssets.
            entry.Name = Path.GetFileName(file);
            Report(entry, group, on => setAssets(on, 0, "Face", file, null));
            // A photo that cannot be read leaves a blank tile, which can still be chosen away.
            entry.Find("colorHolder/RawImage")!.GetComponent<RawImage>()!.Texture = FacePhotos.LoadTile(file);
        }
    }

    /// <summary>
    /// Creates one tile and gives it the name that SwitchOn later compares with the record. A null
    /// icon leaves the template's picture untouched, as the clearing tiles need.
    /// </summary>
    private GameObject Entry(string template, GameObject list, string name, string? icon)
    {
        var entry = Engine.Resources.Instantiate(template, list.Transform, rect: true);
        entry.Name = name;
        if (icon != null && entry.Find("colorHolder/assetImage")?.GetComponent<Image>() is { } image)
        {
            // A missing icon leaves the tile empty rather than showing a blank patch.
            image.Sprite = Engine.Resources.Load<Sprite>(icon);
            // Animation tiles stay visible without an icon because setupPanel gives this image a
            // background colour.
            image.Enabled = image.Sprite != null || template == AnimationHolder;
            // The tile's tint is for its stand-in symbol; a drawn icon shows in its own colours.
            if (image.Sprite != null) image.Color = Color.White;
        }
        return entry;
    }

    /// <summary>
    /// Joins the group before listening, so nothing the group does on joining is reported. The
    /// handler hears a toggle going off as well as on, which is why setAssets is given the new
    /// state.
    /// </summary>
    private static void Report(GameObject entry, ToggleGroup? group, Action<bool> report)
    {
        var toggle = entry.GetComponent<Toggle>()!;
        toggle.Group = group;
        toggle.onValueChanged.AddListener(report);
    }

    /// <summary>
    /// Children without a Toggle are dropped, so an index here counts toggles, not children.
    /// </summary>
    private static List<Toggle> Toggles(GameObject list) =>
        [.. list.Transform.Children.Select(c => c.GameObject.GetComponent<Toggle>()).OfType<Toggle>()];

    /// <summary>
    /// A null list or a name with no tile changes nothing, so a stored value that has left the
    /// catalogue shows as no selection.
    /// </summary>
    private static void SwitchOn(List<Toggle>? toggles, string name)
    {
        foreach (var t in toggles ?? [])
            if (t.GameObject.Name == name) t.IsOn = true;
    }
}
