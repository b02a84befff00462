using System.Globalization;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;

namespace Kavro.App.Data;

/// <summary>
/// Where the media files live and how they are named, the snapshot that becomes a video's
/// thumbnail, copying a finished recording into the gallery, deleting it, handing a video to the
/// desktop's share, save and edit services, and whether the network is reachable.
/// </summary>
public static class Utilty
{
    public const string VideoFolder = "VideoClips";
    public const string ImageFolder = "imageClips";
    public const string FaceFolder = "face";
    /// <summary>Where takes are written while they record, and where an interrupted one is found.</summary>
    public const string RecordingFolder = "Recordings";
    public const string LastImageName = "lastImage";
    public const string ShareText = "Kavro share or upload video.";
    public const string EditText = "Select any video editor and edit.";
    public const int SnapshotWidth = 500;

    /// <summary>The engine of the process's save store, whose data folder and platform services these
    /// operations use; none before the start-up scene has made the store.</summary>
    private static Engine? Engine => GameSaver.instance is { IsDestroyed: false } store ? store.Engine : null;

    /// <summary>The clock file names are taken from, in local time: the engine's
    /// <see cref="TimeProvider"/> service, else the system's.</summary>
    private static TimeProvider Clock => Engine?.Services.Find<TimeProvider>() ?? TimeProvider.System;

    public static string getAppDataDir() => Engine?.Services.Find<DataFolderPath>()?.Path ?? DataFolder.Resolve(null);

    public static string getVideoPath() => getAppDataDir() + "/" + VideoFolder + "/";

    public static string getImagePath() => getAppDataDir() + "/" + ImageFolder + "/";

    public static string getStorageLocation() => getAppDataDir() + "/";

    /// <summary><paramref name="context"/> + "_" + local date and time as yyyyMMddHHmmss.</summary>
    public static string GenerateFileName(string context) =>
        context + "_" + Clock.GetLocalNow().ToString(TimestampFormat, CultureInfo.InvariantCulture);

    private const string TimestampFormat = "yyyyMMddHHmmss";

