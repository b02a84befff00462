/*
 * Build fills a canvas with a background, a title and a Home button whose click loads the main
 * screen. It is an iterator, so calling it creates nothing until the result is enumerated.
 */
using System.Numerics;
using Kavro.App.Content;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>The shooting scene: for now a holding screen that leads back home.</summary>
public static class ShootingScene
{
    public const string Name = "ShootingScene";

    public static IEnumerable<float> Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "Canvas");
        UiBuilder.Panel(canvas, "Background", MainScreenStyle.Sky);
        MainScreenWidgets.Label(canvas, "Title", "Lights, camera...", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 100),
            64, MainScreenStyle.Ink, MainScreenStyle.Bold);
        MainScreenWidgets.Button(canvas, "HomeBtn", "Home", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(240, 80),
            MainScreenStyle.Primary, () => scene.Engine.Scenes.LoadSceneAsync(MainScreenScene.Name), icon: MainScreenIcons.Back);
        // The first step of the enumeration runs everything above, so the canvas is complete when
        // this value arrives.
        yield return 1f;
    }
}
