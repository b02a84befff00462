using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>
/// Where Escape goes back to from each panel, as the panel's own back button does: the innermost
/// open part first (the colour picker, face capture, an editor page), then the panel itself.
/// </summary>
public static class EscapeGoesBack
{
    public static IEnumerable<(GameObject Shown, Action Close)> Steps(UIManager ui)
    {
        yield return (ui.colorPickerObj, () => ui.colorPickerObj.SetActive(false));
        yield return (ui.faceCapture, ui.facePopCancel);
        foreach (var page in ui.ChAssets.Transform.Children.Select(c => c.GameObject).Where(p => p.Name != "Category"))
            yield return (page, () => ui.backToAssetPanle(page.Name));
        yield return (Panel(ui, UIManager.CustomizePanel), () => ui.hideShowPanelUI(UIManager.CustomizePanel + "," + MainScreenChooseCharacter.Name));
        yield return (Panel(ui, MainScreenChooseCharacter.Name), () => ui.hideShowPanelUI(MainScreenChooseCharacter.Name + ",Home"));
        yield return (Panel(ui, MainScreenGallery.Name), () => ui.hideShowPanelUI(MainScreenGallery.Name + ",Home"));
    }

    private static GameObject Panel(UIManager ui, string name) => ui.mainCanvas.Find(name)!;
}
