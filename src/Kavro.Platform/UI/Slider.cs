using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, picked by pressing or dragging along the slider.
/// The fill grows from the start to the value and the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>Runs from bottom to top instead of left to right.</summary>
    public bool Vertical { get; set; }
    public bool WholeNumbers { get; set; }
    /// <summary>Values go in steps of this size from zero (0.1 gives 1.4, 1.5...); 0 for none.</summary>
    public float Step { get; set; }
    private RectTransform? fillRect, handleRect;

    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; ShowValue(); }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; ShowValue(); }
    }

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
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

    protected override void Awake() => ShowValue();

    private void MoveTo(Vector2 screenPoint)
    {
        var r = UiLayout.ScreenRect(Rect);
        NormalizedValue = Vertical
            ? r.Height <= 0 ? 0 : (r.Max.Y - screenPoint.Y) / r.Height
            : r.Width <= 0 ? 0 : (screenPoint.X - r.Min.X) / r.Width;
    }

    private void Set(float v, bool notify)
    {
        var (lo, hi) = minValue <= maxValue ? (minValue, maxValue) : (maxValue, minValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        else if (Step > 0) v = Math.Clamp((float)(Math.Round(v / (double)Step) * Step), lo, hi);
        if (v == value) return;
        value = v;
        ShowValue();
        if (notify) onValueChanged.Invoke(v);
    }

    private Vector2 Along(Vector2 anchor, float t) => Vertical ? anchor with { Y = t } : anchor with { X = t };

    private void ShowValue()
    {
        var t = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.AnchorMin = Along(fillRect.AnchorMin, 0);
            fillRect.AnchorMax = Along(fillRect.AnchorMax, t);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = Along(handleRect.AnchorMin, t);
            handleRect.AnchorMax = Along(handleRect.AnchorMax, t);
        }
    }
}
