using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Content;

// Stand-ins until the widget library lands: a click action and a centred row.
public static class ScreenWidgets
{
    public static void OnClick(GameObject go, Action action) => go.AddComponent(new ClickAction { Action = action });

    public static void Row(GameObject go, float spacing, float padding = 0, bool centred = false) => go.AddComponent(new CentredRow { Spacing = spacing, Padding = padding, Centred = centred });
}

public sealed class ClickAction : Component, IPointerClickHandler
{
    public Action? Action { get; init; }
    public void OnPointerClick(PointerEventData e) => Action?.Invoke();
}

public sealed class CentredRow : Component
{
    public float Spacing { get; init; }
    public float Padding { get; init; }
    public bool Centred { get; init; }

    protected override void Update()
    {
        var children = Transform.Children.Select(c => c.GameObject.RectTransform).OfType<RectTransform>().ToList();
        var total = children.Sum(r => r.SizeDelta.X) + Spacing * Math.Max(0, children.Count - 1);
        var x = Centred ? (Kavro.Platform.UI.UiLayout.CanvasRect(GameObject.RectTransform!).Width - total) / 2 : Padding;
        foreach (var r in children)
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0, Centred ? 0 : 0.5f);
            r.Pivot = new Vector2(0.5f, Centred ? 0 : 0.5f);
            r.AnchoredPosition = new Vector2(x + r.SizeDelta.X / 2, Centred ? 24 : 0);
            x += r.SizeDelta.X + Spacing;
        }
    }
}
