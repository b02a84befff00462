using Kavro.App.Widgets;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>Wiring and animating the layout's controls, found by their paths below a known object.</summary>
public static class Controls
{
    /// <summary>The buttons of a two-button popup.</summary>
    public const string CancelButtonPath = "PopupDialog/BottomView/Button";
    public const string ConfirmButtonPath = "PopupDialog/BottomView/Button2";

    /// <summary>The button at <paramref name="path"/> runs <paramref name="action"/>; a missing button is a layout fault.</summary>
    public static void OnClick(GameObject root, string path, Action action) =>
        (root.Find(path)?.GetComponent<Button>() ?? throw new ArgumentException($"\"{root.Name}\" has no button \"{path}\"."))
        .onClick.AddListener(action);

    public static void Play(GameObject target, string state) => target.GetComponent<Animator>()?.Play(state);

    /// <summary>Opening a popup activates it; closing plays its closing state, which deactivates it at the end.</summary>
    public static void ShowOrClose(GameObject popup, bool show)
    {
        if (show) popup.SetActive(true);
        else Play(popup, PopupDialogScript.CloseState);
    }
}
