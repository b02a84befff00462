/*
 * Builds the notification inbox and hands its parts to GameHelper, which opens and closes the
 * panel. Build registers the entry template, puts the bell on the existing "Home" panel, then
 * creates the inbox under the main canvas. The helper receives the bell, the panel and the list's
 * content object, so entries, the empty-list hint and the open and close buttons all work on the
 * same objects. The dot, the bell's animator and the panel start switched off.
 */
using System.Numerics;
using Kavro.App.Backend;
using Kavro.App.Widgets;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>
/// The notification inbox: the bell on the Home panel ("NotifyBtn", the indicator), the inbox
/// panel with its list, and the entry template "UI/firstScreen/NotiItem".
/// </summary>
public static class MainScreenInbox
{
    public const string BrandsFont = "FontAwesomeBrands";
    public const string SymbolsFont = "FontAwesomeSymbols";
    /// <summary>The entry template's own icon, shown for kinds without one of their own.</summary>
    public const char BellIcon = '\uF0F3';
    public const string RingState = "ring";
    /// <summary>
    /// One full loop of the ring. The icon moves only during the first 45 percent, 0.54 s, and
    /// rests at normal size for the other 0.66 s, which makes the pulses separate.
    /// </summary>
    public const float RingSeconds = 1.2f;
    private static readonly Vector2 CardSize = new(820, 600);
    private static readonly Vector2 ItemSize = new(700, 96);

    /// <summary>Every icon the inbox draws from the two icon fonts, for loading only those.</summary>
    public static IEnumerable<int> Icons =>
        GameHelper.NotificationStyles.Values.Select(s => (int)s.Icon).Append(BellIcon).Distinct();

    /// <summary>
    /// Needs the Home panel under the main canvas already, because the bell is created as its
    /// child.
    /// </summary>
    public static void Build(UIManager ui, GameHelper helper)
    {
        ui.Engine.Resources.RegisterTemplate(GameHelper.NotiItemTemplate, Item);
        // The order gives each font its index: 0 is the brands font, 1 the symbols font.
        helper.fonts = [BrandsFont, SymbolsFont];

        var bell = Button(ui.mainCanvas.Find("Home")!, "NotifyBtn", "", new Vector2(1, 1), new Vector2(-316, -60), new Vector2(72, 72),
            MainScreenStyle.Berry, () => helper.openCloseNotificationPanle(true), tip: "Messages");
        // A child of its own, so that the ring animation scales the picture without the button or
        // the dot. It ignores the pointer, leaving clicks to the bell.
        Rect(bell, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72))
            .AddComponent(new Image { Sprite = MainScreenIcons.Bell, Color = MainScreenStyle.White, RaycastTarget = false, PreserveAspect = true });
        var dot = Rect(bell, "Dot", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(24, 24));
        dot.AddComponent(new Image { Color = MainScreenStyle.Sun, CornerRadius = 12, RaycastTarget = false });
        dot.SetActive(false);
        bell.AddComponent(new Animator { Controller = RingController(), Enabled = false });
        // The helper gets only the bell object; the dot and the animator are reached through it.
        helper.notifyer = bell;

        var panel = UiBuilder.Panel(ui.mainCanvas, "NotificationPanel", MainScreenStyle.Dim);
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize, radius: 40);
        Label(card, "Title", "Inbox", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(500, 60), 40, MainScreenStyle.Ink, MainScreenStyle.Bold);
        Button(card, "CloseBtn", "", new Vector2(1, 1), new Vector2(-52, -52), new Vector2(64, 64), MainScreenStyle.Slate,
            () => helper.openCloseNotificationPanle(false), icon: MainScreenIcons.Close, tip: "Close");
        // 760 by 470. Moved down by 40, it leaves 105 above for the title and the close button and
        // 25 below.
        var list = DefaultControls.ScrollList(card, "Scroll View", new Vector2(CardSize.X - 60, CardSize.Y - 130), spacing: 12);
        list.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -40);
        var empty = Label(card, "Empty", "No messages yet. News from Kavro will show up here.", new Vector2(0.5f, 0.5f), new Vector2(0, -40),
            new Vector2(CardSize.X - 140, 120), 28, MainScreenStyle.SoftInk);
        // Watches the same content object that the helper receives below, so entries have to be
        // placed there for the hint to take them into account.
        card.AddComponent(new EmptyListHint { List = list.Content!.GameObject, Hint = empty.GameObject });
        helper.NotificationPanel = panel;
        helper.NotifiPanleContent = list.Content!.GameObject;
        panel.SetActive(false);
    }

    /// <summary>An entry: a button whose "Bg" holds the icon, the title and the remove button.</summary>
    private static void Item(GameObject item)
    {
        item.RectTransform!.SizeDelta = ItemSize;
        var bg = UiBuilder.Panel(item, "Bg");
        var face = bg.AddComponent(new Image { Color = MainScreenStyle.Slate, CornerRadius = 24 });
        // The root has no image of its own, so the button is given the one on "Bg" as its graphic.
        item.AddComponent(new Button { TargetGraphic = face });
        var icon = Rect(bg, "Icon", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(72, 72));
        // The template's default glyph, which exists in the symbols font; an entry that shows a
        // brand glyph needs its font changed along with its text.
        UiBuilder.Label(icon, "Text", BellIcon.ToString(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72), 38,
            MainScreenStyle.White, SymbolsFont).RaycastTarget = false;
        // The text area is 500 wide with its centre at 110 + 250 = 360, so it spans 110 to 610.
        // That keeps it between the icon, which ends at 92, and the remove button, which starts at
        // 622.
        var content = Rect(bg, "Content", new Vector2(0, 0.5f), new Vector2(110 + (ItemSize.X - 200) / 2, 0), new Vector2(ItemSize.X - 200, 88));
        Label(content, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ItemSize.X - 200, 88), 26, MainScreenStyle.White,
            MainScreenStyle.Bold, TextAnchor.MiddleLeft).GameObject.AddComponent(new LongTextShrink { LongerThan = 80, SmallSize = 21 });
        // No action is passed here: the template does not know which entry it will become, so the
        // listener must be added to each instance.
        Button(bg, "CloseBtn", "", new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(60, 60), MainScreenStyle.Shadow,
            icon: MainScreenIcons.Close, tip: "Remove");
    }

    /// <summary>The bell swells and settles, over and over, while its animator runs.</summary>
    private static AnimatorController RingController()
    {
        // "Icon" in the clip is a path below the animated object, here the bell, and must match
        // the child's name in Build.
        var controller = new AnimatorController("Bell");
        var layer = controller.AddLayer("Base");
        layer.AddState(RingState, new AnimationClip(RingState).AnimateScale("Icon",
            new Keyframe<Vector3>(0, Vector3.One),
            new Keyframe<Vector3>(RingSeconds * 0.15f, new Vector3(1.25f)),
            new Keyframe<Vector3>(RingSeconds * 0.3f, new Vector3(0.92f)),
            new Keyframe<Vector3>(RingSeconds * 0.45f, Vector3.One),
            new Keyframe<Vector3>(RingSeconds, Vector3.One)), loop: true);
        // Gives the animator a state to run once it is enabled, without a separate call to play
        // it.
        layer.DefaultState = RingState;
        return controller;
    }
}
