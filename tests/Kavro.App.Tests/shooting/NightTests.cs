using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Tests.Support;
using Kavro.Platform.Animation;
using Kavro.Platform.Cameras;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>Night falls on the place, with a dark sky and its lamps and windows lit, and never on the interface.</summary>
public class NightTests
{
    public static TheoryData<string> Places() => [.. EnvironmentTemplates.All.Select(e => e.Name)];

    /// <summary>The place's index in the environment selector, which the scene opens by.</summary>
    private static int Chosen(string place) => Array.FindIndex(EnvironmentTemplates.All, e => e.Name == place);

    [DisplayFact]
    public void TheCharacterStripAndTheWatermark_LookTheSameByDayByNightAndByDayAfterNight()
    {
        var (strip, mark) = OffscreenGraphics.Run(() =>
        {
            using var scene = new ShootingHost(testStages: false, environment: Chosen("City"));
            var d = scene.Director;
            // Still models, so only the light could tell their pictures apart.
            foreach (var animator in d.uiCharecters!.GetComponentsInChildren<Animator>()) animator.Enabled = false;
            using var frames = new Frames(scene);
            var button = scene.Engine.Scenes.Find("Canvas")!.Find("DayNightBtn")!;
            var day = frames.Settled();
            // The mark's own pixels: where the frame changes when it is hidden.
            d.waterMarkIcon!.SetActive(false);
            var bare = frames.Now();
            d.waterMarkIcon.SetActive(true);
            scene.Click(button);
            var night = frames.Settled();
            scene.Click(button);
            var after = frames.Settled();

            // Each thumbnail, and the strip's panel round them between its rounded ends.
            var panel = UiLayout.ScreenRect(d.UI3DPanleLayout!.RectTransform!);
            var corner = d.UI3DPanleLayout.GetComponent<Image>()!.CornerRadius;
            var parts = Enumerable.Range(0, 3).Select(i => UiLayout.ScreenRect(scene.Holder(i).RectTransform!))
                .Append(new RectF(panel.Min + new Vector2(corner, 0), panel.Size - new Vector2(2 * corner, 0)))
                .Select(r => (Screenshots.Decibels(Crop(day, r), Crop(night, r)), Screenshots.Decibels(Crop(day, r), Crop(after, r)))).ToList();
            var drawn = Enumerable.Range(0, day.Width * day.Height).Where(i => Difference(day, bare, i) > 60).ToList();
            return (parts, (Pixels: drawn.Count, Same: drawn.Count(i => Difference(day, night, i) <= 24) / (double)drawn.Count));
        });

        foreach (var (night, after) in strip)
        {
            Assert.True(night >= Screenshots.AlikeDecibels, $"the strip by night differs from it by day ({night:F1} dB)");
            Assert.True(after >= Screenshots.AlikeDecibels, $"the strip by day after night differs from it by day ({after:F1} dB)");
        }
        Assert.True(mark.Pixels > 200, $"the watermark draws {mark.Pixels} pixels");
        // Its letters' edges blend with what lies behind them; the rest must stay as it is by day.
        Assert.True(mark.Same >= 0.5, $"only {mark.Same:P0} of the watermark's pixels by night are as by day");
    }

    [DisplayTheory]
    [MemberData(nameof(Places))]
    public void Night_GivesThePlaceADarkSkyAndLitLampsOrWindows_AndDayComesBackUnchanged(string place)
    {
        var (skyByDay, skyByNight, litSpots, dayAgain) = OffscreenGraphics.Run(() =>
        {
            using var scene = new ShootingHost(testStages: false, environment: Chosen(place));
            var d = scene.Director;
            var eye = scene.Engine.Scenes.Active.Create("TestEye").AddComponent(new Camera { FieldOfView = 50, Enabled = false });
            ImageData Shot(Vector3 from, Vector3 to)
            {
                eye.Transform.Position = from;
                eye.Transform.LookAt(to);
                return SceneRenderer.RenderToImage(scene.Engine, eye, 640, 360);
            }
            // Up into the sky from the first spawn point, and the view the opening tour ends on (the place's card).
            var head = d.currentEnvirment!.Find("Position")!.Transform.GetChild(0).Position + new Vector3(0, 1.6f, 0);
            var card = d.currentEnvirment.Find("Tour/Timeline")!.GetComponent<TimelinePlayer>()!.Keys[^1];
            (ImageData Sky, ImageData View) Both() => (Shot(head, head + new Vector3(0, 1, 0.35f)), Shot(card.Position, card.LookAt));

            var day = Both();
            // Straight to the director, with no frame between: nothing but the light can change the pictures.
            d.dayNightToggle(false);
            var night = Both();
            d.dayNightToggle(true);
            var again = Both();
            return (Luminance(day.Sky), Luminance(night.Sky), night.View.Rgba.Chunk(4).Count(p => Luminance(p) >= 0.75),
                Screenshots.Decibels(day.View, again.View));
        });

        Assert.True(skyByDay > 0.55, $"the sky by day has a luminance of {skyByDay:F2}");
        Assert.True(skyByNight < 0.2, $"the sky by night has a luminance of {skyByNight:F2}");
        Assert.True(litSpots >= 40, $"{litSpots} bright pixels by night");
        Assert.True(dayAgain >= 60, $"day after night differs from day ({dayAgain:F1} dB)");
    }

    /// <summary>Frames of the whole window, the scene and the interface over it, as the window draws them.</summary>
    private sealed class Frames(ShootingHost scene) : IDisposable
    {
        private readonly UiRenderer ui = new(scene.Engine.Services.Get<FontLibrary>());
        private readonly SceneRenderer world = new();
        private readonly RenderTarget target = new(scene.Engine.ScreenWidth, scene.Engine.ScreenHeight, supersample: 1);

        /// <summary>After more frames than the strip's thumbnails take to be drawn again.</summary>
        public ImageData Settled()
        {
            for (var i = 0; i <= Kavro.App.Shooting.ShootingTemplates.StripRefreshInterval; i++)
            {
                scene.Host.Step();
                Draw();
            }
            return target.ReadPixels();
        }

        public ImageData Now()
        {
            Draw();
            return target.ReadPixels();
        }

        private void Draw()
        {
            target.Begin(Color.Black);
            world.Render(scene.Engine);
            ui.Render(scene.Engine);
            target.End();
        }

        public void Dispose()
        {
            target.Dispose();
            ui.Dispose();
        }
    }

    private static ImageData Crop(ImageData image, RectF rect)
    {
        var (x0, y0, w, h) = ((int)rect.Min.X, (int)rect.Min.Y, (int)rect.Width, (int)rect.Height);
        var cut = new ImageData(w, h);
        for (var y = 0; y < h; y++) Array.Copy(image.Rgba, ((y0 + y) * image.Width + x0) * 4, cut.Rgba, y * w * 4, w * 4);
        return cut;
    }

    /// <summary>How far apart two pictures are at pixel <paramref name="i"/>: the sum over red, green and blue.</summary>
    private static int Difference(ImageData a, ImageData b, int i) => Enumerable.Range(0, 3).Sum(c => Math.Abs(a.Rgba[4 * i + c] - b.Rgba[4 * i + c]));

    private static double Luminance(ImageData image) => image.Rgba.Chunk(4).Average(Luminance);

    private static double Luminance(byte[] p) => (0.2126 * p[0] + 0.7152 * p[1] + 0.0722 * p[2]) / 255;
}
