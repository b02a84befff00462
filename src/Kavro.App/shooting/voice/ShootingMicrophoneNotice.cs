using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.Shooting;

/// <summary>The small notice that says why the voice is missing, with "Try again": low in the middle, just above the
/// character strip and clear of the sticks and the action buttons, so it covers no control.</summary>
public static class ShootingMicrophoneNotice
{
    public static GameObject Build(GameObject canvas, GameManagerHelper director)
    {
        var pill = Card(canvas, "MicrophoneNotice", new Vector2(0.5f, 0f), new Vector2(-28, 148), new Vector2(500, 56), MainScreenStyle.Ink, radius: 28);
        Label(pill, "Text", "", new Vector2(0, 0.5f), new Vector2(172, 0), new Vector2(320, 52), 17, MainScreenStyle.White,
            alignment: TextAnchor.MiddleLeft);
        Button(pill, "RetryBtn", "Try again", new Vector2(1, 0.5f), new Vector2(-78, 0), new Vector2(136, 42), MainScreenStyle.Coral,
            director.startMicrophone, fontSize: 19);
        pill.SetActive(false);
        return pill;
    }
}
