using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> chosen by pressing or dragging
/// along the slider. Every change runs <see cref="onValueChanged"/> with the new value. The fill
/// stretches to the value and the handle sits at it; both are optional.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float value;

    public UiEvent<float> onValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect { get; set { field = value; ShowValue(); } }
    /// <summary>Placed at the value inside its parent, whose extent is the slider's travel.</summary>
    public RectTransform? HandleRect { get; set { field = value; ShowValue(); } }

    public float MinValue { get; set { field = value; Set(this.value, notify: true); } }
    public float MaxValue { get; set { field = value; Set(this.value, notify: true); } } = 1f;
    /// <summary>Keeps the value on whole numbers (steps of one).</summary>
    public bool WholeNumbers { get; set { field = value; Set(this.value, notify: true); } }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (Interactable) MoveTo(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Interactable) MoveTo(e.Position);
    }

    private void MoveTo(Vector2 screenPoint)
    {
        var area = UiLayout.ScreenRect(HandleRect?.Parent as RectTransform ?? GameObject.RectTransform!);
        var f = Direction switch
        {
            SliderDirection.LeftToRight => (screenPoint.X - area.Min.X) / area.Width,
            SliderDirection.RightToLeft => (area.Max.X - screenPoint.X) / area.Width,
            SliderDirection.BottomToTop => (area.Max.Y - screenPoint.Y) / area.Height,
            _ => (screenPoint.Y - area.Min.Y) / area.Height,
        };
        if (float.IsFinite(f)) NormalizedValue = f;
    }

    private void Set(float v, bool notify)
    {
        var (lo, hi) = MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        ShowValue();
        if (notify && GameObject != null) onValueChanged.Raise(v, Engine.Log, Describe);
    }

    private void ShowValue()
    {
        var f = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = vertical ? new Vector2(0, 1) : new Vector2(1, 0);
        var cross = Vector2.One - axis;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = reversed ? axis * (1 - f) : Vector2.Zero;
            fill.AnchorMax = reversed ? Vector2.One : cross + axis * f;
        }
        if (HandleRect is { } handle)
        {
            var at = reversed ? 1 - f : f;
            handle.AnchorMin = axis * at;
            handle.AnchorMax = axis * at + cross;
        }
    }
}
