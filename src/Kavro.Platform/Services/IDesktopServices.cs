namespace Kavro.Platform.Services;

/// <summary>The desktop's forms of a phone's share sheet, photo gallery, editor hand-off and link opening.</summary>
public interface IDesktopServices
{
    /// <summary>Shows the file in the desktop's file manager and puts its path on the clipboard.</summary>
    void Share(string text, string filePath);

    /// <summary>Copies the file into the user's videos folder, never over another file; the copy's path, or null on failure.</summary>
    string? SaveToGallery(string filePath);

    /// <summary>
    /// Opens the file in a video editor: the configured one, else the desktop's default application;
    /// false when neither could be started.
    /// </summary>
    bool EditVideo(string text, string filePath);

    /// <summary>Opens the folder that holds the file in the desktop's file manager; false when nothing opened it.</summary>
    bool ShowInFolder(string filePath);

    /// <summary>Opens an https address in the desktop's browser; false when the address is refused or nothing opened it.</summary>
    bool OpenUrl(string url);
}
