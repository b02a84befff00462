/*
 * Works the character editor without a window, through its toggles, sliders, buttons and colour
 * picker, and reads the outcome from three places: the record in memory, the model's objects and
 * the stored roster. A pick changes the record and the model at once but leaves the stored roster
 * alone, which is why several tests compare SavedRoster before and after. Entries are found by
 * path below ChAssets, as panel, list and entry name, and the small helpers shorten those lookups.
 * Tests about icon pictures build a second host over a data folder they have filled beforehand.
 */
using System.Numerics;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The customisation editor on the headless host, editing the first character.</summary>
public sealed class EditorTests : IDisposable
{
    private readonly MainScreenHost screen = new();

    /// <summary>
    /// The order matters: character 0 is added to the screen, its popup is opened and hidden again,
    /// and only then does the screen go from Home to the editor. Each test thus begins with the
    /// editor in front.
    /// </summary>
    public EditorTests()
    {
        screen.Ui.addCharecterToUI(0);
        screen.Ui.setPopupWindowPos(0, 0, "CHR", 0);
        screen.Ui.setPopupWindowPosHide();
        screen.Switch("Home," + UIManager.CustomizePanel);
    }

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so a test does not hold on to an old object if the roster's
    /// entry is replaced.
    /// </summary>
    private CharectorObj Record => screen.Saver.charectors[0];
    private GameObject Body => screen.Ui.mainCharecterObject;

    /// <summary>
    /// An entry that does not exist comes back as null despite the exclamation mark, and the test
    /// then fails where it uses the result.
    /// </summary>
    private GameObject Entry(string panel, string name, string list = UIManager.FirstList) =>
        screen.Ui.ChAssets.Find(panel + "/" + list + "/" + name)!;

    private Toggle Toggle(string panel, string name, string list = UIManager.FirstList) => Entry(panel, name, list).GetComponent<Toggle>()!;

    /// <summary>
    /// The names of the switched-on entries in list order. Every child of the list must carry a
    /// Toggle, or this throws.
    /// </summary>
    private string[] On(string panel, string list = UIManager.FirstList) =>
        [.. screen.Ui.ChAssets.Find(panel + "/" + list)!.Transform.Children.Where(c => c.GameObject.GetComponent<Toggle>()!.IsOn).Select(c => c.Name)];

    /// <summary>
    /// The roster as the store holds it, not the one in memory, so comparing two readings shows
    /// whether an edit was written.
    /// </summary>
    private string SavedRoster => screen.Engine.Services.Get<EncryptedPrefStore>().GetString(GameSaver.RosterKey);

    [Fact]
    public void Lists_HoldEveryPartInCatalogueOrder_WithNoneOfTheseWhereItBelongs()
    {
        // Joins the names so that one comparison covers both content and order; a list without
        // entries gives an empty string.
        string Names(string panel, string list = UIManager.FirstList) =>
            string.Join(",", screen.Ui.ChAssets.Find(panel + "/" + list)!.Transform.Children.Select(c => c.Name));

        Assert.Equal("Hair,Beard,Mustache,Top,Bottom,Assets,Face,Child,Voice,Animations", Names("Category"));
        Assert.Equal("Men-Hair-1,Men-Hair-2,Men-Hair-3,Men-Hair-4", Names("Hair"));
        // Hair is spread over two lists that act as one group, so a single NoneOfThese at the end
        // of the second serves both.
        Assert.Equal("Women-Hair-1,Women-Hair-2,Women-Hair-3,Women-Hair-4,NoneOfThese", Names("Hair", UIManager.SecondList));
        Assert.Equal("Beard-1,Beard-2,Beard-3,Beard-4,Beard-5,NoneOfThese", Names("Beard"));
        // Garments have no NoneOfThese, while their patterns in the second list do: a character
        // can go without a pattern but not without a top.
        Assert.Equal("Top-1,Top-2,Top-3,Top-4,Frak-1", Names("Top"));
        Assert.Equal("Tex-1,Tex-2,Tex-3,Tex-4,Tex-5,NoneOfThese", Names("Bottom", UIManager.SecondList));
        Assert.Equal("Tika,Tika-2,Watch,Tie,Shoe-1,Santa-Cap,Glass", Names("Assets"));
        var anims = screen.Ui.ChAssets.Find("Animations/" + UIManager.FirstList)!.Transform.Children;
        // The animation tiles show plain numbers, though the entries have names such as Anim-2.
        Assert.Equal(["1", "2", "3", "4", "5", "6"], anims.Select(a => a.GameObject.Find("Image/Text")!.GetComponent<Text>()!.text));
        Assert.Empty(Names("Face"));
    }

