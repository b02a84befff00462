using System.Diagnostics;
using Kavro.Platform.Host;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Media;

/// <summary>A real two-second movie (red, then blue, with a tone) played through ffmpeg on the headless host.</summary>
public sealed class MoviePlayerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-movie-").FullName;
    private readonly HeadlessHost host = new();
    private readonly MoviePlayer player;
    private int ended;

    public MoviePlayerTests()
    {
        player = host.Engine.Scenes.Active.Create("Player").AddComponent<MoviePlayer>();
        player.loopPointReached += () => ended++;
    }

    public void Dispose()
    {
        host.Engine.Scenes.DestroyImmediate(player.GameObject);
        Directory.Delete(folder, true);
    }

    private string Movie()
    {
        var path = Path.Combine(folder, "two.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // Two colour sources of 1 s at 30 frames a second are joined to 2 s, with a 2 s tone
        // beside them. That gives 60 pictures, with the change from red to blue at 1.0 s.
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "color=c=red:s=160x90:r=30:d=1[a];color=c=blue:s=160x90:r=30:d=1[b];[a][b]concat",
                     "-f", "lavfi", "-i", "sine=f=440:d=2", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", path })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    // Real pauses between frames let the decoder's process and thread deliver.
    private bool Until(Func<bool> condition, double seconds = 20)
    {
        // The limit is real time, because ffmpeg works in real time whatever the host's clock
        // says. On a time-out the condition is asked once more, so the result describes the final
        // state.
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    private Color Centre => player.Output.Pixels.GetPixel(MoviePlayer.Width / 2, MoviePlayer.Height / 2);

    /// <summary>
    /// The limits leave room for the colour error that lossy yuv420p video brings; exact red or
    /// blue can't be expected.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 0.8f && c.B < 0.2f;
    private static bool IsBlue(Color c) => c.B > 0.8f && c.R < 0.2f;

    [Fact]
    public void Movie_PlaysPausesSeeksAndReportsItsEndOnce()
    {
        player.Prepare(Movie());
        player.Play();
        Assert.True(Until(() => player.isPlaying));
        Assert.InRange(player.length, 1.9, 2.1);

        player.Pause();
        var paused = player.time;
        // Half a second of host time passes here, so a clock that ignored the pause would show a
        // later time.
        host.Advance(0.5f);
        Assert.Equal(paused, player.time);

        // Pictures are checked while paused: a busy machine may deliver them after the clock has
        // played past the red half.
        player.Seek(0.5);
        Assert.True(Until(() => IsRed(Centre)), "the picture at 0.5 s shows");
        player.Seek(1.5);
        Assert.True(Until(() => IsBlue(Centre)), "the picture at 1.5 s shows");
        Assert.False(player.isPlaying);

        player.Play();
        Assert.True(Until(() => ended > 0));
        // Running on past the end gives a repeated end event the chance to show up in ended.
        host.Advance(0.5f);
        Assert.Equal(1, ended);
        Assert.False(player.isPlaying);
        Assert.Equal(player.length, player.time);
    }

    [Fact]
    public void AMovieMovedWhileOpen_ShowsItsPicturesFromItsNewPlace()
    {
        var first = Movie();
        player.Prepare(first);
        Assert.True(Until(() => player.isPrepared));
        // Moved before its pictures were read, as the gallery takes a take the player has just opened:
        // the decoder that looked for it at the old place is started again at the new one.
        var moved = Path.Combine(folder, "moved.mp4");
        File.Move(first, moved);
        player.Play();
        player.Moved(first, moved);
        player.Moved(Path.Combine(folder, "other.mp4"), Path.Combine(folder, "elsewhere.mp4"));
        player.Pause();
        Assert.True(Until(() => IsRed(Centre)), "the first picture shows from the moved file");

        player.Seek(1.5);
        Assert.True(Until(() => IsBlue(Centre)), "the picture at 1.5 s shows from the moved file");
    }

    [Fact]
    public void NoMovie_IsNeverPrepared_AndSaysWhy()
    {
        var damaged = Path.Combine(folder, "half.mp4");
        File.WriteAllBytes(damaged, [0, 0, 0, 24, 102, 116, 121, 112]);
        // The first path exists but holds just eight bytes, the second doesn't exist at all. Play
        // is called on both, so a failed Prepare must also keep it from starting.
        foreach (var path in new[] { damaged, Path.Combine(folder, "none.mp4") })
        {
            player.Prepare(path);
            player.Play();
            Assert.True(Until(() => player.Error != null));
            Assert.False(player.isPrepared);
            Assert.False(player.isPlaying);
        }
        Assert.Equal(0, ended);
    }
}
