using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Data;

/// <summary>An engine with a camera, a sun and dressed bodies placed side by side, for pictures of
/// characters (the editor's part icons, the body preview).</summary>
public sealed class BodyStudio
{
    private readonly List<GameObject> bodies = [];

    public BodyStudio()
    {
        Engine = new Engine();
        PlayerModel.Register(Engine.Resources);
        var scene = Engine.Scenes.Active;
        Camera = scene.Create("Camera").AddComponent<Camera>();
        Camera.FieldOfView = 35;
        Camera.ClearColor = new Color(0.93f, 0.9f, 0.85f);
        var sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 150, 0);
        sun.AddComponent<Light>();
    }

    public Engine Engine { get; }
    public Camera Camera { get; }

    /// <summary>The first body's skin renderer, which carries the face's blend shapes.</summary>
    public MeshRenderer Head => bodies[0].Find("Head")!.GetComponent<MeshRenderer>()!;

    /// <summary>A first-run character as the roster seeds it.</summary>
    public static CharectorObj DefaultRecord(string name, Color top)
    {
        var record = new CharectorObj("Men-Hair-1", null, null, "Top-1", "Bottom-1", null, null, name, 1f, "normal",
            Color.FromBytes(255, 190, 100), Color.FromBytes(0, 0, 0), top, Color.FromBytes(3, 3, 35),
            Color.FromBytes(0, 0, 0), Color.FromBytes(0, 0, 0), 1f, new CharectorObj.AssetObj("", false));
        foreach (var asset in (List<string>)CharectorAsset.loadUIAssets()["Assets"]) record.setAssetsList(false, asset, true);
        return record;
    }

    public void Dress(IReadOnlyList<CharectorObj> records)
    {
        foreach (var body in bodies) body.Engine.Scenes.DestroyImmediate(body);
        bodies.Clear();
        for (var i = 0; i < records.Count; i++)
        {
            var body = Engine.Resources.Instantiate(PlayerModel.TemplatePath, null, Engine.Scenes.Active);
            // The first record stands on the viewer's left, which is the body's +X side.
            body.Transform.LocalPosition = new Vector3(((records.Count - 1) / 2f - i) * 0.62f, 0, 0);
            records[i].setGameObject(body, null);
            bodies.Add(body);
        }
    }

    public ImageData Shoot(Vector3 eye, Vector3 target, int width, int height)
    {
        Camera.Transform.LocalPosition = eye;
        Camera.Transform.LookAt(target);
        return SceneRenderer.RenderToImage(Engine, Camera, width, height);
    }
}
