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
    public void MaskedChild_IsClippedToTheMask_AndARenderTextureShowsUpright()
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
    }
}
