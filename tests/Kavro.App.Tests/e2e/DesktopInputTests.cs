using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.MainScreen;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.E2E;

/// <summary>Input from the operating system: a mouse button pressed and released on the window by
/// xdotool reaches the engine through the window's own polling and clicks the button under it.</summary>
public class DesktopInputTests
{
    [DisplayFact]
    public async Task MouseFromTheDesktop_PressAndReleaseOnAButton_ClicksIt()
    {
        await using var server = await RealServer.StartAsync();
        var data = Path.Combine(Directory.CreateTempSubdirectory("kavro-e2e-").FullName, "data");
        var script = Path.Combine(data, "..", "desktop.kscript");
        // A loaded machine may take a while to start: the first check waits its own time, then more.
        File.WriteAllText(script, """
            wait 3
            expect-text PopupCanvas/CongDialog/PopupDialog/TopView/Amount 20 Credits
            click PopupCanvas/CongDialog/PopupDialog/BottomView/Button
            expect-inactive PopupCanvas/CongDialog
            expect-active Canvas/Home/ShootBtn
            wait 4
            expect-active Canvas/ChooseCharecter
            expect-inactive Canvas/Home
            """);
        Vector2 button;
        using (var layout = new MainScreenHost()) button = layout.Centre(layout.Panel("Home").Find("ShootBtn")!);

        using var kavro = KavroProcess.Start(new Dictionary<string, string?>(),
            "--data-dir", data, "--server", server.BaseUrl, "--windowed", "1280x720", "--script", script);
        if (!kavro.WaitForLine("ok   5:", TimeSpan.FromSeconds(60)))
        {
            var ended = kavro.Finish(TimeSpan.FromSeconds(10));
            Assert.Fail($"the main screen did not come up:\n{ended.Output}{ended.Errors}");
        }
        var (x, y) = WindowOrigin();
        // Held across frames: the window polls button states once a frame.
        Xdotool("mousemove", Coordinate(x + button.X), Coordinate(y + button.Y), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        var run = kavro.Finish(TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("ok   7: expect-active Canvas/ChooseCharecter", run.Output);
    }

    private static string Coordinate(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The top-left corner of the visible Kavro window on the screen.</summary>
    private static (int X, int Y) WindowOrigin()
    {
        var window = Xdotool("search", "--onlyvisible", "--name", "^Kavro$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (geometry["X"], geometry["Y"]);
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        return output;
    }
}
