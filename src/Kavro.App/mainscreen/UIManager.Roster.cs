using Kavro.App.Backend;

namespace Kavro.App.MainScreen;

/// <summary>The roster's operations: the strip, the line-up, the popup on a line-up model, and the seeding and adding of characters.</summary>
public partial class UIManager
{
    public const string ModelChild = CharacterRoster.ModelChild;
    public const string GreetState = CharacterRoster.GreetState;
    public const string PopupHideState = CharacterRoster.PopupHideState;
    public const string AddedCharacterName = CharacterRoster.AddedCharacterName;

    private CharacterRoster roster = null!;

    public void setupNewCharectors() => roster.SeedDefaults();

    public void loadAllCharectersToUI() => roster.ShowStrip();

    public void addCharecterToUI(int index) => roster.AddToLineUp(index);

    public void setPopupWindowPos(float x, float y, string chName, int index) => roster.OpenPopup(x, y, chName, index);

    public void setPopupWindowPosHide() => roster.ClosePopup();

    /// <summary>Re-dresses the active character's line-up and strip models after the store was reloaded; the colour picker closes.</summary>
    public void refreshCharectorModel()
    {
        colorPickerObj.SetActive(false);
        roster.RefreshActiveModels();
    }

    public void setAssets(bool isOn, int pos, string cat, string assName, string? texture) => editor.SetAssets(isOn, pos, cat, assName, texture);

    public void AddNewCharector() => roster.AddCharacter();

    public string rosterAfterPurchase(string crType) => roster.DocumentAfterPurchase(crType == GameHelper.AddCharacterType);

    public void restoreRoster(string document) => roster.Restore(document);

    public void saveGame() => gameSaver.Save();
}
