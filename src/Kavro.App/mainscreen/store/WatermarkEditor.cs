using Kavro.App.Data;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>The Store's watermark editor: text, font and colour change the record at once; paying keeps them.</summary>
public sealed class WatermarkEditor(GameSaver saver, Text preview, InputField input, GameObject pickerToggler, GameObject pickerWindow)
{
    private ColorPicker Picker => pickerWindow.Find("Holder/ColorPicker")!.GetComponent<ColorPicker>()!;

    /// <summary>The fonts the watermark can use, in the catalogue's order.</summary>
    public static IReadOnlyList<string> Fonts => (List<string>)CharectorAsset.loadUIAssets()["Fonts"];

    /// <summary>Colour as "#RRGGBBAA" in upper case, and the text; in memory only.</summary>
    public void Save(string text, Color color)
    {
        saver.WaterMark.color = color.ToHtml(withAlpha: true).ToUpperInvariant();
        saver.WaterMark.text = text;
    }

    /// <summary>The preview and the input show the record again.</summary>
    public void Refresh()
    {
        preview.text = saver.WaterMark.text;
        input.text = saver.WaterMark.text;
        preview.FontName = saver.WaterMark.font;
        if (Color.TryParseHtml(saver.WaterMark.color, out var color))
        {
            preview.Color = color;
            Picker.SetColorWithoutNotify(color);
        }
    }

    /// <summary>A font tile's click.</summary>
    public void ChooseFont(string font)
    {
        saver.WaterMark.font = font;
        preview.FontName = font;
    }

    public void Wire()
    {
        Refresh();
        pickerToggler.GetComponent<Button>()!.onClick.AddListener(() => pickerWindow.SetActive(true));
        OnClick(pickerWindow, "Holder/CloseBtn", () => pickerWindow.SetActive(false));
        Picker.onValueChanged.AddListener(color =>
        {
            preview.Color = color;
            Save(input.text, color);
        });
        input.onValueChanged.AddListener(text =>
        {
            preview.text = text;
            Save(text, Picker.CurrentColor);
        });
    }
}
