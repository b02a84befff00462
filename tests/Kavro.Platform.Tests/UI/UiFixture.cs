using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

/// <summary>A headless window of 1280 x 720 with one canvas at the same reference size (one pixel per unit)
/// and the interface and scene hit testers on the real input path.</summary>
public sealed class UiFixture
{
    public UiFixture()
    {
        Engine.Input.AddHitTester(new UiHitTester(Engine));
        Engine.Input.AddHitTester(new SceneHitTester(Engine));
        Canvas = Engine.Scenes.Active.Create("Canvas", rect: true);
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; } = new();
    public Engine Engine => Host.Engine;
    public GameObject Canvas { get; }

    /// <summary>A rectangle with its lower-left corner at (x, y) in canvas units (y up).</summary>
    public GameObject Rect(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var go = (parent ?? Canvas).AddChild(name, rect: true);
        go.RectTransform!.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
        return go;
    }

    /// <summary>A window point (y down) from a canvas point (y up).</summary>
    public static Vector2 Screen(float x, float y) => new(x, 720 - y);

    /// <summary>A box-shaped body of <paramref name="size"/> with its base at its origin.</summary>
    public static GameObject Body(GameObject parent, string name, Vector3 size)
    {
        var body = parent.AddChild(name);
        var part = body.AddChild("Mesh");
        part.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh(name, MeshBuilder.RoundedBox(size, 0));
        renderer.SharedMaterial = new Material("body");
        return body;
    }
}
