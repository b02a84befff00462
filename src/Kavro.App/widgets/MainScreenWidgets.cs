using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>The main screen's building blocks: rounded cards, friendly buttons, popups with a dimmed backdrop.</summary>
public static class MainScreenWidgets
{
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.AddChild(name, rect: true);
        go.RectTransform!.Place(anchor, position, size, pivot ?? new Vector2(0.5f, 0.5f));
        return go;
    }

    /// <summary>A rounded card: a soft "Shadow" under a coloured "Face"; later children draw over both.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, float radius = MainScreenStyle.Radius)
    {
        var card = Rect(parent, name, anchor, position, size);
        var shadow = UiBuilder.Panel(card, "Shadow");
        shadow.RectTransform!.AnchoredPosition = new Vector2(0, -6);
        shadow.AddComponent(new Image { Color = MainScreenStyle.Shadow, CornerRadius = radius, RaycastTarget = false });
        UiBuilder.Panel(card, "Face").AddComponent(new Image { Color = color ?? MainScreenStyle.Card, CornerRadius = radius });
        return card;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, string font = MainScreenStyle.Medium, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiBuilder.Label(parent, name, text, anchor, position, size, fontSize, color, font, alignment);

    /// <summary>A pill or tile button: rounded colour, a label, and an optional icon above or before the label.</summary>
    public static GameObject Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, float fontSize = 30, Color? textColor = null, Sprite? icon = null, float radius = -1,
        string? tip = null)
    {
        // A button that shows only an icon says in words what it does.
        if (label.Length == 0 && icon != null && tip == null) throw new ArgumentException($"The icon button \"{name}\" needs a tip.", nameof(tip));
        var go = Card(parent, name, anchor, position, size, color, radius < 0 ? Math.Min(size.X, size.Y) / 2 : radius);
        var ink = textColor ?? MainScreenStyle.White;
        if (icon != null && size.Y > size.X * 0.8f)
        {
            // A tile: the icon above, the label below.
            var iconSize = size.X * 0.56f;
            Rect(go, "Icon", new Vector2(0.5f, 1f), new Vector2(0, -size.Y * 0.40f), new Vector2(iconSize, iconSize))
                .AddComponent(new Image { Sprite = icon, Color = ink, RaycastTarget = false, PreserveAspect = true });
            Label(go, "Text", label, new Vector2(0.5f, 0f), new Vector2(0, size.Y * 0.2f), new Vector2(size.X - 16, fontSize * 1.3f), fontSize, ink, MainScreenStyle.Bold);
        }
        else if (icon != null)
        {
            // A pill: the icon just before the label, the pair centred.
            // Icon sprites keep about a quarter of their box clear on each side.
            var iconSize = size.Y * 0.9f;
            var gap = -size.Y * 0.12f;
            var textWidth = Math.Min(label.Length * fontSize * 0.55f, size.X - iconSize - gap - size.Y * 0.5f);
            var left = -(iconSize + gap + textWidth) / 2;
            Rect(go, "Icon", new Vector2(0.5f, 0.5f), new Vector2(left + iconSize / 2, 0), new Vector2(iconSize, iconSize))
                .AddComponent(new Image { Sprite = icon, Color = ink, RaycastTarget = false, PreserveAspect = true });
            Label(go, "Text", label, new Vector2(0.5f, 0.5f), new Vector2(left + iconSize + gap + textWidth / 2, 0), new Vector2(textWidth + 20, size.Y),
                fontSize, ink, MainScreenStyle.Bold);
        }
        else Label(go, "Text", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, ink, MainScreenStyle.Bold);
        var button = go.AddComponent(new Button { TargetGraphic = go.Find("Face")!.GetComponent<Image>() });
        if (onClick != null) button.onClick.AddListener(onClick);
        if (tip != null) go.AddComponent(new Tooltip { Text = tip });
        return go;
    }

    /// <summary>
    /// A popup: a dimmed full-screen backdrop with a card "PopupDialog" holding "TopView" (title and
    /// "Message") and "BottomView" ("Button", and "Button2" when there is a confirm label). A lone
    /// button closes the popup unless it is given another action; a pair is wired by the director.
    /// </summary>
    public static GameObject Popup(GameObject parent, string name, string title, string message, string buttonLabel, string? confirmLabel,
        Vector2? cardSize = null, Action? buttonAction = null)
    {
        var root = UiBuilder.Panel(parent, name, MainScreenStyle.Dim);
        PopupAnimations.Popup(root, "PopupDialog");
        var size = cardSize ?? new Vector2(600, 340);
        var card = Card(root, "PopupDialog", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var top = Rect(card, "TopView", new Vector2(0.5f, 1f), new Vector2(0, -size.Y * 0.36f), new Vector2(size.X - 60, size.Y * 0.56f));
        Label(top, "Title", title, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(size.X - 60, 56), 40, MainScreenStyle.Ink, MainScreenStyle.Bold);
        Label(top, "Message", message, new Vector2(0.5f, 0.5f), new Vector2(0, -26), new Vector2(size.X - 80, size.Y * 0.34f), 27, MainScreenStyle.SoftInk);
        var bottom = Rect(card, "BottomView", new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(size.X - 60, 84));
        if (confirmLabel == null)
            Button(bottom, "Button", buttonLabel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 76), MainScreenStyle.Primary,
                buttonAction ?? (() => root.GetComponent<PopupDialogScript>()!.hidePopup()), 30);
        else
        {
            Button(bottom, "Button", buttonLabel, new Vector2(0.5f, 0.5f), new Vector2(-140, 0), new Vector2(250, 76),
                MainScreenStyle.Slate, fontSize: 30);
            Button(bottom, "Button2", confirmLabel, new Vector2(0.5f, 0.5f), new Vector2(140, 0), new Vector2(250, 76),
                MainScreenStyle.Primary, fontSize: 30);
        }
        root.SetActive(false);
        return root;
    }
}
