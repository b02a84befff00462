using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tests.Rendering;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

/// <summary>Pixels the interface renderer draws, read back from an off-screen picture.</summary>
public class UiRenderingTests
{
    private const int Width = 320, Height = 180;

    private static readonly Color Blue = new(0, 0, 1), Red = new(1, 0, 0), Green = new(0, 1, 0);

    private static GameObject Rect(GameObject parent, string name, Vector2 min, Vector2 max)
    {
        var go = parent.AddChild(name, rect: true);
        var rt = go.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (min, max, Vector2.Zero);
        return go;
    }

    [DisplayFact]
    public void MaskedChild_IsClippedToTheMask_ARenderTextureShowsUpright_AndATurnedOneTurns()
    {
        var pixels = OffscreenGraphics.Run(() =>
        {
            var engine = new Engine { ScreenWidth = Width, ScreenHeight = Height };
            var root = engine.Scenes.Active.Create("Canvas", rect: true);
            root.AddComponent(new Canvas { ReferenceResolution = new Vector2(Width, Height) });
            Rect(root, "Back", Vector2.Zero, Vector2.One).AddComponent(new Image { Color = Blue });
            var viewport = Rect(root, "Viewport", Vector2.Zero, new Vector2(0.5f, 1));
            viewport.AddComponent<Mask>();
            Rect(viewport, "Wide", Vector2.Zero, new Vector2(2, 0.5f)).AddComponent(new Image { Color = Red });

            // An off-screen picture drawn green at its top and white below.
            using var picture = new RenderTarget(40, 40, supersample: 1);
            picture.Begin(Color.White);
            Raylib_cs.Raylib.DrawRectangle(0, 0, 40, 20, new Raylib_cs.Color(0, 255, 0, 255));
            picture.End();
            Rect(root, "Raw", new Vector2(0.75f, 0.5f), new Vector2(1, 1)).AddComponent(new RawImage { RenderTexture = picture });
            // The same picture turned half round about its centre, as a wheel's disc turns.
            var turned = Rect(root, "Turned", new Vector2(0.5f, 0.5f), new Vector2(0.75f, 1));
            turned.AddComponent(new RawImage { RenderTexture = picture });
            turned.Transform.LocalEulerAngles = new Vector3(0, 0, 180);

            using var renderer = new UiRenderer(new FontLibrary());
            using var target = new RenderTarget(Width, Height, supersample: 1);
            target.Begin(Color.Black);
            renderer.Render(engine);
            target.End();
            return target.ReadPixels();
        });
        Assert.Equal(Red, pixels.GetPixel(40, 150));    // lower left: the child, inside the mask
        Assert.Equal(Blue, pixels.GetPixel(280, 150));  // lower right: the child's rest, clipped away
        Assert.Equal(Blue, pixels.GetPixel(40, 30));    // above the child
        Assert.Equal(Green, pixels.GetPixel(300, 10));  // the raw image's top shows the picture's top
        Assert.Equal(Color.White, pixels.GetPixel(300, 80));
        Assert.Equal(Color.White, pixels.GetPixel(200, 10));  // the turned one: its top now at the bottom
        Assert.Equal(Green, pixels.GetPixel(200, 80));
    }
}

/// <summary>A model view draws its model again only when the picture would change.</summary>
public class ModelViewRedrawTests
{
    private static readonly Mesh Ball = new("ball", MeshBuilder.Sphere(0.5f, 16, 12));

    [DisplayFact]
    public void Render_StillModel_IsDrawnOnce_AndAgainAfterEachChange()
    {
        var drawn = OffscreenGraphics.Run(() =>
        {
            var engine = new Engine { ScreenWidth = 200, ScreenHeight = 200 };
            var root = engine.Scenes.Active.Create("Canvas", rect: true);
            root.AddComponent(new Canvas { ReferenceResolution = new Vector2(200, 200) });
            var holder = root.AddChild("Holder", rect: true);
            var model = engine.Scenes.Active.Create("Model");
            var part = model.AddChild("Part");
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = Ball;
            renderer.SharedMaterial = new Material("ball");
            holder.AddComponent(new ModelView { Model = model });

            using var ui = new UiRenderer(new FontLibrary());
            var views = new List<int>();
            void Frame(Action? change = null)
            {
                change?.Invoke();
                ui.Render(engine);
                views.Add(ui.ModelFigures.Views);
            }
            Frame();
            Frame();
            Frame(() => part.Transform.LocalEulerAngles = new Vector3(0, 0, 40));
            Frame();
            Frame(() => renderer.Material!.Color = new Color(1, 0, 0));
            Frame(() => part.AddChild("Second").AddComponent<MeshRenderer>().Mesh = Ball);
            Frame(() => part.Find("Second")!.SetActive(false));
            Frame();
            return views;
        });
        // The second child has no material yet, so it draws nothing, but it is a change all the same.
        Assert.Equal([1, 0, 1, 0, 1, 1, 1, 0], drawn);
    }
}
