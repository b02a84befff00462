using Raylib_cs;

namespace Kavro.Platform.UI;

/// <summary>The window system's clipboard through raylib.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText() => Raylib.GetClipboardText_();

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
