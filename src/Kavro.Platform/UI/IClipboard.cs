namespace Kavro.Platform.UI;

/// <summary>The desktop clipboard, for pasting into text inputs and copying out; the window host provides it.</summary>
public interface IClipboard
{
    string? GetText();

    void SetText(string text);
}
