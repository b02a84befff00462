/*
 * Builds each widget as a small tree of scene objects: a root made by Child, named parts under it,
 * and the behaviour component that the method returns. The parts exist before that component is
 * added, because it is handed references to their rects and graphics, and a starting value is
 * applied last of all. Sizes of inner parts are fractions of the widget's own size, so a widget
 * keeps its proportions at different sizes. Parts that are only decoration switch RaycastTarget
 * off, which leaves the pointer to the root or the knob. The palette below is shared with other
 * interface code, such as the image cropper.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// Ready-made widgets in a soft, rounded style: each is a child of the given parent, centred in
/// it at the given size, with its parts named so scripts and layouts can reach them ("Label",
/// "Background/Checkmark", "Track/Fill", "Handle", "TextArea/Text", "TextArea/Placeholder",
/// "Viewport/Content", "Area", "Hue", "Preview").
/// </summary>
public static class DefaultControls
{
    /// <summary>
    /// The face of a button given no colour, and the colour of check marks and slider fills.
    /// </summary>
    public static readonly Color Accent = Color.FromBytes(92, 140, 250);
    /// <summary>
    /// White for knobs, and for button labels on faces that IsLight does not count as light.
    /// </summary>
    public static readonly Color Surface = Color.FromBytes(255, 255, 255);
    /// <summary>
    /// The quiet grey behind a check mark or a slider's fill; the cropper's Cancel button uses it
    /// as its face, which turns that label to Ink.
    /// </summary>
    public static readonly Color Track = Color.FromBytes(225, 230, 240);
    public static readonly Color Ink = Color.FromBytes(46, 52, 70);
    public static readonly Color Hint = Color.FromBytes(150, 158, 176);
    public static readonly Color Field = Color.FromBytes(241, 244, 250);

    /// <summary>
    /// A pill-shaped button: the corner radius is half the height. The label's colour follows the
    /// face, so a caller who passes a pale colour still gets readable text.
    /// </summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 size, Color? color = null, float fontSize = 30)
    {
        var go = Child(parent, name, size);
        var face = color ?? Accent;
        go.AddComponent(new Image { Color = face, CornerRadius = size.Y / 2, Shadow = 6 });
        Label(go, label, fontSize, IsLight(face) ? Ink : Surface);
        return go.AddComponent<Button>();
    }

    /// <summary>A rounded check box with its label on the right.</summary>
    public static Toggle Toggle(GameObject parent, string name, string label, Vector2 size, bool isOn = false)
    {
        var go = Child(parent, name, size);
        // Invisible, but it keeps RaycastTarget at its default of true, so the root has a graphic
        // for the pointer over the label and the gaps as well as the box.
        go.AddComponent(new Image { Color = Color.Clear });
        var box = go.AddChild("Background", rect: true);
        // The box and the text inset both come from the height. At a height of 50 the box is 40
        // wide and starts 5 from the left, and the text starts at 40 + 17.5 = 57.5.
        var side = size.Y * 0.8f;
        box.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.1f, 0), new Vector2(side, side));
        var boxImage = box.AddComponent(new Image { Color = Track, CornerRadius = side * 0.3f });
        var check = box.AddChild("Checkmark", rect: true);
        check.RectTransform!.Stretch(side * 0.18f);
        var mark = check.AddComponent(new Image { Color = Accent, CornerRadius = side * 0.2f, RaycastTarget = false });
        var text = Label(go, label, size.Y * 0.5f, Ink, TextAnchor.MiddleLeft);
        text.Rect.Stretch();
        // Narrowing the label by the inset and moving it right by half of that leaves its right
        // edge in place, given a centred pivot, and moves only the left edge past the box.
        text.Rect.SizeDelta = new Vector2(-(side + size.Y * 0.35f), 0);
        text.Rect.AnchoredPosition = new Vector2((side + size.Y * 0.35f) / 2, 0);
        var toggle = go.AddComponent(new Toggle { TargetGraphic = boxImage });
        toggle.Graphic = mark;
        // The starting state is applied after Graphic is set, so the check mark is already known
        // to the toggle.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Slider Slider(GameObject parent, string name, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var go = Child(parent, name, size);
        go.AddComponent(new Image { Color = Color.Clear });
        // The groove is thinner than the widget while the knob takes the full height. At a height
        // of 40 the bar is 14, and the stretched track reaches it through a height delta of 14 -
        // 40 = -26.
        var bar = size.Y * 0.35f;
        var track = go.AddChild("Track", rect: true);
        track.RectTransform!.Stretch();
        track.RectTransform.SizeDelta = new Vector2(0, bar - size.Y);
        track.AddComponent(new Image { Color = Track, CornerRadius = bar / 2, RaycastTarget = false });
        var fill = track.AddChild("Fill", rect: true);
        fill.RectTransform!.Stretch();
        fill.AddComponent(new Image { Color = Accent, CornerRadius = bar / 2, RaycastTarget = false });
        // The handle is a child of the root and not of the track, so its full height is measured
        // against the widget and not the thin bar.
        var handle = go.AddChild("Handle", rect: true);
        handle.RectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y), new Vector2(0.5f, 0.5f));
        var knob = handle.AddComponent(new Image { Color = Surface, CornerRadius = size.Y / 2, Shadow = 3 });
        var slider = go.AddComponent(new Slider { MinValue = min, MaxValue = max, TargetGraphic = knob });
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The value comes last, when the range and both rects it is shown with are in place.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static InputField InputField(GameObject parent, string name, string placeholder, Vector2 size, float fontSize = 28)
    {
        var go = Child(parent, name, size);
        go.AddComponent(new Image { Color = Field, CornerRadius = Math.Min(18, size.Y / 2) });
        var area = go.AddChild("TextArea", rect: true);
        area.RectTransform!.Stretch();
        // Leaves a margin of 0.4 of the height at each end, clear of the rounded corners: a field
        // 60 high has text 48 narrower than itself, 24 on either side.
        area.RectTransform.SizeDelta = new Vector2(-size.Y * 0.8f, 0);
        // Text does not wrap, so a long line runs past the area; the mask cuts it off there.
        area.AddComponent<Mask>();
        var text = Label(area, "", fontSize, Ink, TextAnchor.MiddleLeft, "Text");
        text.Wrap = false;
        var hint = Label(area, placeholder, fontSize, Hint, TextAnchor.MiddleLeft, "Placeholder");
        // Both setters run here before the field is attached to an object, which is why
        // InputField.Show checks for a missing GameObject.
        return go.AddComponent(new InputField { TextComponent = text, Placeholder = hint });
    }

    /// <summary>A clipped list whose "Viewport/Content" grows with the rows added to it.</summary>
    public static ScrollRect ScrollList(GameObject parent, string name, Vector2 size, bool vertical = true, float spacing = 12)
    {
        var go = Child(parent, name, size);
        go.AddComponent(new Image { Color = Color.FromBytes(243, 245, 250), CornerRadius = 22 });
        var viewport = go.AddChild("Viewport", rect: true);
        viewport.RectTransform!.Stretch(8);
        viewport.AddComponent<Mask>();
        var content = viewport.AddChild("Content", rect: true);
        var rt = content.RectTransform!;
        // The content spans the viewport across the scroll direction and has no extent along it: a
        // vertical list is pinned to the top edge, a horizontal one to the left edge. With the
        // pivot at the top-left corner, it grows down or to the right as FitContent sizes it, and
        // the first row stays put.
        rt.AnchorMin = vertical ? new Vector2(0, 1) : Vector2.Zero;
        rt.AnchorMax = vertical ? Vector2.One : new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = Vector2.Zero;
        StackLayoutGroup layout = vertical ? new VerticalLayoutGroup() : new HorizontalLayoutGroup();
        layout.Spacing = spacing;
        layout.ExpandCross = true;
        layout.FitContent = true;
        content.AddComponent(layout);
        return go.AddComponent(new ScrollRect { Content = rt, Viewport = viewport.RectTransform, Vertical = vertical, Horizontal = !vertical });
    }

    /// <summary>A saturation-brightness square ("Area") with a hue bar ("Hue") on its right and a preview swatch ("Preview") below.</summary>
    public static ColorPicker ColorPicker(GameObject parent, string name, float side = 300)
    {
        // With a side of 300 the bar is 42 and the gap 18, so the root is 360 square. The preview
        // is as high as the bar is wide, which leaves the same gap of 18 above it.
        var bar = side * 0.14f;
        var gap = side * 0.06f;
        var go = Child(parent, name, new Vector2(side + gap + bar, side + gap + bar));
        // The square and the hue bar ignore the pointer, so this invisible image is what receives
        // it. ColorPicker then tests the position against both rects itself.
        go.AddComponent(new Image { Color = Color.Clear });
        var area = go.AddChild("Area", rect: true);
        area.RectTransform!.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(side, side));
        area.AddComponent(new Image { RaycastTarget = false });
        var hue = go.AddChild("Hue", rect: true);
        hue.RectTransform!.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(bar, side));
        hue.AddComponent(new Image { RaycastTarget = false });
        // Each ring is a child of the part it marks because ColorPicker.Refresh moves it by its
        // anchors, which are fractions of the parent.
        var areaHandle = Ring(area, "Handle", bar * 0.7f);
        var hueHandle = Ring(hue, "Handle", bar * 1.1f);
        // Flattens the round ring into a bar slightly wider than the hue strip; its inner part is
        // stretched, so it follows the new size.
        hueHandle.SizeDelta = new Vector2(bar * 1.2f, bar * 0.5f);
        var preview = go.AddChild("Preview", rect: true);
        preview.RectTransform!.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(side + gap + bar, bar));
        var swatch = preview.AddComponent(new Image { CornerRadius = bar / 2, RaycastTarget = false });
        // The images get no sprites here: Refresh paints the square and the hue bar, and it needs
        // these references to do so.
        return go.AddComponent(new ColorPicker { Area = area.RectTransform, HueBar = hue.RectTransform, AreaHandle = areaHandle, HueHandle = hueHandle, Preview = swatch });
    }

    /// <summary>A round base ("Background") with a knob ("Handle") that follows the finger.</summary>
    public static Joystick Joystick(GameObject parent, string name, float diameter = 220)
    {
        var go = Child(parent, name, new Vector2(diameter, diameter));
        go.AddComponent(new Image { Color = Surface with { A = 0.35f }, CornerRadius = diameter / 2 });
        var knob = go.AddChild("Handle", rect: true);
        // The knob is 0.42 of the diameter across, and its radius of 0.21 makes it a full circle:
        // 92.4 wide on a base of 220.
        knob.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.42f, diameter * 0.42f));
        knob.AddComponent(new Image { Color = Surface, CornerRadius = diameter * 0.21f, Shadow = 4, RaycastTarget = false });
        return go.AddComponent(new Joystick { Handle = knob.RectTransform, HandleRange = 0.6f });
    }

    // A white disc with a dark centre, visible over light and dark shades alike.
    private static RectTransform Ring(GameObject parent, string name, float size)
    {
        var go = parent.AddChild(name, rect: true);
        // A centred pivot and no offset put the middle of the ring exactly on its anchor point, so
        // the anchor can be set straight from a colour's fractions.
        go.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        go.AddComponent(new Image { Color = Surface, CornerRadius = size / 2, Shadow = 2, RaycastTarget = false });
        var inner = go.AddChild("Inner", rect: true);
        inner.RectTransform!.Stretch(size * 0.2f);
        inner.AddComponent(new Image { Color = Ink with { A = 0.25f }, CornerRadius = size * 0.3f, RaycastTarget = false });
        return go.RectTransform;
    }

    /// <summary>
    /// Callers that want another position call Place again on the returned object's rect, as the
    /// cropper does with its buttons.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 size)
    {
        var go = parent.AddChild(name, rect: true);
        go.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return go;
    }

    /// <summary>
    /// Fills the parent; callers that need a margin shrink the rect afterwards. FontLibrary.PathOf
    /// falls back to the default font when this font name is not registered.
    /// </summary>
    private static Text Label(GameObject parent, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Label")
    {
        var go = parent.AddChild(name, rect: true);
        go.RectTransform!.Stretch();
        return go.AddComponent(new Text { text = text, FontSize = fontSize, Color = color, Alignment = alignment, FontName = "Roboto-Medium" });
    }

    /// <summary>
    /// Weighted brightness, with green counting most. Accent gives about 0.54 and so takes a white
    /// label; Track gives about 0.90 and takes a dark one.
    /// </summary>
    private static bool IsLight(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.7f;
}
