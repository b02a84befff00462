using Kavro.App.Data;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>
/// The customisation editor: its category panels and their lists, built once and brought in line
/// with the active record whenever a panel opens; every pick goes straight to the record and its model.
/// </summary>
public sealed class CustomizeEditor(GameSaver saver, GameObject categories, GameObject pickerPanel, ColorPicker colorPicker, FacePanel face)
{
    public const string CategoryHolder = "UI/CustomizeCharacter/AssetCatImageHolder";
    public const string AssetHolder = "UI/CustomizeCharacter/AssetImageHolder";
    public const string AssetHolderMulti = "UI/CustomizeCharacter/AssetImageHolderMulti";
    public const string AnimationHolder = "UI/CustomizeCharacter/AssetAnimImage";
    public const string FaceHolder = "UI/CustomizeCharacter/AssetFaceHolder";
    public const string IconRoot = "UI/CustomizeCharacter/icons/";
    public const string NoneEntry = "NoneOfThese";
    public const string FirstList = "ScrollView/Viewport/Content";
    public const string SecondList = "ScrollView2/Viewport/Content";
    /// <summary>The part alone, over a tile's icon, in the colour it has on the character.</summary>
    public const string TintPath = "colorHolder/assetImage/Tint";

    private static readonly string[] ColourPanels = ["Face", "Hair", "Top", "Bottom", "Beard", "Mustache"];
    private static readonly string[] SliderPanels = ["Voice", "Child"];

    private readonly Engine engine = categories.Engine;
    private Color[] animationColors = [];
    private string? currentColorType;
    private bool updateRequired;
    // False only while the lists are brought in line with the record: their toggles then edit nothing.
    private bool isEditable = true;

    /// <summary>The first-frame build: every category panel, in child order.</summary>
    public void Build(Dictionary<string, object> uiAssets)
    {
        animationColors =
        [
            Color.FromBytes(105, 163, 214), Color.FromBytes(176, 194, 212), Color.FromBytes(134, 204, 184),
            Color.FromBytes(203, 219, 144), Color.FromBytes(148, 150, 201), Color.FromBytes(214, 181, 123),
        ];
        foreach (var child in categories.Transform.Children) BuildPanel(child.GameObject, uiAssets);
    }

