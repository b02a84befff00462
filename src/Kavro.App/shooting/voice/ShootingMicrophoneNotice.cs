using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.Shooting;

/// <summary>The small notice at the top of the shooting scene that says why the voice is missing, with "Try again".</summary>
public static class ShootingMicrophoneNotice
{
    public static GameObject Build(GameObject canvas, GameManagerHelper director)
    {
        var pill = Card(canvas, "MicrophoneNotice", new Vector2(0.5f, 1f), new Vector2(170, -190), new Vector2(640, 60), MainScreenStyle.Ink, radius: 30);
        Label(pill, "Text", "", new Vector2(0, 0.5f), new Vector2(230, 0), new Vector2(430, 56), 19, MainScreenStyle.White,
            alignment: TextAnchor.MiddleLeft);
        Button(pill, "RetryBtn", "Try again", new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(160, 44), MainScreenStyle.Coral,
            director.startMicrophone, fontSize: 20);
        pill.SetActive(false);
        return pill;
    }
}
