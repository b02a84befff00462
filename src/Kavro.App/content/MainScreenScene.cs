using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Content;

/// <summary>
/// The main screen, built in steps so that the start-up label follows real work: each font is
/// loaded, then the screen's objects are created.
/// </summary>
public static class MainScreenScene
{
    public const string Name = "MainScreen";

    public static IEnumerable<float> Build(Scene scene)
    {
        var preload = scene.Engine.Services.Find<UiRenderer>();
        var fonts = scene.Engine.Services.Get<FontLibrary>().Names.ToList();
        var steps = fonts.Count + 1f;
        var done = 0;
        foreach (var font in fonts)
        {
            preload?.Preload(font);
            yield return ++done / steps;
        }

        var canvas = UiBuilder.Canvas(scene, "Canvas");
        UiBuilder.Panel(canvas, "Background", Palette.Paper);
        UiBuilder.Label(canvas, "Title", "Kavro", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(900, 140),
            fontSize: 110, color: Palette.Accent);
        yield return 1f;
    }
}
