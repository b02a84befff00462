/*
 * Lays out the full-screen player and puts the script that runs it on the root. The object names
 * form the paths by which VideoPlayerScript finds its controls, so a name changed here must change
 * there too. The buttons get no click action here, because the script adds its listeners when it
 * awakes.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.Widgets;

/// <summary>The full-screen player both scenes open: the movie on black, play/pause, a seek bar and the time below it, close at the top.</summary>
public static class VideoPlayerForm
{
    public const string Name = "FullScreenPlayer";

    /// <summary>
    /// Returns the player with its root inactive. The script's play methods do not activate it, so
    /// whoever opens the player must do that as well.
    /// </summary>
    public static VideoPlayerScript Build(GameObject parent)
    {
        var root = UiBuilder.Panel(parent, Name, Color.Black);
        var holder = UiBuilder.Panel(root, "VideoHolder");
        var screen = UiBuilder.Panel(holder, "Screen");
        screen.RectTransform!.Stretch();
        // On a stretched rectangle this is relative to the parent: 120 shorter, then moved up 40.
        // With a centred pivot that leaves 60 - 40 = 20 free above the movie and 60 + 40 = 100
        // below it for the controls.
        screen.RectTransform.SizeDelta = new Vector2(0, -120);
        screen.RectTransform.AnchoredPosition = new Vector2(0, 40);
        var image = screen.AddComponent(new RawImage { PreserveAspect = true, RaycastTarget = false });

        Button(holder, "PlayPauseBtn", VideoPlayerScript.PauseLabel, new Vector2(0, 0), new Vector2(110, 50), new Vector2(160, 64),
            MainScreenStyle.Primary, fontSize: 26);
        var seek = DefaultControls.Slider(holder, "SeekBar", new Vector2(800, 40));
        seek.GameObject.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(20, 50), new Vector2(800, 40));
        Label(holder, "Time", "", new Vector2(1, 0), new Vector2(-115, 50), new Vector2(200, 44), 26, MainScreenStyle.White, MainScreenStyle.Bold);
        Button(holder, "CloseBtn", "", new Vector2(1, 1), new Vector2(-50, -50), new Vector2(72, 72), MainScreenStyle.Slate,
            icon: MainScreenIcons.Close, tip: "Close");

        // Added after the holder, as a sibling, so that its dimming lies over the movie and the
        // controls.
        var loader = UiBuilder.Panel(root, VideoPlayerScript.LoaderPath, new Color(0, 0, 0, 0.4f));
        Rect(loader, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110))
            .AddComponent(new Image { Sprite = MainScreenIcons.Spinner, Color = MainScreenStyle.White, RaycastTarget = false })
            .GameObject.AddComponent<Loader>();
        loader.SetActive(false);

        // Added once the children exist, because its Awake looks them up.
        var player = root.AddComponent(new VideoPlayerScript { image = image });
        root.SetActive(false);
        return player;
    }
}