    private void BuildPanel(GameObject panel, Dictionary<string, object> uiAssets)
    {
        var name = panel.Name;
        var list = uiAssets.GetValueOrDefault(name) as List<string>;
        if (name != "Category") OnClick(panel, "AssetHeading/Back", () => ClosePanel(name));
        if (ColourPanels.Contains(name))
            OnClick(panel, "ColorIcon", () =>
            {
                pickerPanel.SetActive(true);
                PointPicker(name);
            });
        if (SliderPanels.Contains(name))
            panel.Find("Slider")!.GetComponent<Slider>()!.onValueChanged.AddListener(v => SetSlider(v, name));
        else if (name == "Face")
        {
            OnClick(panel, "CameraBtn", face.Open);
            OnClick(panel, "PhotoBtn", face.OpenOnPhotoChooser);
            FillFaceList(panel);
        }

        var first = panel.Find(FirstList)!;
        var firstGroup = first.GetComponent<ToggleGroup>();
        if (list != null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var item = list[i];
                var pos = i;
                switch (name)
                {
                    case "Category":
                        var tile = Entry(CategoryHolder, first, item, IconRoot + name + "/" + item);
                        tile.Find("colorHolder/Title")!.GetComponent<Text>()!.text = CategoryNames.Of(item);
                        tile.GetComponent<Button>()!.onClick.AddListener(() => OpenPanel(item));
                        break;
                    case "Assets":
                        Report(Entry(AssetHolderMulti, first, item, IconRoot + name + "/" + item), null, on => SetAssets(on, pos, "Assets", item, null));
                        break;
                    case "Animations":
                        var anim = Entry(AnimationHolder, first, item, IconRoot + name + "/" + item);
                        anim.Find("Image/Text")!.GetComponent<Text>()!.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                        anim.Find("colorHolder/assetImage")!.GetComponent<Image>()!.Color = animationColors[Random.Shared.Next(0, animationColors.Length)];
                        Report(anim, firstGroup, on => SetAssets(on, pos, "Animations", item, null));
                        break;
                    default:
                        Report(Entry(AssetHolder, first, item, IconRoot + name + "/" + item), firstGroup, on => SetAssets(on, pos, name, item, null));
                        break;
                }
            }
            if (name is "Beard" or "Mustache")
                Report(Entry(AssetHolder, first, NoneEntry, null), firstGroup, on => SetAssets(on, 0, name, null!, null));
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
            Report(Entry(AssetHolder, first, item, IconRoot + name + "/" + item), modelGroup, on => SetAssets(on, pos, name, item, null));
        }
        var textureCat = name == "Hair" ? name : secondKey;
        var texture = name == "Hair" ? null : name;
        var secondIcons = IconRoot + name + "/";
        var secondItems = table[secondKey];
        for (var i = 0; i < secondItems.Count; i++)
        {
            var (item, pos) = (secondItems[i], i);
            Report(Entry(AssetHolder, second, item, secondIcons + item), secondGroup, on => SetAssets(on, pos, textureCat, item, texture));
        }
        Report(Entry(AssetHolder, second, NoneEntry, null), secondGroup, on => SetAssets(on, 0, textureCat, null!, texture));
    }

    /// <summary>Brings every panel in line with the active record; nothing reaches the record meanwhile.</summary>
    public void Refresh()
    {
        isEditable = false;
        try
        {
            var record = saver.getCharector(saver.actPos);
            foreach (var child in categories.Transform.Children) RefreshPanel(child.GameObject, record);
        }
        finally
        {
            isEditable = true;
        }
    }

    private void RefreshPanel(GameObject panel, CharectorObj record)
    {
        var name = panel.Name;
        if (name == "Voice") panel.Find("Slider")!.GetComponent<Slider>()!.Value = record.voiceVal;
        if (name == "Child") panel.Find("Slider")!.GetComponent<Slider>()!.Value = record.scale;
        if (name == "Face") FillFaceList(panel);
        if (name is "Category" or "Child" or "Voice" or "Face") return;
        TintTiles(panel, record);

        var first = Toggles(panel.Find(FirstList)!);
        var second = panel.Find(SecondList) is { } l2 ? Toggles(l2) : null;
        foreach (var t in first) t.IsOn = false;
        if (second != null)
            foreach (var t in second.Take(second.Count - 1)) t.IsOn = false;

        if (name == "Assets")
        {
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
            if (name != "Top" && name != "Bottom") SwitchOn(name == "Hair" ? second : first, NoneEntry);
            return;
        }
        var texture = name switch { "Top" => record.TopTex, "Bottom" => record.BottomTex, _ => value };
        if (name != "Hair" && string.IsNullOrEmpty(texture)) SwitchOn(second, NoneEntry);
        SwitchOn(first, value);
        if (!string.IsNullOrEmpty(texture)) SwitchOn(second, texture);
    }

    /// <summary>Opens a category panel over the category grid.</summary>
    public void OpenPanel(string panelName)
    {
        categories.Find("Category")?.SetActive(false);
        categories.Transform.Parent?.GameObject.Find("PickerPanel")?.SetActive(false);
        categories.Find(panelName)?.SetActive(true);
        Refresh();
    }

    public void ClosePanel(string panelName)
    {
        categories.Find(panelName)?.SetActive(false);
        categories.Find("Category")?.SetActive(true);
    }

    /// <summary>Back to the category list, every category panel closed.</summary>
    public void ShowCategories()
    {
        foreach (var child in categories.Transform.Children) child.GameObject.SetActive(false);
        categories.Find("Category")?.SetActive(true);
    }

    /// <summary>Points the colour picker at one part of the active character.</summary>
    public void PointPicker(string colorType)
    {
        currentColorType = colorType;
        var color = PartColor(saver.getCharector(saver.actPos), colorType) ?? colorPicker.CurrentColor;
        // Showing the part's own colour is no pick: it must not come back as an edit.
        colorPicker.SetColorWithoutNotify(color);
        updateRequired = true;
    }

    public void SetColor(Color color)
    {
        var record = saver.getCharector(saver.actPos);
        record.setFinalColor(color, currentColorType);
        if (currentColorType != null && categories.Find(currentColorType) is { } panel) TintTiles(panel, record);
    }

    private static Color? PartColor(CharectorObj record, string part) => part switch
    {
        "Face" => record.getFaceColor(),
        "Hair" => record.getHairColor(),
        "Top" => record.getTopClothColor(),
        "Bottom" => record.getClothColor(),
        "Beard" => record.getBeardColor(),
        "Mustache" => record.getMustacheColor(),
        _ => null,
    };

    // A part's tiles wear the colour it has on the character.
    private static void TintTiles(GameObject panel, CharectorObj record)
    {
        if (PartColor(record, panel.Name) is not { } color) return;
        foreach (var list in new[] { FirstList, SecondList })
            foreach (var tile in panel.Find(list)?.Transform.Children ?? [])
                if (tile.GameObject.Find(TintPath)?.GetComponent<Image>() is { } tint) tint.Color = color;
    }

    public void SetSlider(float val, string type)
    {
        var record = saver.getCharector(saver.actPos);
        if (type == "Voice") record.voiceVal = val;
        else if (type == "Child") record.setScaleVal(val);
    }

    /// <summary>The edit message of every list entry; ignored while the lists refresh.</summary>
    public void SetAssets(bool isOn, int pos, string cat, string assName, string? texture)
    {
        if (isEditable) saver.charectors[saver.actPos].setAssetsToModel(isOn, assName, cat, texture);
    }

    /// <summary>Puts the stored photo at <paramref name="path"/> on the face, as picking its tile does.</summary>
    public void ChooseFace(string path)
    {
        var list = categories.Find("Face/" + FirstList);
        if (list?.Find(Path.GetFileName(path))?.GetComponent<Toggle>() is { } tile) tile.IsOn = true;
    }

    /// <summary>A face photo was stored: the capture panel closes and the face list is built again.</summary>
    public void FacePhotoStored()
    {
        face.Close();
        Refresh();
    }

    /// <summary>The end of a frame: the picker is redrawn once after the frame that pointed it at a part.</summary>
    public void AfterFrame()
    {
        if (!updateRequired) return;
        colorPicker.Refresh();
        updateRequired = false;
    }

    /// <summary>The face list: one tile per PNG under the face folder, its subfolders included.</summary>
    private void FillFaceList(GameObject panel)
    {
        var list = panel.Find(FirstList)!;
        foreach (var child in list.Transform.Children.ToArray()) engine.Scenes.DestroyImmediate(child.GameObject);
        var folder = Path.Combine(Utilty.getAppDataDir(), Utilty.FaceFolder);
        if (!Directory.Exists(folder)) return;
        var group = list.GetComponent<ToggleGroup>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories))
        {
            var entry = engine.Resources.Instantiate(FaceHolder, list.Transform, rect: true);
            entry.Name = Path.GetFileName(file);
            Report(entry, group, on => SetAssets(on, 0, "Face", file, null));
            // A photo that cannot be read leaves a blank tile, which can still be chosen away.
            entry.Find("colorHolder/RawImage")!.GetComponent<RawImage>()!.Texture = FacePhotos.LoadTile(file);
        }
    }

    private GameObject Entry(string template, GameObject list, string name, string? icon)
    {
        var entry = engine.Resources.Instantiate(template, list.Transform, rect: true);
        entry.Name = name;
        if (icon != null && entry.Find("colorHolder/assetImage")?.GetComponent<Image>() is { } image)
        {
            // A missing icon leaves the tile empty rather than showing a blank patch.
            image.Sprite = engine.Resources.Load<Sprite>(icon);
            image.Enabled = image.Sprite != null || template == AnimationHolder;
            // The tile's tint is for its stand-in symbol; a drawn icon shows in its own colours.
            if (image.Sprite != null) image.Color = Color.White;
            if (entry.Find(TintPath)?.GetComponent<Image>() is { } tint && engine.Resources.Load<Sprite>(icon + PartIcons.TintSuffix) is { } part)
                (tint.Sprite, tint.Enabled) = (part, true);
        }
        return entry;
    }

    private static void Report(GameObject entry, ToggleGroup? group, Action<bool> report)
    {
        var toggle = entry.GetComponent<Toggle>()!;
        toggle.Group = group;
        toggle.onValueChanged.AddListener(report);
    }

    private static List<Toggle> Toggles(GameObject list) =>
        [.. list.Transform.Children.Select(c => c.GameObject.GetComponent<Toggle>()).OfType<Toggle>()];

    private static void SwitchOn(List<Toggle>? toggles, string name)
    {
        foreach (var t in toggles ?? [])
            if (t.GameObject.Name == name) t.IsOn = true;
    }
}
