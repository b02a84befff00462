using Kavro.App.Data;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The environment cards' pictures "EnviroPrefab/" + name + "/pic": each place rendered from where
/// its opening tour ends, cached as a PNG in the data folder and drawn again when the file is
/// missing or damaged. Until then a card shows a plain placeholder, replaced in place.
/// </summary>
public sealed class EnvironmentPictures : Component
{
    public const string Folder = "EnviroPrefab";
    public const int Width = 480;
    public const int Height = 270;
    private static readonly Color Placeholder = Color.FromBytes(200, 214, 232);

    private readonly Queue<string> missing = new();

    public static string ResourcePath(string name) => Folder + "/" + name + "/pic";

    public static string CachePath(string name) => Path.Combine(Utilty.getAppDataDir(), Folder, name + ".png");

    /// <summary>Adds every picture to the resources, from the cache where it holds one.</summary>
    public static EnvironmentPictures Register(GameObject owner, IEnumerable<string> names)
    {
        var pictures = owner.AddComponent<EnvironmentPictures>();
        foreach (var name in names)
        {
            var cached = File.Exists(CachePath(name)) ? ImageCodec.DecodeFile(CachePath(name)) : null;
            var image = cached is { Width: Width, Height: Height } ? cached : ImageData.Generate(Width, Height, (_, _) => Placeholder);
            owner.Engine.Resources.Add(ResourcePath(name), Sprite.FromPixels(image.Rgba, Width, Height));
            if (!ReferenceEquals(image, cached)) pictures.missing.Enqueue(name);
        }
        return pictures;
    }

    public int Missing => missing.Count;

    // One place a frame, so the screen keeps moving while they are drawn; only where this engine
    // draws into the window (its interface renderer is there), on the window's thread.
    protected override void Update()
    {
        if (missing.Count == 0 || Engine.Services.Find<UiRenderer>() == null || !GraphicsContext.IsCurrent) return;
        var name = missing.Dequeue();
        var stage = new PlaceStudio(name, 3);
        var end = stage.Tour.Keys[^1];
        var image = stage.Shoot(end.Position, end.LookAt, Width, Height);
        var sprite = Engine.Resources.Load<Sprite>(ResourcePath(name))!;
        image.Rgba.CopyTo(sprite.Rgba!, 0);
        sprite.MarkChanged();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(CachePath(name))!);
            var temp = CachePath(name) + ".tmp";
            File.WriteAllBytes(temp, ImageCodec.EncodePng(image));
            File.Move(temp, CachePath(name), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"Cannot keep the picture of {name}: {e.Message}");
        }
    }
}
