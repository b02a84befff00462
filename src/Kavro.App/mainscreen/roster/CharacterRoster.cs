using System.Globalization;
using Kavro.App.Data;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>
/// The roster on screen: the strip of every character, the line-up of the characters chosen for the
/// next video, the popup on a line-up model, and the seeding and adding of characters.
/// </summary>
public sealed class CharacterRoster(GameSaver saver, IReadOnlyList<string> accessories, GameObject strip, GameObject lineUp,
    GameObject shootingButton, GameObject editorModel, RectTransform popup)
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

    private readonly Engine engine = strip.Engine;
    // The popup's target, name_rosterIndex_lineUpPosition; never cleared once set.
    private string? popupIndexName;

    /// <summary>First run: the two default characters, saved at once.</summary>
    public void SeedDefaults()
    {
        saver.charectors = [NewCharacter("CHR", RedTop), NewCharacter("CHR2", BlueTop)];
        saver.Save();
    }

    public void ShowStrip()
    {
        foreach (var child in strip.Transform.Children.ToArray()) engine.Scenes.DestroyImmediate(child.GameObject);
        foreach (var record in saver.charectors)
        {
            var item = engine.Resources.Instantiate(StripItemTemplate, strip.Transform, rect: true);
            item.Name = record.name ?? "";
            record.setGameObject(item.Find(ModelChild)!, null);
        }
    }

    /// <summary>Adds the character to the line-up, or greets it when it is there already.</summary>
    public void AddToLineUp(int index)
    {
        var record = saver.charectors[index];
        var key = record.name + "_" + index;
        var existing = lineUp.Find(key);
        if (existing == null)
        {
            saver.finalCharectorsIds.Add(index);
            var item = engine.Resources.Instantiate(LineUpItemTemplate, lineUp.Transform, rect: true);
            item.Name = key;
            record.setGameObject(item.Find(ModelChild)!, LineUpScale);
        }
        else Play(existing.Find(ModelChild)!, GreetState);
        if (saver.finalCharectorsIds.Count > 0) shootingButton.SetActive(true);
    }

    /// <summary>Opens the popup for the line-up item <paramref name="chName"/> at line-up position <paramref name="index"/>.</summary>
    public void OpenPopup(float x, float y, string chName, int index)
    {
        popupIndexName = chName + "_" + index;
        popup.GameObject.SetActive(false);
        popup.AnchoredPosition = new System.Numerics.Vector2(x, y);
        popup.GameObject.SetActive(true);
    }

    /// <summary>Closes the popup; its last target becomes the editor's active character again.</summary>
    public void ClosePopup()
    {
        if (popup.GameObject.ActiveSelf) Play(popup.GameObject, PopupHideState);
        if (string.IsNullOrEmpty(popupIndexName)) return;
        var index = PopupField(1);
        saver.actPos = index;
        saver.charectors[index].setGameObject(editorModel, EditorScale);
        engine.Log.Debug("Active charetor " + index);
    }

    /// <summary>The popup's "No": the target leaves the line-up; it stays in the roster.</summary>
    public void RemoveFromLineUp()
    {
        ClosePopup();
        if (string.IsNullOrEmpty(popupIndexName)) return;
        var position = PopupField(2);
        if (position < saver.finalCharectorsIds.Count && position < lineUp.Transform.ChildCount)
        {
            saver.finalCharectorsIds.RemoveAt(position);
            engine.Scenes.DestroyImmediate(lineUp.Transform.GetChild(position).GameObject);
        }
        if (saver.finalCharectorsIds.Count == 0) shootingButton.SetActive(false);
    }

    /// <summary>Re-dresses the active character's line-up and strip models after the store was reloaded.</summary>
    public void RefreshActiveModels()
    {
        var pos = saver.actPos;
        var record = saver.charectors[pos];
        if (lineUp.Find(record.name + "_" + pos)?.Find(ModelChild) is { } lineUpModel)
            record.setGameObject(lineUpModel, LineUpScale);
        if (pos < strip.Transform.ChildCount)
            record.setGameObject(strip.Transform.GetChild(pos).GameObject.Find(ModelChild)!, null);
    }

    /// <summary>Appends a newly paid-for character.</summary>
    public void AddCharacter()
    {
        saver.charectors.Add(NewCharacter(AddedCharacterName, RedTop));
        ShowStrip();
        saver.Save();
    }

    /// <summary>The roster document a paid action leaves: one more character, or the edits being paid for.</summary>
    public string DocumentAfterPurchase(bool addsCharacter) => saver.Document(addsCharacter
        ? [.. saver.charectors, NewCharacter(AddedCharacterName, RedTop)]
        : saver.charectors);

    /// <summary>Takes a roster document kept for a purchase as the saved roster, and shows it.</summary>
    public void Restore(string document)
    {
        engine.Services.Get<EncryptedPrefStore>().SetString(GameSaver.RosterKey, document);
        saver.Load();
        ShowStrip();
    }

    private int PopupField(int field) => int.Parse(popupIndexName!.Split('_')[field], CultureInfo.InvariantCulture);

    private CharectorObj NewCharacter(string name, Color top)
    {
        var record = new CharectorObj("Men-Hair-1", null, null, "Top-1", "Bottom-1", null, null, name, 1f, "normal",
            DefaultFace, DefaultBottom, top, DefaultHair, DefaultBottom, DefaultBottom, 1f, new CharectorObj.AssetObj("", false));
        foreach (var asset in accessories) record.setAssetsList(false, asset, true);
        return record;
    }
}
