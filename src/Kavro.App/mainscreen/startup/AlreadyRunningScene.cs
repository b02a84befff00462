using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>What a second Kavro on a data folder in use shows before it goes: one dialog, nothing else.</summary>
public static class AlreadyRunningScene
{
    public const string Name = "AlreadyRunning";
    public const string Title = "Kavro is already running";

    public static IEnumerable<float> Build(Scene scene, string message)
    {
        var canvas = UiBuilder.Canvas(scene, "Canvas");
        canvas.GetComponent<Canvas>()!.ReferenceResolution = MainScreenScene.ReferenceSize;
        UiBuilder.Panel(canvas, "Background", MainScreenStyle.Sky);
        var dialog = MainScreenWidgets.Popup(canvas, "AlreadyRunningDialog", Title, message, "OK", null, new Vector2(820, 400),
            buttonAction: scene.Engine.Quit);
        dialog.SetActive(true);
        yield return 1f;
    }
}
