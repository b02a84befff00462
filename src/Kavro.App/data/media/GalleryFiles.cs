namespace Kavro.App.Data;

/// <summary>One gallery item: a base name with whichever of its video and thumbnail exist.</summary>
public sealed record GalleryFile(string BaseName, bool HasVideo, bool HasThumbnail)
{
    /// <summary>The name the item's label carries: the thumbnail's file name.</summary>
    public string ThumbnailName => BaseName + ".png";
}

/// <summary>
/// The gallery's items from the media folders: one per base name, whether its video, its thumbnail
/// or both are there, so a half-copied pair can still be seen and deleted; newest first (base names carry the timestamp).
/// </summary>
public static class GalleryFiles
{
    public static List<GalleryFile> List(string videoFolder, string imageFolder)
    {
        var videos = BaseNames(videoFolder, "*.mp4");
        var thumbnails = BaseNames(imageFolder, "*.png");
        return videos.Union(thumbnails, StringComparer.Ordinal)
            .OrderByDescending(n => n, StringComparer.Ordinal)
            .Select(n => new GalleryFile(n, videos.Contains(n), thumbnails.Contains(n)))
            .ToList();
    }

    // Only the folder itself: an item is deleted and played by base name inside it.
    private static HashSet<string> BaseNames(string folder, string pattern) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern).Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Where(n => n.Length > 0 && !n.Contains('.')).ToHashSet(StringComparer.Ordinal)
            : [];
}