    /// <summary>
    /// 500 pixels wide and as high as the screen's short side is to its long side; where the device
    /// only takes power-of-two textures, both sides go up to the next power of two.
    /// </summary>
    public static (int Width, int Height) SnapshotSize(int screenWidth, int screenHeight, bool nonPowerOfTwo)
    {
        var shortSide = Math.Min(screenWidth, screenHeight);
        var longSide = Math.Max(screenWidth, screenHeight);
        // A degenerate screen still gives a picture of at least one row.
        var height = longSide <= 0 ? SnapshotWidth : Math.Max(1, (int)((long)shortSide * SnapshotWidth / longSide));
        return nonPowerOfTwo
            ? (SnapshotWidth, height)
            : ((int)System.Numerics.BitOperations.RoundUpToPowerOf2(SnapshotWidth), (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)height));
    }

    /// <summary>Renders the main camera and writes it as JPEG data to D/<paramref name="name"/>.png, replacing that file.</summary>
    public static void takePhoto(string name)
    {
        CheckFileName(name);
        var engine = RequireEngine();
        var source = engine.Services.Get<ISnapshotSource>();
        var (width, height) = SnapshotSize(engine.ScreenWidth, engine.ScreenHeight, source.SupportsNonPowerOfTwo);
        var jpeg = ImageCodec.EncodeJpeg(source.RenderMainCamera(width, height));

        var path = getStorageLocation() + name + ".png";
        Directory.CreateDirectory(getAppDataDir());
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, jpeg);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The snapshot D/lastImage.png as a texture.</summary>
    /// <exception cref="FileNotFoundException">No snapshot has been taken.</exception>
    /// <exception cref="InvalidDataException">The file holds no picture.</exception>
    public static Texture getLastPic()
    {
        var path = getStorageLocation() + LastImageName + ".png";
        var texture = new Texture(SnapshotWidth, 270) { Name = LastImageName };
        if (!texture.LoadImage(File.ReadAllBytes(path))) throw new InvalidDataException($"{path} holds no picture.");
        return texture;
    }

    /// <summary>
    /// Moves a recording (with its sidecar) into the gallery, so the video is stored once, and copies its snapshot
    /// beside it, under a new "file_" base name, which it returns. A name already taken (a save in the
    /// same second) moves on to the next free second, so nothing in the gallery is ever overwritten; a
    /// save that fails leaves the recording where it was and no half of the pair behind.
    /// </summary>
    /// <exception cref="FileNotFoundException">A source file is missing; nothing is written.</exception>
    public static string copyVideoFile(string mimagePath, string mVidPath)
    {
        foreach (var source in new[] { mVidPath, mimagePath })
            if (!File.Exists(source)) throw new FileNotFoundException("Nothing to copy into the gallery.", source);

        var videoFolder = getAppDataDir() + "/" + VideoFolder;
        Directory.CreateDirectory(videoFolder);
        Directory.CreateDirectory(getAppDataDir() + "/" + ImageFolder);
        Debug("Pathh--> " + videoFolder);
        Debug("mVidPath--> " + mVidPath);

        var now = Clock.GetLocalNow();
        for (var later = 0; ; later++)
        {
            var baseName = "file_" + now.AddSeconds(later).ToString(TimestampFormat, CultureInfo.InvariantCulture);
            var (videoPath, imagePath) = (getVideoPath() + baseName + ".mp4", getImagePath() + baseName + ".png");
            if (File.Exists(videoPath) || File.Exists(imagePath)) continue;
            Debug("destPath--> " + videoPath);
            if (!TryCopyNew(mimagePath, imagePath)) continue;
            try
            {
                if (!TryMoveNew(mVidPath, videoPath)) throw new IOException($"{videoPath} appeared during the save.");
            }
            catch
            {
                File.Delete(imagePath);
                throw;
            }
            // The take's sidecar goes with it; without one the editor's vertical cut holds the centre.
            if (File.Exists(TakeTrack.PathOf(mVidPath))) File.Move(TakeTrack.PathOf(mVidPath), TakeTrack.PathOf(videoPath), overwrite: true);
            return baseName;
        }
    }

    /// <summary>Copies into a file that must not exist yet: false when it does (it stays untouched); a failed copy leaves nothing.</summary>
    private static bool TryCopyNew(string source, string destination)
    {
        FileStream target;
        try { target = new FileStream(destination, FileMode.CreateNew, FileAccess.Write); }
        catch (IOException) when (File.Exists(destination)) { return false; }
        try
        {
            using (target)
            using (var from = File.OpenRead(source)) from.CopyTo(target);
            return true;
        }
        catch
        {
            File.Delete(destination);
            throw;
        }
    }

    /// <summary>
    /// Moves into a file that must not exist yet: false when it does (it stays untouched). The name is
    /// taken first, then the move replaces that empty file; across file systems the move copies and
    /// deletes the recording only after the copy, so a failure keeps the recording and leaves nothing.
    /// </summary>
    private static bool TryMoveNew(string source, string destination)
    {
        try { new FileStream(destination, FileMode.CreateNew, FileAccess.Write).Dispose(); }
        catch (IOException) when (File.Exists(destination)) { return false; }
        try
        {
            File.Move(source, destination, overwrite: true);
            return true;
        }
        catch
        {
            if (File.Exists(source)) File.Delete(destination);
            throw;
        }
    }

    /// <summary>Deletes the gallery item's video, sidecar and thumbnail, in subfolders too (the base name is its identity); missing files are left alone.</summary>
    public static void deleteGalleryFile(string fileName)
    {
        CheckFileName(fileName);
        foreach (var path in GalleryFiles.FilesOf(getVideoPath(), getImagePath(), fileName).ToList()) File.Delete(path);
    }

    public static void shareVideoGalleryFile(string fileName)
    {
        CheckFileName(fileName);
        Desktop().Share(ShareText, getVideoPath() + fileName + ".mp4");
    }

    /// <summary>Saves D/VideoClips/<paramref name="filename"/> (ending included) to the user's videos; the copy's path, or null when it failed.</summary>
    public static string? saveFile(string filename)
    {
        CheckFileName(filename);
        return Desktop().SaveToGallery(getVideoPath() + filename);
    }

    /// <summary>Saves a gallery video at <paramref name="path"/>, in D/VideoClips or a subfolder of it, to the user's videos; as <see cref="saveFile"/>.</summary>
    /// <exception cref="ArgumentException">The path is not inside the gallery's video folder.</exception>
    public static string? saveGalleryVideo(string path)
    {
        if (!Path.GetFullPath(path).StartsWith(Path.GetFullPath(getVideoPath()), StringComparison.Ordinal))
            throw new ArgumentException($"'{path}' is not a gallery video.", nameof(path));
        return Desktop().SaveToGallery(path);
    }

    /// <summary>Hands a video to an editor: <paramref name="path"/> itself when <paramref name="direct"/>, else the gallery video of that base name.</summary>
    public static void editVideo(string path, bool direct)
    {
        if (!direct) CheckFileName(path);
        Desktop().EditVideo(EditText, direct ? path : getVideoPath() + path + ".mp4");
    }

    /// <summary>True unless the machine reports no network at all.</summary>
    public static bool checkInternetConnection() =>
        (Engine?.Services.Find<INetworkStatus>() ?? new NetworkStatus()).IsReachable;

    private static IDesktopServices Desktop()
    {
        var engine = RequireEngine();
        return engine.Services.Find<IDesktopServices>() ??
               new DesktopServices(new ProcessLauncher(engine.Log), engine.Services.Find<Settings>() ?? new Settings(), engine.Log);
    }

    // Names are single file names inside the media folders, never paths out of them.
    private static void CheckFileName(string name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name is "." or ".." || name.Contains('\\'))
            throw new ArgumentException($"'{name}' is not a media file name.", nameof(name));
    }

    private static Engine RequireEngine() =>
        Engine ?? throw new InvalidOperationException("No save store yet: media files need the start-up scene.");

    private static void Debug(string line) => Engine?.Log.Debug(line);
}
