namespace Kavro.Platform.UI;

/// <summary>The system clipboard's text, for pasting into and copying from text fields. The window host provides it as a service.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
