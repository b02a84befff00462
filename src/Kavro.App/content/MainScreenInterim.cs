using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Content;

// Stand-ins until the widget library lands: a click action and a centred row.
public static class ScreenWidgets
{
    public static void OnClick(GameObject go, Action action) => go.AddComponent(new ClickAction { Action = action });

    public static void Row(GameObject go, float spacing, float padding = 0) => go.AddComponent(new CentredRow { Spacing = spacing, Padding = padding });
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

    protected override void Update()
    {
        var children = Transform.Children.Select(c => c.GameObject.RectTransform).OfType<RectTransform>().ToList();
        var x = Padding;
        foreach (var r in children)
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(x + r.SizeDelta.X / 2, 0);
            x += r.SizeDelta.X + Spacing;
        }
    }
}