    [Fact]
    public void OpeningAPanel_SwitchesOnTheRecordsEntries_AndWritesNothing()
    {
        // Set and null fields are mixed on purpose: a named part must switch on its own entry, and
        // a null one NoneOfThese.
        Record.hair = "Women-Hair-2";
        Record.Beard = null;
        Record.Top = "Top-2";
        Record.TopTex = null;
        Record.Bottom = "Bottom-3";
        Record.BottomTex = "Tex-4";
        // Index 2 is the Watch, as the record's accessories follow the catalogue: Tika, Tika-2,
        // Watch.
        Record.Assets[2].isVisible = true;
        // Switching a toggle on to show a value can raise the same change event as a user's pick.
        // Equal text before and after proves that filling the panels did not write anything back.
        var before = RecordJson.Write(Record);

        // Only Hair is opened, yet the checks cover the other panels too, because opening one
        // refreshes the entries of them all.
        screen.Ui.changeAssetPanle("Hair");

        Assert.Equal(["Women-Hair-2"], On("Hair", UIManager.SecondList));
        Assert.Empty(On("Hair"));
        Assert.Equal(["NoneOfThese"], On("Beard"));
        Assert.Equal(["Top-2"], On("Top"));
        Assert.Equal(["NoneOfThese"], On("Top", UIManager.SecondList));
        Assert.Equal(["Bottom-3"], On("Bottom"));
        Assert.Equal(["Tex-4"], On("Bottom", UIManager.SecondList));
        Assert.Equal(["Watch"], On("Assets"));
        Assert.Empty(On("Animations"));
        Assert.Equal(before, RecordJson.Write(Record));
        Assert.True(screen.Ui.ChAssets.Find("Hair")!.ActiveSelf);
        Assert.False(screen.Ui.ChAssets.Find("Category")!.ActiveSelf);
    }

    [Fact]
    public void Picks_ReachTheRecordAndTheModel_AndMoveWithinTheirGroups()
    {
        var saved = SavedRoster;
        screen.Ui.changeAssetPanle("Hair");
        Toggle("Hair", "Men-Hair-3").IsOn = true;
        // This pick is in the other list, yet it must switch off Men-Hair-3: the group spans both
        // lists, and the record has room for one hair name.
        Toggle("Hair", "Women-Hair-1", UIManager.SecondList).IsOn = true;
        Assert.False(Toggle("Hair", "Men-Hair-3").IsOn);
        Assert.Equal("Women-Hair-1", Record.hair);
        Assert.True(Body.Find("Women-Hair-1")!.ActiveSelf);
        Assert.False(Body.Find("Men-Hair-3")!.ActiveSelf);

        Toggle("Beard", "Beard-2").IsOn = true;
        Assert.Equal("Beard-2", Record.Beard);
        // The entry stores null, not its own name, and the part worn until now is hidden on the
        // model.
        Toggle("Beard", UIManager.NoneEntry).IsOn = true;
        Assert.Null(Record.Beard);
        Assert.False(Body.Find("Beard-2")!.ActiveSelf);

        Toggle("Top", "Top-2").IsOn = true;
        Toggle("Top", "Tex-3", UIManager.SecondList).IsOn = true;
        Assert.Equal(("Top-2", "Tex-3"), (Record.Top, Record.TopTex));
        Assert.True(Body.Find("Top-2")!.ActiveSelf);

        // Accessories form no group: each toggle changes only its own isVisible, so Tie and Glass
        // can be on together and Tie can go off alone.
        Toggle("Assets", "Tie").IsOn = true;
        Toggle("Assets", "Glass").IsOn = true;
        Assert.Equal(["Tie", "Glass"], Record.Assets.Where(a => a.isVisible).Select(a => a.name));
        Toggle("Assets", "Tie").IsOn = false;
        Assert.Equal(["Glass"], Record.Assets.Where(a => a.isVisible).Select(a => a.name));
        Assert.Equal(saved, SavedRoster);
    }

