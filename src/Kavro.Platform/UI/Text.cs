namespace Kavro.Platform.UI;

/// <summary>A text label drawn with a TTF font from the font library.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string text { get; set; } = "";
    public string FontName { get; set; } = FontLibrary.DefaultFont;
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at word boundaries to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>A text cursor is drawn before this character when 0 or more (a focused input).</summary>
    public int CaretIndex { get; set; } = -1;
}
