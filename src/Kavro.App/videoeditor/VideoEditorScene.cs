/*
 * Assembles the editor's scene step by step: two canvases, the views from VideoEditorLayout, then
 * the screen component and the handling of Escape and keyboard focus. Build is an iterator, so
 * each part runs only when the caller asks for the next value, 0.5 after the canvases and 1 at the
 * end.
 */
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.VideoEditor;

/// <summary>The editor's scene: the screen on its canvas, its popups on a canvas above, Escape closing the topmost or leaving.</summary>
public static class VideoEditorScene
{
    public const string Name = Screens.VideoEditor;

    /// <summary>The watermark's fonts, which the title card uses too.</summary>
    public static IReadOnlyList<string> Fonts => (List<string>)CharectorAsset.loadUIAssets()["Fonts"];

    public static IEnumerable<float> Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "Canvas");
        canvas.GetComponent<Canvas>()!.ReferenceResolution = Screens.ReferenceSize;
        canvas.AddComponent<CanvasExpander>();
        UiBuilder.Panel(canvas, "Background", MainScreenStyle.Sky);
        var popups = UiBuilder.Canvas(scene, "PopupCanvas", sortOrder: 10);
        popups.GetComponent<Canvas>()!.ReferenceResolution = Screens.ReferenceSize;
        popups.AddComponent<CanvasExpander>();
        yield return 0.5f;

        var views = VideoEditorLayout.Build(canvas, popups, Fonts);
        // Comes before the Escape handling, which needs screen.Leave.
        var screen = canvas.AddComponent(new VideoEditorScreen { Views = views });
        var escape = popups.AddComponent<EscapeClosesPopup>();
        escape.Gates.Add(views.ExportDialog);
        escape.Behind.AddRange([(views.ColourPicker, () => views.ColourPicker.SetActive(false)), (canvas, screen.Leave)]);
        // Focus stays within the last active child that has a PopupDialogScript, which is the
        // topmost such popup; with none open it covers the main canvas.
        canvas.AddComponent(new KeyboardFocus { Scope = () => views.Popups.Transform.Children.Select(c => c.GameObject)
            .LastOrDefault(go => go.ActiveSelf && go.GetComponent<PopupDialogScript>() != null) ?? canvas, RingColor = MainScreenStyle.Ink });
        yield return 1f;
    }
}
