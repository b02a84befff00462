using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.Shooting;

/// <summary>
/// The headphone notice: a slim card right of the middle under the top row, clear of the top buttons, the
/// open panel on the left, the watermark and the recording clock, so it covers no control and leaves the
/// scene playable while it shows. The card itself is the button that does nothing; "OK" is the one that
/// carries the notice away.
/// </summary>
public static class HeadphoneNotice
{
    public const string Name = "HeadPhoneUI";
    public const string Message = "Put on headphones so the scene's sound stays out of your voice.";

    public static GameObject Build(GameObject canvas, GameManagerHelper director)
    {
        var card = Card(canvas, Name, new Vector2(0.5f, 1f), new Vector2(110, -186), new Vector2(500, 60), MainScreenStyle.Ink, radius: 30);
        director.HeadPhoneUIBtn = card.AddComponent(new Button { TargetGraphic = card.Find("Face")!.GetComponent<Image>() });
        Label(card, "Text", Message, new Vector2(0, 0.5f), new Vector2(196, 0), new Vector2(360, 56), 18, MainScreenStyle.White,
            alignment: TextAnchor.MiddleLeft);
        director.MuteMobileBtn = Button(card, "OkBtn", "OK", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(92, 44), MainScreenStyle.Primary,
            fontSize: 22).GetComponent<Button>();
        card.SetActive(false);
        director.HeadPhoneUI = card;
        return card;
    }
}
