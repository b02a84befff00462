using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The main screen, built in steps so that the start-up label follows real work: the body's meshes and
/// textures are uploaded while the fonts are rasterised, then each font is loaded, then the templates,
/// the panels, the popups and the director are created.
/// </summary>
public static class MainScreenScene
{
    public const string Name = Screens.MainScreen;
    public static readonly Vector2 ReferenceSize = Screens.ReferenceSize;

    public static IEnumerable<float> Build(Scene scene)
    {
        var preload = scene.Engine.Services.Find<UiRenderer>();
        var fonts = scene.Engine.Services.Get<FontLibrary>().Names.ToList();
        var steps = fonts.Count + 8f;
        var done = 0;
        // The fonts are rasterised on workers while the body is uploaded; their steps then upload them.
        // The Home's large title is rasterised too, for its first frame.
        foreach (var font in fonts) preload?.Prepare(font);
        preload?.Prepare(MainScreenStyle.Bold, MainScreenHome.TitleSize);
        foreach (var _ in BodyWarmUp.Steps(scene)) yield return ++done / steps;
        // Only a program drawing its own window owns a graphics context on this thread.
        var icons = PartIcons.Load(scene.Engine, canDraw: preload != null && GraphicsContext.IsCurrent);
        scene.Create("PartIcons").AddComponent(new PartIconPainter { Drawings = icons });
        yield return ++done / steps;
        foreach (var font in fonts)
        {
            preload?.Preload(font);
            yield return ++done / steps;
        }

        MainScreenTemplates.Register(scene.Engine.Resources);
        MainScreenEditorTemplates.Register(scene.Engine.Resources);
        MainScreenFaceCapture.Register(scene.Engine.Resources);
        MainScreenGallery.Register(scene.Engine.Resources);
        MainScreenHome.Register(scene.Engine.Resources);
        // A warm key light from above the viewer's shoulder for the characters on screen.
        var sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        EnvironmentPictures.Register(scene.Create("EnvironmentPictures"), EnvironmentTemplates.All.Select(e => e.Name));
        var manager = scene.Create(UIManager.ObjectName).AddComponent<UIManager>();
        InterfaceSounds.Build(scene, manager);
        var canvas = UiBuilder.Canvas(scene, "Canvas");
        canvas.GetComponent<Canvas>()!.ReferenceResolution = ReferenceSize;
        canvas.AddComponent<CanvasExpander>();
        Backdrop(canvas);
        manager.mainCanvas = canvas;
        yield return ++done / steps;

        MainScreenHome.Build(canvas, manager);
        yield return ++done / steps;

        MainScreenChooseCharacter.Build(canvas, manager);
        MainScreenCustomize.Build(canvas, manager);
        yield return ++done / steps;

        // The Store opens over the panel it is called from, the gallery too.
        MainScreenGallery.Build(canvas, manager);
        MainScreenStore.Build(canvas, manager);
        yield return ++done / steps;

        var popups = UiBuilder.Canvas(scene, "PopupCanvas", sortOrder: 10);
        popups.GetComponent<Canvas>()!.ReferenceResolution = ReferenceSize;
        popups.AddComponent<CanvasExpander>();
        MainScreenPopups.Build(popups, manager);
        MainScreenBackend.Build(scene, popups, manager);
        popups.GetComponent<EscapeClosesPopup>()!.Behind.AddRange([
            (manager.gameHelper.NotificationPanel!, () => manager.gameHelper.openCloseNotificationPanle(false)),
            (manager.storeObj, () => manager.hideShowPanelUI(UIManager.StorePanel + "," + UIManager.NoPanel)),
            (manager.popupWindow.GameObject, manager.setPopupWindowPosHide),
            .. EscapeGoesBack.Steps(manager),
        ]);
        canvas.AddComponent(new KeyboardFocus { Scope = () => Front(manager, popups), RingColor = MainScreenStyle.Ink });
        yield return 1f;
    }

    /// <summary>The front of the screen for the keyboard: the topmost open popup, else the inbox, else the Store,
    /// else the character popup, else the panel shown.</summary>
    private static GameObject? Front(UIManager ui, GameObject popups)
    {
        var popup = popups.Transform.Children.Select(c => c.GameObject)
            .LastOrDefault(go => go.ActiveSelf && go.GetComponent<PopupDialogScript>() != null);
        if (popup != null) return popup;
        if (ui.gameHelper.NotificationPanel is { ActiveSelf: true } inbox) return inbox;
        if (ui.storeObj.ActiveSelf) return ui.storeObj;
        if (ui.popupWindow.GameObject.ActiveInHierarchy) return ui.popupWindow.GameObject;
        return ui.mainCanvas.Transform.Children.Select(c => c.GameObject).LastOrDefault(go => go.ActiveSelf && go.GetComponent<UIPanel>() != null);
    }

    /// <summary>A warm sky with two soft blobs, behind every panel.</summary>
    private static void Backdrop(GameObject canvas)
    {
        // The backdrop lets the pointer through to the models standing in front of it.
        UiBuilder.Panel(canvas, "Background", MainScreenStyle.Sky).GetComponent<Image>()!.RaycastTarget = false;
        MainScreenWidgets.Rect(canvas, "BlobWarm", new Vector2(0, 1), new Vector2(40, -30), new Vector2(560, 560))
            .AddComponent(new Image { Color = MainScreenStyle.Blob, CornerRadius = 280, RaycastTarget = false });
        MainScreenWidgets.Rect(canvas, "BlobMint", new Vector2(1, 0), new Vector2(-20, 40), new Vector2(640, 640))
            .AddComponent(new Image { Color = MainScreenStyle.BlobMint, CornerRadius = 320, RaycastTarget = false });
    }
}
