using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>A small file chooser: the PNG and JPEG photos of one folder, newest first, each a button that hands its path on.</summary>
public sealed class PhotoChooser : Component
{
    public const int MaxShown = 200;
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The list the entries go into, and the template path of an entry (a button with a "Text").</summary>
    public GameObject list = null!;
    public string entryTemplate = "";
    public Text empty = null!;
    public Action<string> chosen = _ => { };

    /// <summary>The photos of <paramref name="folder"/>, newest first; none when it does not exist.</summary>
    public static IReadOnlyList<string> Photos(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        try
        {
            return [.. new DirectoryInfo(folder).EnumerateFiles()
                .Where(f => Extensions.Contains(f.Extension.ToLowerInvariant()))
                .OrderByDescending(f => f.LastWriteTimeUtc).Take(MaxShown).Select(f => f.FullName)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public void Show(string folder)
    {
        foreach (var child in list.Transform.Children.ToArray()) Engine.Scenes.DestroyImmediate(child.GameObject);
        var photos = Photos(folder);
        foreach (var photo in photos)
        {
            var entry = Engine.Resources.Instantiate(entryTemplate, list.Transform, rect: true);
            entry.Name = Path.GetFileName(photo);
            entry.Find("Text")!.GetComponent<Text>()!.text = Path.GetFileName(photo);
            entry.GetComponent<Button>()!.onClick.AddListener(() => chosen(photo));
        }
        empty.text = photos.Count == 0 ? "No PNG or JPEG photos in " + folder : "";
        GameObject.SetActive(true);
    }
}
