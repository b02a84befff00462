using Kavro.App.Data;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// The user's watermark: shown in the scene as a label (the default mark object stands in for an
/// empty text), and burnt into every recording as a stamp ("Kavro" in translucent white without one).
/// </summary>
public static class Watermark
{
    public const string DefaultText = "Kavro";
    public const string DefaultColor = "#FFFFFFB0";

    /// <summary>The label takes the mark's text, font and colour (a colour that does not parse leaves it as it was).</summary>
    public static void Show(WaterMarkModel? mark, Text? label, GameObject? defaultMark, FontLibrary? fonts)
    {
        var custom = !string.IsNullOrEmpty(mark?.text);
        defaultMark?.SetActive(!custom);
        if (!custom || label == null) return;
        label.text = mark!.text;
        // The store's watermark fonts are the font library's entries under their catalogue names.
        if (fonts?.Names.Contains(mark.font) == true) label.FontName = mark.font;
        if (Color.TryParseHtml(mark.color, out var color)) label.Color = color;
    }

    /// <summary>The recording's stamp; none without the font to draw it.</summary>
    public static TextStamp? Stamp(WaterMarkModel? mark, FontLibrary? fonts)
    {
        var custom = !string.IsNullOrEmpty(mark?.text);
        if (fonts?.PathOf(mark?.font ?? FontLibrary.DefaultFont) is not { } font) return null;
        return new TextStamp(custom ? mark!.text : DefaultText, Path.GetFullPath(font), custom ? mark!.color : DefaultColor);
    }
}
