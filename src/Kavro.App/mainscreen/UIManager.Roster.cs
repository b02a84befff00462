using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.Platform.Rendering;
using Kavro.Platform.Storage;

namespace Kavro.App.MainScreen;

/// <summary>
/// The roster: the strip of every character, the line-up of the characters chosen for the next
/// video, the popup on a line-up model, and the seeding and adding of characters.
/// </summary>
public partial class UIManager
{
    public const string StripItemTemplate = "UI/ChooseCharecter/ImageHolderCharecter";
    public const string LineUpItemTemplate = "UI/ChooseCharecter/CharectorHolderModel";
    public const string ModelChild = "PlayerModel";
    public const string LineUpScale = "top";
    public const string EditorScale = "customize";
    public const string GreetState = "hi";
    public const string PopupHideState = "hidPopUp";
    public const string AddedCharacterName = "CHR3";

    private static readonly Color DefaultFace = Color.FromBytes(255, 190, 100);
    private static readonly Color DefaultBottom = Color.FromBytes(0, 0, 0);
    private static readonly Color RedTop = Color.FromBytes(204, 52, 37);
    private static readonly Color BlueTop = Color.FromBytes(37, 66, 255);
    private static readonly Color DefaultHair = Color.FromBytes(3, 3, 35);

    /// <summary>First run: the two default characters, saved at once.</summary>
    public void setupNewCharectors()
    {
        gameSaver.charectors = [NewCharacter("CHR", RedTop), NewCharacter("CHR2", BlueTop)];
        gameSaver.Save();
    }

    public void loadAllCharectersToUI()
    {
        foreach (var child in bottomCharecters.Transform.Children.ToArray()) Engine.Scenes.DestroyImmediate(child.GameObject);
        foreach (var record in gameSaver.charectors)
        {
            var item = Engine.Resources.Instantiate(StripItemTemplate, bottomCharecters.Transform, rect: true);
            item.Name = record.name ?? "";
            record.setGameObject(item.Find(ModelChild)!, null);
        }
    }

    /// <summary>Adds the character to the line-up, or greets it when it is there already.</summary>
    public void addCharecterToUI(int index)
    {
        var record = gameSaver.charectors[index];
        var key = record.name + "_" + index;
        var existing = topCharecters.Find(key);
        if (existing == null)
        {
            gameSaver.finalCharectorsIds.Add(index);
            var item = Engine.Resources.Instantiate(LineUpItemTemplate, topCharecters.Transform, rect: true);
            item.Name = key;
            record.setGameObject(item.Find(ModelChild)!, LineUpScale);
        }
        else Play(existing.Find(ModelChild)!, GreetState);
        if (gameSaver.finalCharectorsIds.Count > 0) shootingBtn.SetActive(true);
    }

    /// <summary>Opens the popup for the line-up item <paramref name="chName"/> at line-up position <paramref name="index"/>.</summary>
    public void setPopupWindowPos(float x, float y, string chName, int index)
    {
        popupIndexName = chName + "_" + index;
        popupWindow.GameObject.SetActive(false);
        popupWindow.AnchoredPosition = new System.Numerics.Vector2(x, y);
        popupWindow.GameObject.SetActive(true);
    }

    /// <summary>Closes the popup; its last target becomes the editor's active character again.</summary>
    public void setPopupWindowPosHide()
    {
        if (popupWindow.GameObject.ActiveSelf) Play(popupWindow.GameObject, PopupHideState);
        if (string.IsNullOrEmpty(popupIndexName)) return;
        var index = PopupField(1);
        gameSaver.actPos = index;
        gameSaver.charectors[index].setGameObject(mainCharecterObject, EditorScale);
        Engine.Log.Debug("Active charetor " + index);
    }

    /// <summary>The popup's "No": the target leaves the line-up; it stays in the roster.</summary>
    private void removeFromLineUp()
    {
        setPopupWindowPosHide();
        if (string.IsNullOrEmpty(popupIndexName)) return;
        var position = PopupField(2);
        if (position < gameSaver.finalCharectorsIds.Count && position < topCharecters.Transform.ChildCount)
        {
            gameSaver.finalCharectorsIds.RemoveAt(position);
            Engine.Scenes.DestroyImmediate(topCharecters.Transform.GetChild(position).GameObject);
        }
        if (gameSaver.finalCharectorsIds.Count == 0) shootingBtn.SetActive(false);
    }

    /// <summary>Re-dresses the active character's line-up and strip models after the store was reloaded.</summary>
    public void refreshCharectorModel()
    {
        colorPickerObj.SetActive(false);
        var pos = gameSaver.actPos;
        var record = gameSaver.charectors[pos];
        if (topCharecters.Find(record.name + "_" + pos)?.Find(ModelChild) is { } lineUpModel)
            record.setGameObject(lineUpModel, LineUpScale);
        if (pos < bottomCharecters.Transform.ChildCount)
            record.setGameObject(bottomCharecters.Transform.GetChild(pos).GameObject.Find(ModelChild)!, null);
    }

    /// <summary>The editor's route to the active record; ignored while the editor lists refresh.</summary>
    public void setAssets(bool isOn, int pos, string cat, string assName, string? texture)
    {
        if (isEditable) gameSaver.charectors[gameSaver.actPos].setAssetsToModel(isOn, assName, cat, texture);
    }

    /// <summary>Appends a newly paid-for character.</summary>
    public void AddNewCharector()
    {
        gameSaver.charectors.Add(NewCharacter(AddedCharacterName, RedTop));
        loadAllCharectersToUI();
        gameSaver.Save();
    }

    /// <summary>The roster document a paid action leaves: one more character, or the edits being paid for.</summary>
    public string rosterAfterPurchase(string crType) => gameSaver.Document(crType == GameHelper.AddCharacterType
        ? [.. gameSaver.charectors, NewCharacter(AddedCharacterName, RedTop)]
        : gameSaver.charectors);

    /// <summary>Takes a roster document kept for a purchase as the saved roster, and shows it.</summary>
    public void restoreRoster(string document)
    {
        Engine.Services.Get<EncryptedPrefStore>().SetString(GameSaver.RosterKey, document);
        gameSaver.Load();
        loadAllCharectersToUI();
    }

    public void saveGame() => gameSaver.Save();

    // popupIndexName reads name_rosterIndex_lineUpPosition.
    private int PopupField(int field) => int.Parse(popupIndexName!.Split('_')[field], System.Globalization.CultureInfo.InvariantCulture);

    private CharectorObj NewCharacter(string name, Color top)
    {
        var record = new CharectorObj("Men-Hair-1", null, null, "Top-1", "Bottom-1", null, null, name, 1f, "normal",
            DefaultFace, DefaultBottom, top, DefaultHair, DefaultBottom, DefaultBottom, 1f, new CharectorObj.AssetObj("", false));
        foreach (var asset in (List<string>)uiAssets["Assets"]) record.setAssetsList(false, asset, true);
        return record;
    }
}
