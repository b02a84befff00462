using Kavro.Platform.Host;
using Kavro.Platform.Storage;

namespace Kavro.Platform.Services;

/// <summary>
/// Desktop stand-ins for the phone services, built on the desktop's own helper programs (xdg-open,
/// a clipboard tool, xdg-user-dir). A missing helper is logged and the operation does what it still can.
/// </summary>
public sealed class DesktopServices(IProcessLauncher launcher, Settings settings, Log log) : IDesktopServices
{
    /// <summary>Setting naming a program to edit videos with; empty: the desktop's default application.</summary>
    public const string VideoEditorSetting = "Desktop.VideoEditor";

    private static string Opener => OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void Share(string text, string filePath)
    {
        log.Info($"Share \"{text}\": {filePath}");
        ShowInFolder(filePath);
        CopyToClipboard(filePath);
    }

    public bool ShowInFolder(string filePath) => Open(Path.GetDirectoryName(Path.GetFullPath(filePath))!);

    public string? SaveToGallery(string filePath)
    {
        if (!File.Exists(filePath))
        {
            log.Error($"Cannot save {filePath} to the videos folder: no such file.");
            return null;
        }
        // Straight into the videos folder, as a phone's gallery keeps it: no album of our own.
        var folder = VideosFolder();
        try
        {
            Directory.CreateDirectory(folder);
            var target = FreeFileName(folder, Path.GetFileName(filePath));
            File.Copy(filePath, target, overwrite: false);
            log.Info($"Saved video to {target}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot save {filePath} to {folder}: {e.Message}");
            return null;
        }
    }

    public bool EditVideo(string text, string filePath)
    {
        log.Info($"Edit \"{text}\": {filePath}");
        var editor = settings.Get(VideoEditorSetting).Trim();
        if (editor.Length == 0) return Open(filePath);
        if (launcher.Start(editor, [filePath])) return true;
        log.Warn($"The video editor '{editor}' could not be started.");
        return false;
    }

    public bool OpenUrl(string url)
    {
        if (!IsOpenableUrl(url))
        {
            log.Warn($"Refused to open the address '{url}'.");
            return false;
        }
        return Open(new Uri(url).AbsoluteUri);
    }

    /// <summary>Absolute https addresses; plain http only to this machine's loopback address.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && uri.IsLoopback;
    }

    /// <summary><paramref name="fileName"/> in <paramref name="folder"/>, or "name (2).ext", "name (3).ext"... when taken.</summary>
    public static string FreeFileName(string folder, string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var extension = Path.GetExtension(fileName);
        var candidate = Path.Combine(folder, fileName);
        for (var n = 2; File.Exists(candidate); n++) candidate = Path.Combine(folder, $"{stem} ({n}){extension}");
        return candidate;
    }

    /// <summary>The user's videos folder: the desktop's own setting, else ~/Videos.</summary>
    public string VideosFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (launcher.IsAvailable("xdg-user-dir"))
        {
            var answer = launcher.Run("xdg-user-dir", ["VIDEOS"])?.Trim();
            // xdg-user-dir answers with the home folder itself when no videos folder is configured.
            if (!string.IsNullOrEmpty(answer) && Path.IsPathRooted(answer) &&
                Path.GetFullPath(answer).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/'))
                return answer;
        }
        var myVideos = Environment.GetFolderPath(Environment.SpecialFolder.MyVideos);
        return myVideos.Length > 0 ? myVideos : Path.Combine(home, "Videos");
    }

    private bool Open(string target)
    {
        if (launcher.Start(Opener, [target])) return true;
        log.Warn($"Nothing opened {target}: {Opener} is not available.");
        return false;
    }

    private void CopyToClipboard(string text)
    {
        (string Program, string[] Arguments)[] tools = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
            ? [("wl-copy", []), ("xclip", ["-selection", "clipboard"]), ("xsel", ["--clipboard", "--input"])]
            : [("xclip", ["-selection", "clipboard"]), ("xsel", ["--clipboard", "--input"]), ("wl-copy", [])];
        foreach (var (program, arguments) in tools)
            if (launcher.IsAvailable(program) && launcher.Start(program, arguments, input: text)) return;
        log.Info("No clipboard tool found; the path was not copied.");
    }
}