    [Fact]
    public void ColourButton_ShowsThePartsColour_AndPicksTintTheRecordAndModel()
    {
        var saved = SavedRoster;
        screen.Ui.changeAssetPanle("Hair");
        screen.Ui.ChAssets.Find("Hair/ColorIcon")!.GetComponent<Button>()!.onClick.Invoke();

        Assert.True(screen.Ui.colorPickerObj.ActiveSelf);
        Assert.Equal(Record.getHairColor(), screen.Ui.colorPicker.CurrentColor);
        // Opening the picker loads the part's colour into it, and that must not count as an edit
        // to be saved.
        Assert.Equal(saved, SavedRoster);

        var green = new Color(0.1f, 0.8f, 0.2f);
        // Setting the colour from code takes the place of a user's pick and goes through the same
        // change handling.
        screen.Ui.colorPicker.CurrentColor = green;
        Assert.Equal(green, Record.getHairColor());
        Assert.Equal(green, Body.Find(Record.hair!)!.GetComponent<MeshRenderer>()!.Material!.Color);
        // The top still has its starting colour, so the pick reached only the part whose button
        // opened the picker.
        Assert.Equal(new Color(204 / 255f, 52 / 255f, 37 / 255f), Record.getTopClothColor());

        screen.Ui.ChAssets.Find("Top/ColorIcon")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(Record.getTopClothColor(), screen.Ui.colorPicker.CurrentColor);
        // Loading the top's colour into the picker changes CurrentColor. Were that taken as a pick
        // for the part chosen before, the hair would lose its green here.
        Assert.Equal(green, Record.getHairColor());
        Assert.Equal(saved, SavedRoster);
    }

    [Fact]
    public void Sliders_WriteSizeAndVoice_AndTheModelShowsSizeTimes110()
    {
        var saved = SavedRoster;
        screen.Ui.changeAssetPanle("Child");
        var size = screen.Ui.ChAssets.Find("Child/Slider")!.GetComponent<Slider>()!;
        var voice = screen.Ui.ChAssets.Find("Voice/Slider")!.GetComponent<Slider>()!;
        Assert.Equal((1f, 1f), (size.Value, voice.Value));

        size.Value = 0.8f;
        voice.Value = 1.5f;

        Assert.Equal((0.8f, 1.5f), (Record.scale, Record.voiceVal));
        // 0.8 x 110 = 88, compared to three decimals because the product is a float.
        Assert.Equal(88f, Body.Transform.LocalScale.X, 3);
        // Choosing an animation is part of the check below: it must not touch the stored roster
        // either.
        Toggle("Animations", "Anim-2").IsOn = true;
        Assert.Equal(saved, SavedRoster);
        // The other direction: a value changed in the record reaches the slider only when the
        // panels are refreshed.
        Record.scale = 1.2f;
        screen.Ui.refreshAssetsUI();
        Assert.Equal(1.2f, size.Value);
    }

    [Fact]
    public void FaceList_ListsPhotosInSubfoldersToo_AndADeletedPhotoLeavesABlankTile()
    {
        // The folder's path ends in a separator, so file names are appended to it directly.
        var folder = FacePhotos.Folder;
        Directory.CreateDirectory(folder + "old");
        var photo = new ImageData(8, 8);
        ImageCodec.Save(photo, folder + "face_1.png");
        ImageCodec.Save(photo, folder + "old/face_2.png");
        // A PNG by name only: it still gets a tile, but the tile has no texture.
        File.WriteAllText(folder + "face_3.png", "not a picture");

        screen.Ui.changeAssetPanle("Face");

        var tiles = screen.Ui.ChAssets.Find("Face/" + UIManager.FirstList)!.Transform.Children;
        // Sorted before comparing, since the order in which a file system lists its files is not
        // fixed.
        Assert.Equal(["face_1.png", "face_2.png", "face_3.png"], tiles.Select(t => t.Name).Order());
        Assert.Empty(On("Face"));
        var broken = tiles.Single(t => t.Name == "face_3.png").GameObject;
        Assert.Null(broken.Find("colorHolder/RawImage")!.GetComponent<RawImage>()!.Texture);
        Toggle("Face", "face_1.png").IsOn = true;
        Assert.Equal((Path.Combine(folder, "face_1.png"), true), (Record.faceObj!.name, Record.faceObj.isVisible));

        // A photo deleted while listed can still be chosen, and chosen away; the next opening drops its tile.
        File.Delete(folder + "old/face_2.png");
        // The tile outlives its file, so choosing it must not throw, and the next pick must take
        // over the group as usual.
        Toggle("Face", "face_2.png").IsOn = true;
        Toggle("Face", "face_3.png").IsOn = true;
        Assert.Equal((Path.Combine(folder, "face_3.png"), true), (Record.faceObj!.name, Record.faceObj.isVisible));
        Assert.Equal(["face_3.png"], On("Face"));
        screen.Ui.changeAssetPanle("Face");
        // Reopening lists the folder again: the deleted photo is gone, while the damaged one stays
        // because its file still exists.
        Assert.Equal(["face_1.png", "face_3.png"], screen.Ui.ChAssets.Find("Face/" + UIManager.FirstList)!.Transform.Children.Select(t => t.Name).Order());
    }

