/*
 * Checks how cameras are found and chosen, which ffmpeg arguments an input leads to, and how a
 * live camera starts, delivers frames and fails. Device tests use a fake folder tree in a
 * temporary directory, and argument tests only build the command line. The remaining tests call
 * Play, which starts an external program, and then poll with WaitFor because frames and failures
 * arrive later. Those that expect a picture need a working ffmpeg on the machine.
 */
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Media;

public sealed class LiveCameraTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own directory, which Dispose deletes with everything in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kavro-camera-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Devices_AreListedInNumberOrder_WithTheirNames_AndTheFrontOneIsChosen()
    {
        var dev = Directory.CreateDirectory(Path.Combine(dir, "dev")).FullName;
        var sys = Path.Combine(dir, "sys");
        // As text, "video10" sorts before "video2", so the expected order proves that numbers are
        // compared. "videox" has neither a number nor a name file and must not be listed.
        foreach (var (node, name) in new[] { ("video10", "USB Front Camera"), ("video2", "Integrated Rear Camera"), ("videox", "") })
        {
            File.WriteAllText(Path.Combine(dev, node), "");
            if (name.Length == 0) continue;
            Directory.CreateDirectory(Path.Combine(sys, node));
            File.WriteAllText(Path.Combine(sys, node, "name"), name + "\n");
        }

        var devices = CameraDevice.List(dev, sys);

        Assert.Equal(["Integrated Rear Camera", "USB Front Camera"], devices.Select(d => d.Name));
        // The front camera is second in the list, so it is chosen by its name and not by position.
        Assert.Equal("v4l2:" + Path.Combine(dev, "video10"), CameraDevice.Choose(devices)!.Input);
        // With only the rear camera left, that one is taken instead of none.
        Assert.Equal("Integrated Rear Camera", CameraDevice.Choose(devices.Take(1).ToList())!.Name);
        Assert.Null(CameraDevice.Choose([]));
        Assert.Empty(CameraDevice.List(Path.Combine(dir, "none"), sys));
    }

    /// <summary>
    /// The prefix selects the ffmpeg input format; a plain path is treated as a still picture and
    /// looped at the frame rate.
    /// </summary>
    [Theory]
    [InlineData("v4l2:/dev/video0", "-f v4l2 -framerate 30 -video_size 1280x720 -i /dev/video0")]
    [InlineData("lavfi:testsrc2=size=1280x720:rate=30", "-re -f lavfi -i testsrc2=size=1280x720:rate=30")]
    [InlineData("/home/me/face.jpg", "-re -loop 1 -framerate 30 -i /home/me/face.jpg")]
    public void Arguments_OpenTheInput_AndAlwaysGiveRawRgbaOfTheRequestedSize(string input, string opening)
    {
        var line = string.Join(' ', LiveCamera.Arguments(input, 1280, 720, 30));

        Assert.Contains(opening, line);
        // The picture is scaled until it covers the target and the excess is cropped, so its
        // proportions stay. A 1000 by 1000 source becomes 1280 by 1280, then 1280 by 720.
        Assert.EndsWith("-vf scale=1280:720:force_original_aspect_ratio=increase,crop=1280:720 -r 30 -f rawvideo -pix_fmt rgba -", line);
    }

    [Fact]
    public void TestPattern_Is16By16UntilItsFirstFrame_ThenItsOwnSize()
    {
        using var camera = new LiveCamera("lavfi:testsrc2=size=64x36:rate=30", 64, 36);
        Assert.Equal((16, 16), (camera.Texture.Width, camera.Texture.Height));

        Assert.True(camera.Play(), camera.Failure);
        // Update is polled until it returns true, which marks the arrival of a frame; only then
        // does the texture take the camera's size.
        Assert.True(WaitFor(camera.Update), camera.Failure);

        Assert.Equal((64, 36), (camera.Texture.Width, camera.Texture.Height));
        Assert.Null(camera.Failure);
        camera.Stop();
        Assert.False(camera.IsPlaying);
    }

    [Fact]
    public void StillPicture_IsShownAsTheCameraPicture()
    {
        var still = Path.Combine(dir, "still.png");
        ImageCodec.Save(ImageData.Generate(40, 40, (_, _) => new Color(0, 1, 0)), still);
        using var camera = new LiveCamera(still, 32, 18);

        Assert.True(camera.Play(), camera.Failure);
        Assert.True(WaitFor(camera.Update), camera.Failure);

        // The middle of the 32 by 18 picture. The limits allow for small colour changes on the way
        // through ffmpeg.
        var middle = camera.Texture.Pixels.GetPixel(16, 9);
        Assert.True(middle.G > 0.9f && middle.R < 0.1f, middle.ToString());
    }

    [Theory]
    [InlineData("lavfi:nosuchsource")]
    [InlineData("v4l2:/nonexistent/video0")]
    public void InputThatCannotOpen_EndsWithAFailure(string input)
    {
        using var camera = new LiveCamera(input, 32, 18);
        // The result is ignored because the program itself can start and fail only when it opens
        // the input.
        camera.Play();

        Assert.True(WaitFor(() => camera.Failure != null));
        Assert.StartsWith("The camera", camera.Failure);
        Assert.False(camera.Update());
    }

    [Fact]
    public void MissingProgram_FailsToStart_WithAMessage()
    {
        using var camera = new LiveCamera("lavfi:testsrc2", 32, 18);

        // The path points into the empty temporary directory, so the start fails at once and no
        // polling is needed.
        Assert.False(camera.Play(Path.Combine(dir, "no-ffmpeg")));
        Assert.Contains("could not be started", camera.Failure);
    }

    /// <summary>
    /// Tries the condition every 20 ms for up to 15 seconds and stops at the first success. The
    /// condition runs on the test's own thread and may have effects, as Update does.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return false;
    }
}
