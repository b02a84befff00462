using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// A list that scrolls its <see cref="Content"/> inside a <see cref="Viewport"/> (by default this
/// object) by dragging and by the wheel, never past the content's edges. The viewport clips what it shows.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform ViewRect => Viewport ?? GameObject.RectTransform!;

    /// <summary>Where the content is: 0 at the left or bottom end, 1 at the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var (c, v) = (UiLayout.CanvasRect(Content), UiLayout.CanvasRect(ViewRect));
            return new Vector2(Fraction(v.Min.X - c.Min.X, c.Width - v.Width), Fraction(v.Min.Y - c.Min.Y, c.Height - v.Height));
        }
        set
        {
            if (Content == null) return;
            var (c, v) = (UiLayout.CanvasRect(Content), UiLayout.CanvasRect(ViewRect));
            var wanted = new Vector2(v.Min.X - value.X * Math.Max(0, c.Width - v.Width), v.Min.Y - value.Y * Math.Max(0, c.Height - v.Height));
            MoveBy(wanted - c.Min);
        }
    }

    protected override void OnEnable()
    {
        if (ViewRect.GameObject.GetComponent<RectMask>() == null) ViewRect.GameObject.AddComponent<RectMask>();
    }

    public void OnDrag(PointerEventData e)
    {
        var k = UiLayout.CanvasOf(GameObject)?.ScaleFactor ?? 1f;
        MoveBy(new Vector2(e.Delta.X, -e.Delta.Y) / k);
    }

    public void OnScroll(PointerEventData e)
    {
        var amount = e.ScrollDelta * ScrollSensitivity;
        MoveBy(Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0));
    }

    protected internal override void LateUpdate() => MoveBy(Vector2.Zero);

    /// <summary>Moves the content by a canvas offset, kept within its edges.</summary>
    private void MoveBy(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var c = UiLayout.CanvasRect(Content);
        var v = UiLayout.CanvasRect(ViewRect);
        var min = c.Min + delta;
        // Content smaller than the view rests at the left and top; larger content covers the view.
        var x = c.Width <= v.Width ? v.Min.X : Math.Clamp(min.X, v.Max.X - c.Width, v.Min.X);
        var y = c.Height <= v.Height ? v.Max.Y - c.Height : Math.Clamp(min.Y, v.Max.Y - c.Height, v.Min.Y);
        var move = new Vector2(Horizontal || c.Width <= v.Width ? x - c.Min.X : 0, Vertical || c.Height <= v.Height ? y - c.Min.Y : 0);
        if (move.LengthSquared() < 1e-8f) return;
        Content.AnchoredPosition += move / ScaleOf(Content);
        onValueChanged.Raise(NormalizedPosition, Engine.Log, $"ScrollRect \"{GameObject.Path}\"");
    }

    // Canvas units per unit of the content's anchored position: the scales of the objects above it.
    private static Vector2 ScaleOf(RectTransform content)
    {
        var s = Vector2.One;
        for (var t = content.Parent; t is RectTransform r && r.GameObject.GetComponent<Canvas>() == null; t = t.Parent)
            s *= new Vector2(r.LocalScale.X, r.LocalScale.Y);
        return s;
    }

    private static float Fraction(float done, float range) => range <= 0 ? 0 : Math.Clamp(done / range, 0, 1);
}
