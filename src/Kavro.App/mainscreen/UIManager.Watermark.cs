using Kavro.App.Data;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The Store's watermark editor: text, font and colour change the record at once; paying keeps them.</summary>
public partial class UIManager
{
    public Text waterMarkText = null!;
    public GameObject colorPickerToggler = null!;
    public GameObject watermarkColorPicker = null!;

    private ColorPicker WatermarkPicker => watermarkColorPicker.Find("Holder/ColorPicker")!.GetComponent<ColorPicker>()!;

    /// <summary>Colour as "#RRGGBBAA" in upper case, and the text; in memory only.</summary>
    public void saveWaterMarkText(string text, Color color)
    {
        gameSaver.WaterMark.color = color.ToHtml(withAlpha: true).ToUpperInvariant();
        gameSaver.WaterMark.text = text;
    }

    public void refreshWatermarkText()
    {
        waterMarkText.text = gameSaver.WaterMark.text;
        waterMarkInput.text = gameSaver.WaterMark.text;
        waterMarkText.FontName = gameSaver.WaterMark.font;
        if (Color.TryParseHtml(gameSaver.WaterMark.color, out var color))
        {
            waterMarkText.Color = color;
            WatermarkPicker.SetColorWithoutNotify(color);
        }
    }

    /// <summary>A font tile's click.</summary>
    public void chooseWatermarkFont(string font)
    {
        gameSaver.WaterMark.font = font;
        waterMarkText.FontName = font;
    }

    private void wireWatermarkEditor()
    {
        refreshWatermarkText();
        colorPickerToggler.GetComponent<Button>()!.onClick.AddListener(() => watermarkColorPicker.SetActive(true));
        OnClick(watermarkColorPicker, "Holder/CloseBtn", () => watermarkColorPicker.SetActive(false));
        WatermarkPicker.onValueChanged.AddListener(color =>
        {
            waterMarkText.Color = color;
            saveWaterMarkText(waterMarkInput.text, color);
        });
        waterMarkInput.onValueChanged.AddListener(text =>
        {
            waterMarkText.text = text;
            saveWaterMarkText(text, WatermarkPicker.CurrentColor);
        });
    }

    /// <summary>The fonts the watermark can use, in the catalogue's order.</summary>
    public static IReadOnlyList<string> WatermarkFonts => (List<string>)CharectorAsset.loadUIAssets()["Fonts"];
}
