/*
 * Opens the cropper on a generated two-colour picture and uses it by dragging, scrolling and
 * clicking its buttons. Selection is a rectangle in fractions of the picture, with Y growing
 * upwards, while pointer moves are in screen pixels; tests convert between them by multiplying
 * with the size of Frame. The outcome arrives through the callback given to Show, which adds it to
 * results.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public sealed class ImageCropperTests : IDisposable
{
    private readonly UiScene ui = new();
    private readonly Texture picture;
    private readonly List<ImageCropResult> results = new();
    private readonly ImageCropper cropper;

    /// <summary>A 200x100 picture: red on its left half, blue on its right half.</summary>
    public ImageCropperTests()
    {
        picture = new Texture(ImageData.Generate(200, 100, (u, _) => u < 0.5f ? new Color(1, 0, 0) : new Color(0, 0, 1)));
        cropper = ImageCropper.Show(ui.Root, picture, results.Add);
        // The step lets the new cropper be laid out before a test measures it.
        ui.Host.Step();
    }

    public void Dispose() => picture.Dispose();

    /// <summary>
    /// Looked up and measured on each use, so it follows the current layout.
    /// </summary>
    private RectF Frame => UiLayout.ScreenRect(cropper.GameObject.Find("Stage/Picture")!.RectTransform!);

    [Fact]
    public void Picture_KeepsItsProportions_AndTheSelectionStartsInside()
    {
        Assert.Equal(2, Frame.Width / Frame.Height, 2);
        var selection = UiLayout.ScreenRect(cropper.GameObject.Find("Stage/Picture/Selection")!.RectTransform!);
        Assert.True(Frame.Contains(selection.Min) && Frame.Contains(selection.Max));
    }

    [Fact]
    public void DragTheSelectionRight_ThenCrop_CutsAnOvalOfTheRightHalf()
    {
        cropper.Selection = new RectF(0.1f, 0.1f, 0.3f, 0.8f);
        var selection = UiLayout.ScreenRect(cropper.GameObject.Find("Stage/Picture/Selection")!.RectTransform!);
        // Half the picture's width moves the left edge from 0.1 to 0.6. The selection then spans
        // 0.6 to 0.9, wholly in the blue half.
        ui.Host.Drag(selection.Center, new Vector2(Frame.Width * 0.5f, 0));
        Assert.Equal(0.6f, cropper.Selection.Min.X, 2);
        ui.Click(cropper.GameObject.Find("Crop")!);

        var result = Assert.Single(results);
        Assert.True(result.Success);
        Assert.Equal(200, result.Original!.Width);
        var cut = result.Cropped!;
        // The size is in picture pixels, not screen pixels: 0.3 * 200 = 60 and 0.8 * 100 = 80.
        Assert.Equal((60, 80), (cut.Width, cut.Height));
        Assert.Equal(new Color(0, 0, 1), cut.GetPixel(30, 40));   // the centre: blue, fully opaque
        Assert.Equal(0, cut.GetPixel(1, 1).A);                     // a corner outside the oval: clear
        Assert.True(cropper.GameObject.IsDestroyed || !cropper.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Pixel aspect is 2 * width / height. The first case has 0.25 and is raised to 0.5; the next
    /// two have 4 and 2 and are lowered to 1; the last has 0.75 and stays. The 0.9 by 0.9 case
    /// would also run past the right edge from x = 0.3, so it tests the bounds as well.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.8f, 0.5f)]
    [InlineData(0.6f, 0.3f, 1f)]
    [InlineData(0.9f, 0.9f, 1f)]
    [InlineData(0.3f, 0.8f, 0.75f)]
    public void AspectLimits_KeepTheSelectionBetweenHalfAndSquare_InsideThePicture(float width, float height, float aspect)
    {
        cropper.MinAspect = 0.5f;
        cropper.MaxAspect = 1f;

        cropper.Selection = new RectF(0.3f, 0.1f, width, height);

        // The picture is 200 by 100: a selection's pixel aspect is twice its fractional one.
        var s = cropper.Selection;
        Assert.Equal(aspect, s.Size.X * 200 / (s.Size.Y * 100), 3);
        // The upper bounds leave a little room for float rounding in position plus size.
        Assert.True(s.Min.X >= 0 && s.Min.Y >= 0 && s.Max.X <= 1.0001f && s.Max.Y <= 1.0001f, s.ToString());
    }

    [Fact]
    public void CornerKnob_ResizesWithTheUpperLeftCornerKept_AndWheelZoomsAboutTheCentre()
    {
        cropper.Selection = new RectF(0.2f, 0.4f, 0.2f, 0.4f);
        var knob = UiLayout.ScreenRect(cropper.GameObject.Find("Stage/Picture/Selection/Resize")!.RectTransform!).Center;
        // Moves the knob right and down. Y grows upwards in Selection, so the top edge stays at
        // 0.4 + 0.4 = 0.8 while Min.Y falls from 0.4 to 0.2 and the height grows to 0.6.
        ui.Host.Drag(knob, new Vector2(Frame.Width * 0.1f, Frame.Height * 0.2f));
        Assert.Equal(new RectF(0.2f, 0.2f, 0.3f, 0.6f), Round(cropper.Selection));

        var center = cropper.Selection.Center;
        ui.Host.Send(Kavro.Platform.Input.InputEvent.Scroll(UiLayout.ScreenRect(cropper.GameObject.Find("Stage/Picture/Selection")!.RectTransform!).Center, 1));
        ui.Host.Step();
        // One wheel notch enlarges the selection by a tenth, from 0.3 to 0.33, spread evenly so
        // that the centre stays.
        Assert.Equal(0.33f, cropper.Selection.Width, 2);
        Assert.Equal(center.X, cropper.Selection.Center.X, 3);
    }

    [Fact]
    public void Cancel_ReportsNoPicture_Once()
    {
        ui.Click(cropper.GameObject.Find("Cancel")!);
        // Cancelling again after the button has already done so must not report a second result.
        cropper.Cancel();
        var result = Assert.Single(results);
        Assert.False(result.Success);
        Assert.Null(result.Cropped);
    }

    /// <summary>
    /// Takes off the small errors a pixel drag leaves, so that whole rectangles can be compared for
    /// equality.
    /// </summary>
    private static RectF Round(RectF r) =>
        new(MathF.Round(r.Min.X, 2), MathF.Round(r.Min.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
