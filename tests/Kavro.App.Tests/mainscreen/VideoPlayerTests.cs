/*
 * Plays a generated clip in the main screen's video player and reads its time label while playing
 * and while paused. The clip is made with ffmpeg, so that program must be on the path.
 */
using System.Diagnostics;
using Kavro.App.Widgets;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The full-screen player on the main screen, playing a real clip.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly MainScreenHost screen = new();
    private readonly string clip = Path.Combine(Path.GetTempPath(), $"kavro-clip-{Guid.NewGuid():N}.mp4");

    public void Dispose()
    {
        // The screen goes first, so the player is shut down before its clip is deleted.
        screen.Dispose();
        File.Delete(clip);
    }

    [Fact]
    public void ThePlayerShowsTheTimeAndTheLength_AndPausingHoldsTheTime()
    {
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false };
        // Generates a three-second test pattern, which is where the 0:03 in the label comes from.
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc=size=160x90:rate=30:duration=3", "-pix_fmt", "yuv420p", clip })
            info.ArgumentList.Add(a);
        using (var ffmpeg = Process.Start(info)!) ffmpeg.WaitForExit();
        var player = screen.Ui.videoPlayer;
        var time = player.GameObject.Find(VideoPlayerScript.TimePath)!.GetComponent<Text>()!;

        player.GameObject.SetActive(true);
        player.playVideoPlayerSoothing(clip);
        // The clip is read in the background, in real time.
        Assert.True(screen.Host.RunUntil(() =>
        {
            // Without real pauses the frames could use up the 30 engine seconds before the
            // background read is done.
            Thread.Sleep(10);
            return player.Player.isPlaying;
        }, maxSeconds: 30));
        screen.Host.Step();
        Assert.Equal("0:00 / 0:03", time.text);

        screen.Host.Advance(1.2f);
        Assert.Equal("0:01 / 0:03", time.text);
        screen.Click(player.GameObject.Find(VideoPlayerScript.PlayPausePath)!);
        // Had the clip kept running, about 2.4 seconds would have passed and the label would show
        // 0:02.
        screen.Host.Advance(1.2f);
        Assert.Equal("0:01 / 0:03", time.text);
    }
}