    [Fact]
    public void Saving_IsThePaidSave_AndLeavingWithoutItDropsTheEdits()
    {
        var saved = SavedRoster;
        screen.Ui.changeAssetPanle("Beard");
        Toggle("Beard", "Beard-4").IsOn = true;

        // The two names are the panel to leave and the panel to show, so this walks out of the
        // editor without saving.
        screen.Switch(UIManager.CustomizePanel + ",ChooseCharecter");

        Assert.Equal(saved, SavedRoster);
        // Read from the saver again after leaving: the record in memory must have lost the beard
        // too, or a later save would store it.
        Assert.True(string.IsNullOrEmpty(screen.Saver.charectors[0].Beard));
    }

    [Fact]
    public void KeptIcons_ShowInTheirOwnColours_ASpoiltOneLeavesTheTileEmpty_AndNoneOfTheseKeepsItsSymbol()
    {
        var data = Directory.CreateTempSubdirectory("kavro-icons-").FullName;
        var icons = Path.Combine(PartIcons.Folder(data), "Hair");
        Directory.CreateDirectory(icons);
        // The icon's path has to match the panel and the entry, here Hair and Men-Hair-1, for the
        // tile to find it.
        ImageCodec.Save(new ImageData(PartIcons.Side, PartIcons.Side), Path.Combine(icons, "Men-Hair-1.png"));
        File.WriteAllText(Path.Combine(icons, "Men-Hair-2.png"), "damaged");
        using var withIcons = new MainScreenHost(data);
        Image Icon(string name, string list = UIManager.FirstList) =>
            withIcons.Ui.ChAssets.Find("Hair/" + list + "/" + name + "/colorHolder/assetImage")!.GetComponent<Image>()!;

        Assert.NotNull(Icon("Men-Hair-1").Sprite);
        // White is the neutral tint: it leaves the picture's own colours as they are.
        Assert.Equal(Color.White, Icon("Men-Hair-1").Color);
        // The image is switched off, since one without a sprite would otherwise draw as a plain
        // block.
        Assert.False(Icon("Men-Hair-2").Enabled);
        var none = Icon(UIManager.NoneEntry, UIManager.SecondList);
        Assert.True(none.Enabled);
        Assert.NotEqual(Color.White, none.Color);
    }

    [Fact]
    public void EveryCategoryTile_NamesThePageItOpens()
    {
        var tiles = screen.Ui.ChAssets.Find("Category/" + UIManager.FirstList)!.Transform.Children.Select(c => c.GameObject).ToList();
        var words = new Dictionary<string, string>();
        foreach (var tile in tiles)
        {
            var word = tile.Find("colorHolder/Title")!.GetComponent<Text>()!.text;
            screen.Click(tile);
            var page = screen.Ui.ChAssets.Find(tile.Name)!;
            Assert.True(page.ActiveSelf, tile.Name);
            Assert.StartsWith(word, page.Find("AssetHeading/Title")!.GetComponent<Text>()!.text);
            words[tile.Name] = word;
            // Back to the category page, or the next tile would be hidden when its click comes.
            screen.Click(page.Find("AssetHeading/Back")!);
        }
        // The words shown differ from the object names in places: Child reads Size and Assets
        // reads Accessories.
        Assert.Equal(("Size", "Accessories", "Mustache", "Animations"), (words["Child"], words["Assets"], words["Mustache"], words["Animations"]));
    }

