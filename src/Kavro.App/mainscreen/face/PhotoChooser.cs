using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// A small photo chooser: one folder at a time, its subfolders first (and the way up), then its PNG
/// and JPEG photos as thumbnails, newest first. A place button or a typed path opens a folder; a
/// photo tile hands its path on. Thumbnails are decoded in the background and appear as they come.
/// </summary>
public sealed class PhotoChooser : Component
{
    public const int MaxShown = 120;
    public const int ThumbSide = 96;
    public const string UpEntry = "..";
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The grid the tiles go into, and the template of a tile: a button with "Picture" (raw image) and "Text".</summary>
    public GameObject list = null!;
    public string entryTemplate = "";
    public Text empty = null!;
    public InputField path = null!;
    public Action<string> chosen = _ => { };

    /// <summary>The folder shown.</summary>
    public string? Folder { get; private set; }

    // Tiles of an earlier folder take no thumbnails that arrive late.
    private int showing;

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Where the place buttons go, by their labels.</summary>
    public static IReadOnlyList<(string Label, string Folder)> Places =>
    [
        ("Pictures", FaceCapture.PicturesFolder), ("Downloads", Path.Combine(Home, "Downloads")),
        ("Desktop", Environment.GetFolderPath(Environment.SpecialFolder.Desktop) is { Length: > 0 } d ? d : Path.Combine(Home, "Desktop")),
        ("Home", Home),
    ];

    /// <summary>The visible subfolders of <paramref name="folder"/> by name, and its photos newest first; none when it cannot be read.</summary>
    public static (IReadOnlyList<string> Folders, IReadOnlyList<string> Photos) Contents(string folder)
    {
        if (!Directory.Exists(folder)) return ([], []);
        try
        {
            var dir = new DirectoryInfo(folder);
            var folders = dir.EnumerateDirectories().Where(d => !d.Name.StartsWith('.')).OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase)
                .Select(d => d.FullName).ToList();
            var photos = dir.EnumerateFiles().Where(f => Extensions.Contains(f.Extension.ToLowerInvariant()))
                .OrderByDescending(f => f.LastWriteTimeUtc).Take(MaxShown).Select(f => f.FullName).ToList();
            return (folders, photos);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ([], []);
        }
    }

    /// <summary>Opens what the user typed: a folder is shown, a photo file is chosen; "~" is the home folder.</summary>
    public void Open(string typed)
    {
        var target = typed.Trim();
        if (target == "~" || target.StartsWith("~/", StringComparison.Ordinal)) target = Home + target[1..];
        if (File.Exists(target)) chosen(Path.GetFullPath(target));
        else Show(target);
    }

    public void Show(string folder)
    {
        var ticket = ++showing;
        foreach (var child in list.Transform.Children.ToArray()) Engine.Scenes.DestroyImmediate(child.GameObject);
        Folder = folder.Length > 0 ? Path.GetFullPath(folder) : folder;
        path.text = Folder;
        var (folders, photos) = Contents(Folder);
        if (Directory.Exists(Folder) && Directory.GetParent(Folder) is { } parent) Tile(UpEntry, null, () => Show(parent.FullName));
        foreach (var sub in folders) Tile(Path.GetFileName(sub), null, () => Show(sub));
        foreach (var photo in photos)
        {
            var picture = Tile(Path.GetFileName(photo), photo, () => chosen(photo));
            Task.Run(() => Thumbnail(photo)).ContinueWith(t => Engine.Post(() =>
            {
                if (ticket == showing && !picture.IsDestroyed && t.Result is { } small) picture.Texture = new Texture(small) { Repeat = false };
            }));
        }
        empty.text = !Directory.Exists(Folder) ? "There is no folder " + Folder
            : photos.Count == 0 && folders.Count == 0 ? "No PNG or JPEG photos here" : "";
        GameObject.SetActive(true);
    }

    private RawImage Tile(string name, string? photo, Action click)
    {
        var entry = Engine.Resources.Instantiate(entryTemplate, list.Transform, rect: true);
        entry.Name = name;
        entry.Find("Text")!.GetComponent<Text>()!.text = photo == null ? name + "/" : name;
        entry.GetComponent<Button>()!.onClick.AddListener(click);
        if (photo == null) entry.GetComponent<Image>()!.Color = MainScreenStyle.Sun with { A = 0.5f };
        return entry.Find("Picture")!.GetComponent<RawImage>()!;
    }

    /// <summary>The photo shrunk to fit a tile; null when it cannot be read.</summary>
    public static ImageData? Thumbnail(string photo)
    {
        if (FacePhotos.Read(photo).Picture is not { } picture) return null;
        var scale = Math.Max(1, Math.Max(picture.Width, picture.Height) / (float)ThumbSide);
        var (w, h) = (Math.Max(1, (int)(picture.Width / scale)), Math.Max(1, (int)(picture.Height / scale)));
        var small = new ImageData(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var from = ((int)(y * scale) * picture.Width + (int)(x * scale)) * 4;
            Array.Copy(picture.Rgba, from, small.Rgba, (y * w + x) * 4, 4);
        }
        return small;
    }
}
