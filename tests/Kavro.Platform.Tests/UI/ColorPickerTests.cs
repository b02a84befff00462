/*
 * Works the colour picker by pointer and from code, checking the chosen colour, the handle
 * positions and the change notifications collected in a list. The bar sets the hue from bottom to
 * top; in the square, saturation grows to the right and brightness upwards.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ColorPickerTests
{
    private readonly UiScene ui = new();
    private readonly ColorPicker picker;
    private readonly List<Color> changes = new();

    public ColorPickerTests()
    {
        picker = DefaultControls.ColorPicker(ui.Root, "ColorPicker", 300);
        picker.onValueChanged.AddListener(changes.Add);
    }

    /// <summary>
    /// Takes fractions measured from the lower left corner. Screen Y grows downwards, so y = 0 maps
    /// to Max.Y and y = 1 to Min.Y.
    /// </summary>
    private Vector2 At(Kavro.Platform.SceneGraph.RectTransform part, float x, float y)
    {
        var r = UiLayout.ScreenRect(part);
        return new Vector2(r.Min.X + x * r.Width, r.Max.Y - y * r.Height);
    }

    /// <summary>
    /// Allows just under 0.02 per channel, as a click lands near a colour rather than exactly on
    /// it. Alpha is not compared.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PressInTheSquare_PicksSaturationAndBrightness_OfTheHueChosenOnTheBar()
    {
        ui.Host.Click(At(picker.HueBar!, 0.5f, 1 / 3f));            // green
        Near(new Color(0, 1, 0), picker.CurrentColor);
        ui.Host.Click(At(picker.Area!, 0.5f, 1f));                    // half saturation, full brightness
        Near(new Color(0.5f, 1, 0.5f), picker.CurrentColor);
        // Positive Y is down on the screen. The pointer ends far outside the square, so both
        // values must clamp to 0, which is black.
        ui.Host.Drag(At(picker.Area!, 0.5f, 1f), new Vector2(-1000, 1000));  // dragged out to the lower left: black
        Near(Color.Black, picker.CurrentColor);
        Near(picker.CurrentColor, picker.Preview!.Color);
        Assert.Equal(picker.CurrentColor, changes[^1]);
        Assert.Equal(new Vector2(0, 0), picker.AreaHandle!.AnchorMin);
    }

    [Fact]
    public void SettingFromCode_NotifiesOnlyOnChange_AndMovesTheHandles()
    {
        var orange = new Color(1, 0.5f, 0);
        picker.CurrentColor = orange;
        picker.CurrentColor = orange;
        picker.SetColorWithoutNotify(new Color(0, 0, 1));
        // The repeated orange adds no second entry, and the blue set without notifying adds none
        // at all.
        Assert.Equal([orange], changes);
        // Blue is at 240 of 360 degrees, so its handle sits at 2/3; full saturation and brightness
        // put the other handle at (1, 1).
        Assert.Equal(2 / 3f, picker.HueHandle!.AnchorMin.Y, 3);
        Assert.Equal(new Vector2(1, 1), picker.AreaHandle!.AnchorMin);
    }

    /// <summary>
    /// Grey has no hue of its own, and a plain conversion would give 0, which is red. The picker
    /// must keep blue's 2/3, so a click in the upper right corner gives blue again.
    /// </summary>
    [Fact]
    public void GreyFromCode_KeepsTheHueShown_SoTheSquareDoesNotJumpToRed()
    {
        picker.CurrentColor = new Color(0, 0, 1);
        picker.CurrentColor = new Color(0.5f, 0.5f, 0.5f);
        Assert.Equal(2 / 3f, picker.HueHandle!.AnchorMin.Y, 3);
        ui.Host.Click(At(picker.Area!, 1, 1));
        Near(new Color(0, 0, 1), picker.CurrentColor);
    }
}