    [Fact]
    public void SizeSlider_ShowsOnTheEditorsModel()
    {
        screen.Click(Entry("Category", "Child"));
        // The frames let the opened page and the model settle before the height is measured.
        screen.Host.Step(2);
        var before = ShownHeight();

        // 137 pixels to the left take the slider from 1 to 0.8, which makes 685 pixels for a whole
        // unit. A change to the slider's width or range needs a new distance here.
        screen.Host.Drag(screen.Centre(screen.Ui.ChAssets.Find("Child/Slider/Handle")!), new Vector2(-137, 0));
        screen.Host.Step(2);

        Assert.Equal(0.8f, Record.scale, 3);
        // The ratio of the two heights is compared, so the test does not depend on the model's
        // size in pixels.
        Assert.Equal(0.8f, ShownHeight() / before, 2);
    }

    /// <summary>
    /// Asks each locator for the body's rectangle on screen and takes the first that has one; if
    /// none shows the body, First throws.
    /// </summary>
    private float ShownHeight() =>
        screen.Engine.Services.Get<ScreenLocators>().All.Select(l => l.ScreenRectOf(Body)).First(r => r != null)!.Value.Size.Y;

    [Fact]
    public void PatternTiles_ShowTheirOwnGarment_AndEveryPartTileWearsThePartsColour()
    {
        var data = Directory.CreateTempSubdirectory("kavro-icons-").FullName;
        var icons = PartIcons.Folder(data);
        void Keep(string file, Color color)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(icons, file))!);
            ImageCodec.Save(ImageData.Generate(PartIcons.Side, PartIcons.Side, (_, _) => color), Path.Combine(icons, file));
        }
        // Top and Bottom both have a Tex-1, in blue and in red, so a tile that looked in the wrong
        // folder would get the wrong picture.
        Keep("Top/Tex-1.png", new Color(0, 0, 1));
        Keep("Bottom/Tex-1.png", new Color(1, 0, 0));
        // The tint layer is a picture of its own, white so that the colour laid over it shows
        // unchanged.
        Keep("Bottom/Tex-1" + PartIcons.TintSuffix + ".png", Color.White);
        Keep("Bottom/Bottom-2.png", new Color(1, 0, 0));
        Keep("Bottom/Bottom-2" + PartIcons.TintSuffix + ".png", Color.White);
        using var withIcons = new MainScreenHost(data);
        // The second host starts afresh, so it needs the same steps as the constructor to reach
        // the editor.
        withIcons.Ui.addCharecterToUI(0);
        withIcons.Ui.setPopupWindowPos(0, 0, "CHR", 0);
        withIcons.Ui.setPopupWindowPosHide();
        withIcons.Switch("Home," + UIManager.CustomizePanel);
        var editor = withIcons.Ui.ChAssets;
        Image Tile(string path) => editor.Find("Bottom/" + path + "/colorHolder/assetImage")!.GetComponent<Image>()!;

        withIcons.Click(editor.Find("Category/" + UIManager.FirstList + "/Bottom")!);
        // Loading the same path again gives the same sprite object, so identity is enough to tell
        // which file the tile shows.
        Assert.Same(withIcons.Engine.Resources.Load<Sprite>(UIManager.IconRoot + "Bottom/Tex-1"), Tile(UIManager.SecondList + "/Tex-1").Sprite);
        var record = withIcons.Saver.charectors[0];
        var tints = new[] { UIManager.FirstList + "/Bottom-2", UIManager.SecondList + "/Tex-1" }.Select(t => editor.Find("Bottom/" + t + "/" + CustomizeEditor.TintPath)!.GetComponent<Image>()!).ToList();
        Assert.All(tints, t => Assert.True(t.Enabled && t.Sprite != null));
        Assert.All(tints, t => Assert.Equal(record.getClothColor(), t.Color));

        withIcons.Click(editor.Find("Bottom/ColorIcon")!);
        withIcons.Click(withIcons.Ui.colorPickerObj.Find("Holder/ColorPicker/Hue")!);
        withIcons.Click(withIcons.Ui.colorPickerObj.Find("Holder/ColorPicker/Area")!);

        // Without this, clicks that picked nothing could leave record and tiles both black, and
        // the comparison below would still hold.
        Assert.NotEqual(new Color(0, 0, 0), record.getClothColor());
        Assert.All(tints, t => Assert.Equal(record.getClothColor(), t.Color));
    }
}
