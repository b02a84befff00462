using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// A scroll list: its content moves inside the viewport with drags and the mouse wheel, and is
/// kept so that it never leaves a gap at either end. Put a <see cref="Mask"/> on the viewport to
/// clip the content.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UiEvent<Vector2> onValueChanged { get; } = new();

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; the scroll list's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    /// <summary>Whether the content glides on after a flick, slowing down.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    private Vector2 velocity;
    private Vector2 lastPosition;

    /// <summary>Canvas units per second the content is moving.</summary>
    public Vector2 Velocity => velocity;

    public bool IsDragging { get; private set; }

    private RectTransform View => Viewport ?? GameObject.RectTransform
                                  ?? throw new InvalidOperationException($"\"{GameObject.Path}\" has no rect transform.");

    /// <summary>Where the content stands, 0..1 per axis: x 0 at the left end, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return new Vector2(0, 1);
            var (view, content) = Rects(Content);
            var spareX = content.Width - view.Width;
            var spareY = content.Height - view.Height;
            return new Vector2(
                spareX <= 0 ? 0 : Math.Clamp((view.Min.X - content.Min.X) / spareX, 0, 1),
                spareY <= 0 ? 1 : Math.Clamp((view.Min.Y - content.Min.Y) / spareY, 0, 1));
        }
        set
        {
            if (Content == null) return;
            var (view, content) = Rects(Content);
            var wantX = view.Min.X - Math.Clamp(value.X, 0, 1) * Math.Max(0, content.Width - view.Width);
            var wantY = view.Min.Y - Math.Clamp(value.Y, 0, 1) * Math.Max(0, content.Height - view.Height);
            MoveContent(new Vector2(Horizontal ? wantX - content.Min.X : 0, Vertical ? wantY - content.Min.Y : 0));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public void OnBeginDrag(PointerEventData e)
    {
        IsDragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        var k = UiLayout.CanvasOf(GameObject)?.ScaleFactor ?? 1f;
        // Window pixels run downwards, canvas units upwards.
        MoveContent(new Vector2(e.Delta.X, -e.Delta.Y) / k);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        // A wheel turned away from the user (positive) shows what is above.
        if (Vertical) MoveContent(new Vector2(0, -e.ScrollDelta * ScrollSensitivity));
        else if (Horizontal) MoveContent(new Vector2(e.ScrollDelta * ScrollSensitivity, 0));
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        if (IsDragging && dt > 0)
        {
            // Smoothed over the last frames, so a drag that stops before the release does not glide.
            var moved = (Content.AnchoredPosition - lastPosition) / dt;
            velocity = Vector2.Lerp(velocity, moved, 1 - MathF.Exp(-dt * 20));
        }
        else if (Inertia && velocity != Vector2.Zero)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.Length() < 1f) velocity = Vector2.Zero;
            else MoveContent(velocity * dt);
        }
        else velocity = Vector2.Zero;
        MoveContent(Vector2.Zero);
        lastPosition = Content.AnchoredPosition;
    }

    /// <summary>Moves the content by a canvas offset along the allowed axes, then keeps it inside its limits.</summary>
    private void MoveContent(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var (view, content) = Rects(Content);
        var moved = new RectF(content.Min + delta, content.Size);
        var fix = Correction(view, moved);
        // Reaching an end stops the glide along that axis.
        if (fix.X != 0) velocity.X = 0;
        if (fix.Y != 0) velocity.Y = 0;
        delta += fix;
        if (delta == Vector2.Zero) return;
        var scale = Content.Parent is { } p ? ScaleOf(p) : Vector2.One;
        Content.AnchoredPosition += delta / scale;
        onValueChanged.Invoke(NormalizedPosition);
    }

    // The content's own layout runs first, so rows added this frame already count.
    private (RectF View, RectF Content) Rects(RectTransform content)
    {
        content.GameObject.GetComponent<LayoutGroup>()?.Arrange();
        return (UiLayout.CanvasRect(View), UiLayout.CanvasRect(content));
    }

    // Content smaller than the view sits at its top-left; a larger one covers the view entirely.
    private Vector2 Correction(RectF view, RectF content)
    {
        var fix = Vector2.Zero;
        if (Horizontal)
        {
            if (content.Width <= view.Width || content.Min.X > view.Min.X) fix.X = view.Min.X - content.Min.X;
            else if (content.Max.X < view.Max.X) fix.X = view.Max.X - content.Max.X;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height || content.Max.Y < view.Max.Y) fix.Y = view.Max.Y - content.Max.Y;
            else if (content.Min.Y > view.Min.Y) fix.Y = view.Min.Y - content.Min.Y;
        }
        return fix;
    }

    // The canvas size of one unit of the content's parent, after every scale above it.
    private static Vector2 ScaleOf(Transform parent)
    {
        var s = Vector2.One;
        for (var t = parent; t is RectTransform && t.GameObject.GetComponent<Canvas>() == null; t = t.Parent)
            s *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
        return s;
    }
}
