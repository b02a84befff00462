using Kavro.Platform.Host;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

public class CameraCaptureTests
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    /// <summary>Steps on one 64x48 "screen": what each read found, and what the screen showed after each frame.</summary>
    private static List<(bool Read, Color Picture, Color Screen)> Frames(params (Color Clear, (int W, int H)? Asked)[] frames) =>
        OffscreenGraphics.Run(() =>
        {
            var host = new HeadlessHost();
            var camera = host.Engine.Scenes.Active.Create("Main").AddComponent<Camera>();
            using var capture = new CameraCapture();
            host.Engine.Services.Set(capture);
            var renderer = new SceneRenderer();
            using var screen = new RenderTarget(64, 48, supersample: 1);
            var seen = new List<(bool, Color, Color)>();
            foreach (var (clear, asked) in frames)
            {
                camera.ClearColor = clear;
                if (asked is { } size) capture.Request(size.W, size.H);
                // The screen starts blue: a picture that never reaches it leaves it so.
                screen.Begin(Blue);
                renderer.Render(host.Engine);
                screen.End();
                var buffer = new byte[64 * 48 * 4];
                var read = capture.TryRead(64, 48, buffer);
                seen.Add((read, new Color(buffer[0] / 255f, buffer[1] / 255f, buffer[2] / 255f), screen.ReadPixels().GetPixel(32, 24)));
            }
            return seen;
        });

    [DisplayFact]
    public void AskedFrame_IsReadOnce_AndStillShowsOnTheScreenItWasDrawnInside()
    {
        var seen = Frames((Red, null), (Red, (64, 48)), (Green, (64, 48)), (Green, (32, 24)));
        Assert.Equal((false, Red), (seen[0].Read, seen[0].Screen));
        Assert.Equal((true, Red, Red), seen[1]);
        // Each read is of the latest frame's drawing.
        Assert.Equal((true, Green, Green), seen[2]);
        // Another size than the screen's is left to be drawn apart; the screen is drawn as ever.
        Assert.Equal((false, Green), (seen[3].Read, seen[3].Screen));
    }
}
