using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// Picks a colour: a square of saturation (left to right) and brightness (bottom to top) for the
/// current hue, and a hue bar beside it. Pressing or dragging in either changes the colour and
/// runs the handlers with the new colour; setting the colour from code does too when it changes.
/// </summary>
public sealed class ColorPicker : Component, IPointerDownHandler, IDragHandler
{
    private const int AreaPixels = 32;
    private const int HuePixels = 96;

    private float hue, saturation = 1, value = 1;
    private Color current = new(1, 0, 0);
    private RectTransform? dragging;
    private Sprite? areaSprite;
    private float areaSpriteHue = -1;

    public UiEvent<Color> onValueChanged { get; } = new();

    /// <summary>The saturation-brightness square; its image shows the current hue's shades.</summary>
    public RectTransform? Area { get; set; }
    /// <summary>The hue bar, red at the bottom round to red at the top.</summary>
    public RectTransform? HueBar { get; set; }
    public RectTransform? AreaHandle { get; set; }
    public RectTransform? HueHandle { get; set; }
    /// <summary>Shows the chosen colour.</summary>
    public Image? Preview { get; set; }

    public Color CurrentColor
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetColorWithoutNotify(Color c) => Set(c, notify: false);

    /// <summary>Redraws the square, the handles and the preview for the current colour.</summary>
    public void Refresh()
    {
        if (Area?.GameObject.GetComponent<Image>() is { } areaImage)
        {
            areaSprite ??= Sprite.FromPixels(new byte[AreaPixels * AreaPixels * 4], AreaPixels, AreaPixels);
            if (areaSpriteHue != hue) FillArea(areaSprite, hue);
            areaSpriteHue = hue;
            areaImage.Sprite = areaSprite;
        }
        if (HueBar?.GameObject.GetComponent<Image>() is { Sprite: null } hueImage) hueImage.Sprite = HueSprite();
        if (AreaHandle != null) AreaHandle.AnchorMin = AreaHandle.AnchorMax = new Vector2(saturation, value);
        if (HueHandle != null) HueHandle.AnchorMin = HueHandle.AnchorMax = new Vector2(0.5f, hue);
        if (Preview != null) Preview.Color = current;
    }

    public void OnPointerDown(PointerEventData e)
    {
        dragging = Area != null && UiLayout.Contains(Area, e.Position) ? Area
            : HueBar != null && UiLayout.Contains(HueBar, e.Position) ? HueBar : null;
        Pick(e.Position);
    }

    public void OnDrag(PointerEventData e) => Pick(e.Position);

    protected override void Awake() => Refresh();

    private void Pick(Vector2 screenPoint)
    {
        if (dragging == null) return;
        var r = UiLayout.ScreenRect(dragging);
        var x = r.Width <= 0 ? 0 : Math.Clamp((screenPoint.X - r.Min.X) / r.Width, 0, 1);
        var y = r.Height <= 0 ? 0 : Math.Clamp((r.Max.Y - screenPoint.Y) / r.Height, 0, 1);
        if (dragging == Area) (saturation, value) = (x, y);
        else hue = y;
        Apply(new HsvColor(hue, saturation, value).ToColor(current.A), notify: true);
    }

    private void Set(Color c, bool notify)
    {
        var hsv = HsvColor.From(c);
        // Greys and black have no hue of their own: keep the one shown.
        if (hsv.S > 0 && hsv.V > 0) hue = hsv.H;
        (saturation, value) = (hsv.S, hsv.V);
        Apply(c, notify);
    }

    private void Apply(Color c, bool notify)
    {
        var changed = c != current;
        current = c;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(c);
    }

    private static void FillArea(Sprite sprite, float h)
    {
        var px = sprite.Rgba!;
        for (var row = 0; row < AreaPixels; row++)
        for (var col = 0; col < AreaPixels; col++)
        {
            // Rows run from the top of the picture.
            var c = new HsvColor(h, col / (AreaPixels - 1f), 1 - row / (AreaPixels - 1f)).ToColor();
            var i = (row * AreaPixels + col) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R8, c.G8, c.B8, 255);
        }
        sprite.MarkChanged();
    }

    private static Sprite HueSprite()
    {
        var px = new byte[HuePixels * 4];
        for (var row = 0; row < HuePixels; row++)
        {
            var c = new HsvColor(1 - row / (HuePixels - 1f), 1, 1).ToColor();
            (px[row * 4], px[row * 4 + 1], px[row * 4 + 2], px[row * 4 + 3]) = (c.R8, c.G8, c.B8, 255);
        }
        return Sprite.FromPixels(px, 1, HuePixels);
    }
}
