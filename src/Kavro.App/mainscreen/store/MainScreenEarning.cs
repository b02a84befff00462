using System.Numerics;
using Kavro.App.Backend;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>
/// The ways to earn: the Store's "Earn" tab with the credit advert and the wheel, the wheel itself
/// and the full-screen advert player with its "Ad" label.
/// </summary>
public static class MainScreenEarning
{
    private const string NotReady = "No video ready yet";

    // Sector colours by award: none, 1, 2 and 3 credits.
    private static readonly Color[] AwardColours = [MainScreenStyle.Slate, MainScreenStyle.Mint, MainScreenStyle.Primary, MainScreenStyle.Sun];

    public static void Build(UIManager ui, GameHelper helper)
    {
        var panel = Rect(ui.storeObj, "EarnPanel", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(1000, 420));
        Watch(panel, "WatchBtn", "Watch a video  +3", new Vector2(-250, 0), helper.ShowReward, helper, isWheel: false);
        Button(panel, "WheelBtn", "Spin the wheel", new Vector2(0.5f, 0.5f), new Vector2(250, 0), new Vector2(440, 120),
            MainScreenStyle.Sun, ui.openWheel, 34);
        panel.SetActive(false);

        var wheel = UiBuilder.Panel(ui.storeObj, "Wheel", MainScreenStyle.Dim);
        var card = Card(wheel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 640), radius: 44);
        var circle = Rect(card, "Circle", new Vector2(0.5f, 0.5f), new Vector2(-150, 40), new Vector2(380, 380));
        circle.AddComponent(new RawImage { Texture = Disc(256), RaycastTarget = false });
        Rect(card, "Pointer", new Vector2(0.5f, 0.5f), new Vector2(-150, 245), new Vector2(30, 40))
            .AddComponent(new Image { Color = MainScreenStyle.Coral, CornerRadius = 8, RaycastTarget = false });
        string[] legend = ["nothing", "1 credit", "2 credits", "3 credits"];
        for (var i = 0; i < legend.Length; i++)
        {
            var row = Rect(card, "Legend" + i, new Vector2(0.5f, 0.5f), new Vector2(210, 150 - i * 60), new Vector2(240, 48));
            Rect(row, "Swatch", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(40, 40))
                .AddComponent(new Image { Color = AwardColours[i], CornerRadius = 20, RaycastTarget = false });
            Label(row, "Text", legend[i], new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(180, 44), 28, MainScreenStyle.Ink,
                alignment: TextAnchor.MiddleLeft);
        }
        var turn = Watch(card, "TurnButton", "Watch & spin", new Vector2(0, -250), helper.ShowWheelReward, helper, isWheel: true);
        Button(card, "BackUI", "", new Vector2(1, 1), new Vector2(-56, -56), new Vector2(72, 72), MainScreenStyle.Slate,
            () => wheel.SetActive(false), icon: MainScreenIcons.Close, tip: "Close");
        var result = Label(card, "Result", "", new Vector2(0.5f, 0.5f), new Vector2(210, -110), new Vector2(320, 56), 36, MainScreenStyle.Primary,
            MainScreenStyle.Bold);
        var manager = wheel.AddComponent(new FortuneWheelManager { TurnButton = turn.GetComponent<Button>(), Circle = circle, ResultLabel = result });
        helper.fortuneWheelManager = manager;
        wheel.SetActive(false);

        helper.advertPlayer = Player(ui.mainCanvas);
    }

    /// <summary>A watch button with its "no video ready" cover, shown while its advert is not loaded.</summary>
    private static GameObject Watch(GameObject parent, string name, string label, Vector2 position, Action watch, GameHelper helper, bool isWheel)
    {
        var button = Button(parent, name, label, new Vector2(0.5f, 0.5f), position, new Vector2(440, 120), MainScreenStyle.Mint, watch, 34);
        var cover = Card(button, "FreeBtn", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 120), MainScreenStyle.Slate,
            radius: 60);
        Label(cover, "Text", NotReady, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 100), 28, MainScreenStyle.White);
        button.AddComponent(new AdsReady { freeBtn = cover, gameHelper = helper, isWheel = isWheel });
        return button;
    }

    /// <summary>The full-screen advert: the picture, the "Ad" badge with the title, and the skip control.</summary>
    private static AdvertPlayer Player(GameObject canvas)
    {
        var root = UiBuilder.Panel(canvas, "AdvertPlayer", Color.Black);
        var screen = UiBuilder.Panel(root, "Screen").AddComponent(new RawImage { PreserveAspect = true, Color = Color.White });
        var badge = Card(root, "AdBadge", new Vector2(0, 1), new Vector2(120, -50), new Vector2(160, 60), MainScreenStyle.Sun, 30);
        Label(badge, "Text", "Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 50), 32, MainScreenStyle.Ink, MainScreenStyle.Bold);
        // The title on a dark pill at the bottom, readable over any picture and clear of the clip's own top line.
        var bar = Card(root, "TitleBar", new Vector2(0, 0), new Vector2(350, 60), new Vector2(620, 60), new Color(0, 0, 0, 0.55f), 30);
        var title = Label(bar, "Title", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 60), 28, MainScreenStyle.White,
            alignment: TextAnchor.MiddleLeft);
        var player = root.AddComponent(new AdvertPlayer { screen = screen, title = title });
        player.skipBtn = Button(root, "SkipBtn", "Skip", new Vector2(1, 0), new Vector2(-130, 60), new Vector2(200, 72),
            MainScreenStyle.Slate, player.skip, 30);
        root.SetActive(false);
        return player;
    }

    /// <summary>
    /// The wheel's disc: eight sectors clockwise from the top, each in the colour of its award, so
    /// that the sector turned to the pointer by a stop at −a degrees is the one at a degrees.
    /// </summary>
    private static Texture Disc(int side)
    {
        var picture = ImageData.Generate(side, side, (u, v) =>
        {
            var (x, y) = (u - 0.5f, 0.5f - v);
            if (x * x + y * y > 0.25f) return Color.Clear;
            // Clockwise from the top, in degrees. A stop at −a turns the disc clockwise by a, which
            // brings the sector lying at 360 − a to the pointer.
            var angle = (MathF.Atan2(x, y) * 180 / MathF.PI + 360 + 22.5f) % 360;
            var picked = 360 - 45 * ((int)(angle / 45) % 8);
            var award = FortuneWheelManager.AwardOf(-(picked % 360));
            return AwardColours[award == "null" ? 0 : int.Parse(award, System.Globalization.CultureInfo.InvariantCulture)];
        });
        return new Texture(picture) { Repeat = false };
    }
}
