using System.Globalization;
using System.Numerics;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.MainScreen;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.E2E;

/// <summary>Input from the operating system, sent by xdotool on an X server of the test's own: a
/// mouse button pressed and released on the window clicks the button under it, and every tap of a
/// key counts, however short.</summary>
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

        using var display = new PrivateDisplay();
        using var kavro = KavroProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", data, "--server", server.BaseUrl, "--windowed", "1280x720", "--script", script);
        if (!kavro.WaitForLine("ok   5:", TimeSpan.FromSeconds(60)))
        {
            var ended = kavro.Finish(TimeSpan.FromSeconds(10));
            Assert.Fail($"the main screen did not come up:\n{ended.Output}{ended.Errors}");
        }
        var (x, y) = WindowOrigin(display);
        // Pressed and released back to back, as soon as the pointer arrives: shorter than a frame.
        display.Xdotool("mousemove", Coordinate(x + button.X), Coordinate(y + button.Y), "click", "1");
        var run = kavro.Finish(TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("ok   7: expect-active Canvas/ChooseCharecter", run.Output);
    }

    [DisplayFact]
    public async Task KeyFromTheDesktop_TappedTwice_ClosesTwoPopupsInTurn()
    {
        await using var server = await RealServer.StartAsync();
        var data = Path.Combine(Directory.CreateTempSubdirectory("kavro-e2e-").FullName, "data");
        var script = Path.Combine(data, "..", "keys.kscript");
        File.WriteAllText(script, """
            wait 3
            expect-active PopupCanvas/CongDialog
            wait 3
            expect-inactive PopupCanvas/CongDialog
            click //StoreBtn
            wait 2
            expect-active //Store
            wait 3
            expect-inactive //Store
            """);

        using var display = new PrivateDisplay();
        using var kavro = KavroProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", data, "--server", server.BaseUrl, "--windowed", "1280x720", "--script", script);
        Assert.True(kavro.WaitForLine("ok   2:", TimeSpan.FromSeconds(60)), "the welcome dialog did not come up");
        var (x, y) = WindowOrigin(display);
        // The keyboard goes to the window under the pointer; each tap is a press and release back to back.
        display.Xdotool("mousemove", Coordinate(x + 640), Coordinate(y + 100), "key", "Escape");
        Assert.True(kavro.WaitForLine("ok   7:", TimeSpan.FromSeconds(30)), "the Store did not open");
        display.Xdotool("key", "Escape");
        var run = kavro.Finish(TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("ok   9: expect-inactive //Store", run.Output);
    }

    private static string Coordinate(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The top-left corner of the visible Kavro window on the screen.</summary>
    private static (int X, int Y) WindowOrigin(PrivateDisplay display)
    {
        var window = display.Xdotool("search", "--onlyvisible", "--name", "^Kavro$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = display.Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (geometry["X"], geometry["Y"]);
    }
}
