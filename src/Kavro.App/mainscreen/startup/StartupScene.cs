using System.Numerics;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The first scene: the save store, a splash and the loading label.</summary>
public static class StartupScene
{
    public const string Name = "Startup";
    private const int TitleSize = 140;
    private const int LabelSize = 40;

    /// <summary>Starts rasterising the splash's fonts before the renderer first draws, so that its first frame only uploads them.</summary>
    public static void PrepareFonts(UiRenderer ui)
    {
        ui.Prepare(MainScreenStyle.Bold, TitleSize);
        ui.Prepare(FontLibrary.DefaultFont, LabelSize);
    }

    public static IEnumerable<float> Build(Scene scene)
    {
        var saver = scene.Create(GameSaver.Tag);
        saver.Tag = GameSaver.Tag;
        saver.AddComponent<GameSaver>();
        // The main screen reads the roster as soon as it is shown.
        _ = GameSaver.WarmUp();

        var canvas = UiBuilder.Canvas(scene, "Canvas");
        UiBuilder.Panel(canvas, "Background", MainScreenStyle.Sky);
        UiBuilder.Label(canvas, "Title", "Kavro", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 180),
            fontSize: TitleSize, color: MainScreenStyle.Primary, font: MainScreenStyle.Bold);
        var label = UiBuilder.Label(canvas, "LoadingText", "", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(600, 60),
            fontSize: LabelSize, color: MainScreenStyle.Ink);

        var loader = scene.Create("Startup");
        loader.AddComponent(new Startup { m_Text = label });
        yield return 1f;
    }
}
