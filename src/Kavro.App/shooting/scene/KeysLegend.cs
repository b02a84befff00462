using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.Shooting;

/// <summary>
/// The keys legend: how to walk, run, jump, turn the camera, zoom and slap, and that walking up to a
/// seat, an object, a door or a car offers its button. It opens by itself the first time the scene
/// opens in a data folder, and again from the "?" button.
/// </summary>
public static class KeysLegend
{
    public const string Name = "KeysLegend";
    public const string HelpButtonName = "HelpBtn";
    /// <summary>The preference that says the legend has opened once.</summary>
    public const string SeenKey = "keysLegendSeen";

    public static readonly string[] Lines =
    [
        "W A S D, the arrows or the left stick: walk",
        "Shift (or Space) while walking: run",
        "Jump button: jump",
        "Q and E, the right stick or a drag over the scene: turn the camera",
        "Mouse wheel or Zoom: camera distance",
        "Slap: click a character's head",
        "A marker shows what is in reach: walk up to a seat, an object,",
        "a door or a car and its button appears",
    ];

    /// <summary>The legend popup under <paramref name="popups"/>, hidden, and the "?" button that opens it.</summary>
    public static GameObject Build(GameObject popups, GameObject canvas)
    {
        var size = new Vector2(880, 600);
        var legend = Popup(popups, Name, "How to play", "", "Got it", null, size);
        legend.Find("PopupDialog/TopView/Message")!.SetActive(false);
        Label(legend.Find("PopupDialog")!, "Keys", string.Join("\n", Lines), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 360), 25,
            MainScreenStyle.SoftInk, alignment: TextAnchor.MiddleLeft);
        var help = Button(canvas, HelpButtonName, "?", new Vector2(0, 1), new Vector2(530, -50), new Vector2(64, 64), MainScreenStyle.Slate,
            () => legend.SetActive(true), 32);
        // With the other controls, under the dialogs, which cover it when they open.
        help.Transform.SiblingIndex = popups.Transform.SiblingIndex;
        return legend;
    }

    /// <summary>Opens the legend when this data folder has never shown it, and remembers that it has.</summary>
    public static void ShowFirstTime(GameObject legend, EncryptedPrefStore prefs)
    {
        if (prefs.GetInt(SeenKey) == 1) return;
        prefs.SetInt(SeenKey, 1);
        legend.SetActive(true);
    }
}
