using Kavro.Platform.Rendering;

namespace Kavro.App.Data;

/// <summary>
/// The face photo files: reading a photo with its size checked first, and storing a cropped one
/// under a "face_" name that never replaces an earlier photo.
/// </summary>
public static class FacePhotos
{
    /// <summary>Pictures larger than this on a side are refused before they are decoded.</summary>
    public const int MaxSide = 8000;

    public static string Folder => Utilty.getAppDataDir() + "/" + Utilty.FaceFolder + "/";

    /// <summary>Reads a PNG or JPEG photo; on failure the picture is null and the message says why.</summary>
    public static (ImageData? Picture, string? Problem) Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, "The photo could not be read: " + e.Message);
        }
        if (ImageCodec.ReadSize(bytes) is not { } size)
            return (null, "This file is no PNG or JPEG photo, or it is damaged.");
        if (size.Width > MaxSide || size.Height > MaxSide)
            return (null, $"The photo is too large ({size.Width} by {size.Height}); photos up to {MaxSide} pixels a side can be used.");
        return ImageCodec.Decode(bytes) is { } picture ? (picture, null) : (null, "This photo is damaged and cannot be shown.");
    }

    /// <summary>A tile's picture of a stored photo, or null for a file that is gone or cannot be read.</summary>
    public static Texture? LoadTile(string path) => Read(path).Picture is { } picture ? new Texture(picture) { Repeat = false } : null;

    /// <summary>Writes the cropped photo as PNG into the face folder and returns its path.</summary>
    public static string Save(ImageData photo)
    {
        Directory.CreateDirectory(Folder);
        var path = NewPath(Folder, Utilty.GenerateFileName(Utilty.FaceFolder));
        ImageCodec.Save(photo, path);
        return path;
    }

    /// <summary>"name.png", or "name_2.png" and on when a photo of that second is there already.</summary>
    public static string NewPath(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, name + "_" + n + ".png");
        return path;
    }
}
