using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// A full-screen cropper over a picture (a still or a live one such as a camera's): an oval
/// selection the user drags, resizes by its corner knob or the mouse wheel, then crops or cancels.
/// The result holds the picture as it was at that moment and the oval cut out of it.
/// </summary>
public sealed class ImageCropper : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float MinimumSize = 0.08f;
    private const int RingPixels = 256;
    private static readonly Color Dim = new(0.05f, 0.06f, 0.09f, 0.6f);
    private static readonly string[] ShadeNames = ["ShadeTop", "ShadeBottom", "ShadeLeft", "ShadeRight"];

    private Texture picture = null!;
    private Action<ImageCropResult> done = null!;
    private RectTransform frame = null!, selection = null!, resizeKnob = null!;
    private RectTransform[] shades = [];
    private RectF area;
    private bool resizing, moving;
    private float minAspect, maxAspect = float.MaxValue;

    /// <summary>The narrowest selection allowed, as its width over its height in picture pixels.</summary>
    public float MinAspect
    {
        get => minAspect;
        set { minAspect = value; Selection = area; }
    }

    /// <summary>The widest selection allowed, as its width over its height in picture pixels.</summary>
    public float MaxAspect
    {
        get => maxAspect;
        set { maxAspect = value; Selection = area; }
    }

    /// <summary>The selection as fractions of the picture, from its lower-left corner.</summary>
    public RectF Selection
    {
        get => area;
        set
        {
            var size = LimitAspect(Vector2.Clamp(value.Size, new Vector2(MinimumSize), Vector2.One));
            // A selection made narrower or wider keeps its centre.
            var min = size == value.Size ? value.Min : value.Center - size / 2;
            area = new RectF(Vector2.Clamp(min, Vector2.Zero, Vector2.One - size), size);
            ShowSelection();
        }
    }

    /// <summary>Opens a cropper over everything on <paramref name="canvas"/>; <paramref name="done"/> runs once, when the user crops or cancels.</summary>
    public static ImageCropper Show(GameObject canvas, Texture picture, Action<ImageCropResult> done)
    {
        var root = canvas.AddChild("ImageCropper", rect: true);
        root.RectTransform!.Stretch();
        root.AddComponent(new Image { Color = new Color(0.08f, 0.09f, 0.12f, 0.96f) });
        var stage = root.AddChild("Stage", rect: true);
        stage.RectTransform!.Stretch();
        stage.RectTransform.SizeDelta = new Vector2(-80, -200);
        stage.RectTransform.AnchoredPosition = new Vector2(0, 50);
        var frameGo = stage.AddChild("Picture", rect: true);
        frameGo.AddComponent(new RawImage { Texture = picture, RaycastTarget = false });
        var shades = ShadeNames.Select(name =>
        {
            var shade = frameGo.AddChild(name, rect: true);
            shade.AddComponent(new Image { Color = Dim, RaycastTarget = false });
            return shade.RectTransform!;
        }).ToArray();
        var selectionGo = frameGo.AddChild("Selection", rect: true);
        selectionGo.AddComponent(new Image { Sprite = RingSprite() });
        var knob = selectionGo.AddChild("Resize", rect: true);
        knob.RectTransform!.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(44, 44), new Vector2(0.5f, 0.5f));
        knob.AddComponent(new Image { Color = DefaultControls.Surface, CornerRadius = 22, Shadow = 3 });

        var cropper = root.AddComponent(new ImageCropper());
        (cropper.picture, cropper.done, cropper.frame, cropper.selection, cropper.resizeKnob, cropper.shades) =
            (picture, done, frameGo.RectTransform!, selectionGo.RectTransform!, knob.RectTransform, shades);
        var cancel = DefaultControls.Button(root, "Cancel", "Cancel", new Vector2(220, 76), DefaultControls.Track);
        cancel.GameObject.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(-130, 70), new Vector2(220, 76), new Vector2(0.5f, 0.5f));
        cancel.onClick.AddListener(cropper.Cancel);
        var crop = DefaultControls.Button(root, "Crop", "Crop", new Vector2(220, 76));
        crop.GameObject.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(130, 70), new Vector2(220, 76), new Vector2(0.5f, 0.5f));
        crop.onClick.AddListener(cropper.Crop);
        cropper.FitPicture();
        // A face-shaped oval in the middle: a little taller than wide on screen.
        var size = new Vector2(0.56f * picture.Height / picture.Width, 0.7f);
        cropper.Selection = new RectF(new Vector2(0.5f) - size / 2, size);
        return cropper;
    }

    /// <summary>Cuts the selection out of the picture as it is now and closes the cropper.</summary>
    public void Crop()
    {
        var original = new ImageData(picture.Width, picture.Height, (byte[])picture.Pixels.Rgba.Clone());
        Finish(new ImageCropResult(true, original, OvalCrop.Cut(original, area)));
    }

    // Too narrow grows wider (or, at the picture's edge, shorter); too wide grows taller (or narrower).
    private Vector2 LimitAspect(Vector2 size)
    {
        if (picture == null) return size;
        var ratio = picture.Width / (float)picture.Height;
        var aspect = size.X * ratio / size.Y;
        if (aspect < minAspect)
        {
            size.X = Math.Min(1, minAspect * size.Y / ratio);
            size.Y = Math.Min(size.Y, size.X * ratio / minAspect);
        }
        else if (aspect > maxAspect)
        {
            size.Y = Math.Min(1, size.X * ratio / maxAspect);
            size.X = Math.Min(size.X, maxAspect * size.Y / ratio);
        }
        return size;
    }

    public void Cancel() => Finish(new ImageCropResult(false, null, null));

    public void OnBeginDrag(PointerEventData e)
    {
        resizing = e.PressTarget == resizeKnob.GameObject;
        moving = !resizing && UiLayout.Contains(selection, e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!resizing && !moving) return;
        var r = UiLayout.ScreenRect(frame);
        var d = new Vector2(e.Delta.X / r.Width, -e.Delta.Y / r.Height);
        if (moving)
        {
            Selection = area with { Min = area.Min + d };
            return;
        }
        // The knob sits on the lower-right corner: the upper-left corner stays put.
        var right = Math.Clamp(area.Max.X + d.X, area.Min.X + MinimumSize, 1);
        var bottom = Math.Clamp(area.Min.Y + d.Y, 0, area.Max.Y - MinimumSize);
        Selection = new RectF(new Vector2(area.Min.X, bottom), new Vector2(right - area.Min.X, area.Max.Y - bottom));
    }

    public void OnEndDrag(PointerEventData e) => resizing = moving = false;

    public void OnScroll(PointerEventData e)
    {
        var size = Vector2.Clamp(area.Size * (1 + 0.1f * e.ScrollDelta), new Vector2(MinimumSize), Vector2.One);
        Selection = new RectF(area.Center - size / 2, size);
    }

    protected internal override void LateUpdate() => FitPicture();

    private void Finish(ImageCropResult result)
    {
        if (GameObject.IsDestroyed || !GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
        done(result);
    }

    // The picture keeps its proportions inside the stage.
    private void FitPicture()
    {
        if (frame.Parent is not RectTransform stage) return;
        var room = UiLayout.LocalRect(stage).Size;
        var scale = Math.Min(room.X / picture.Width, room.Y / picture.Height);
        frame.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(picture.Width, picture.Height) * scale);
    }

    private void ShowSelection()
    {
        if (selection == null) return;
        (selection.AnchorMin, selection.AnchorMax) = (area.Min, area.Max);
        selection.AnchoredPosition = selection.SizeDelta = Vector2.Zero;
        var (min, max) = (area.Min, area.Max);
        Span((shades[0], new Vector2(0, max.Y), Vector2.One));
        Span((shades[1], Vector2.Zero, new Vector2(1, min.Y)));
        Span((shades[2], new Vector2(0, min.Y), new Vector2(min.X, max.Y)));
        Span((shades[3], new Vector2(max.X, min.Y), new Vector2(1, max.Y)));

        static void Span((RectTransform Rect, Vector2 Min, Vector2 Max) s)
        {
            (s.Rect.AnchorMin, s.Rect.AnchorMax) = (s.Min, s.Max);
            s.Rect.AnchoredPosition = s.Rect.SizeDelta = Vector2.Zero;
        }
    }

    // Clear inside the oval, a white rim, dimmed outside it, so the selection reads as an oval window.
    private static Sprite RingSprite()
    {
        var px = new byte[RingPixels * RingPixels * 4];
        const float Rim = 0.03f;
        const float Edge = 2.5f / RingPixels;
        for (var y = 0; y < RingPixels; y++)
        for (var x = 0; x < RingPixels; x++)
        {
            var u = (x + 0.5f) / RingPixels * 2 - 1;
            var v = (y + 0.5f) / RingPixels * 2 - 1;
            var r = MathF.Sqrt(u * u + v * v);
            // Coverage beyond a radius, smoothed over a couple of pixels so the rim is not jagged.
            float Beyond(float t) => Math.Clamp((r - t) / Edge + 0.5f, 0, 1);
            var outside = Beyond(1);
            var rim = Beyond(1 - Rim) - outside;
            var alpha = rim + Dim.A * outside;
            var i = (y * RingPixels + x) * 4;
            if (alpha <= 0) continue;
            float Channel(float dim) => (rim + dim * Dim.A * outside) / alpha;
            var c = new Color(Channel(Dim.R), Channel(Dim.G), Channel(Dim.B), alpha);
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R8, c.G8, c.B8, c.A8);
        }
        return Sprite.FromPixels(px, RingPixels, RingPixels);
    }
}
