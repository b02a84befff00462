using System.Numerics;
using Kavro.App.Art;
using Kavro.Platform.Cameras;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Data;

/// <summary>An engine showing one place in daylight with characters on its first spawn points, for
/// pictures of places (the environment cards, the place preview).</summary>
public sealed class PlaceStudio
{
    private readonly GameObject sun;

    /// <param name="cast">The characters' records; the default look in four top colours when null.</param>
    public PlaceStudio(string name, int characters, IReadOnlyList<CharectorObj>? cast = null)
    {
        Engine = new Engine();
        PlayerModel.Register(Engine.Resources);
        EnvironmentTemplates.Register(Engine.Resources);
        var scene = Engine.Scenes.Active;
        Camera = scene.Create("Camera").AddComponent<Camera>();
        Camera.FieldOfView = 50;
        sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(60, 38, 95);
        sun.AddComponent<Light>();
        Place = Engine.Resources.Instantiate(EnvironmentTemplates.TemplatePath(name), null, scene);
        Tour = Place.Find("Tour/Timeline")!.GetComponent<TimelinePlayer>()!;
        var spawns = Place.Find(EnvironmentBuilder.SpawnParent)!.Transform;
        Color[] tops = [Color.FromBytes(204, 52, 37), Color.FromBytes(37, 66, 255), Color.FromBytes(60, 170, 90), Color.FromBytes(250, 190, 40)];
        for (var i = 0; i < characters; i++)
        {
            var body = Engine.Resources.Instantiate(PlayerModel.TemplatePath, null, scene);
            body.Transform.Position = spawns.GetChild(i).Position;
            if (i > 0) body.Transform.LookAt(spawns.GetChild(0).Position);
            (cast?[i] ?? BodyStudio.DefaultRecord("CHR" + i, tops[i % tops.Length])).setGameObject(body, "real");
            Bodies.Add(body);
        }
    }

    public List<GameObject> Bodies { get; } = [];

    public Engine Engine { get; }
    public Camera Camera { get; }
    public GameObject Place { get; }
    public TimelinePlayer Tour { get; }

    /// <summary>The scene's night light: dim grey ambient, the sun below the horizon and the place's night lights.</summary>
    public void Night()
    {
        var light = RenderSettings.Of(Engine.Scenes.Active);
        light.AmbientSkyColor = new Color(0.5514706f, 0.5514706f, 0.5514706f);
        light.AmbientEquatorColor = new Color(0.5220588f, 0.5220588f, 0.5220588f);
        light.AmbientGroundColor = Color.Black;
        sun.Transform.LocalEulerAngles = new Vector3(300, 38, 95);
        NightLights.Show(Place, true);
    }

    public ImageData Shoot(Vector3 eye, Vector3 target, int width, int height)
    {
        Camera.Transform.Position = eye;
        Camera.Transform.LookAt(target);
        return SceneRenderer.RenderToImage(Engine, Camera, width, height);
    }
}
