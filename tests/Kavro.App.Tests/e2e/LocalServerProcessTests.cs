/*
 * Runs the app as a real process on a temporary data folder and a free port, and lets it start its
 * local server itself. One test checks registration by a script's expectations and the exit code;
 * the other ends the app with a signal and checks that its server goes too. The second finds its
 * way by polling: Wait repeats a probe on the log files or the port until it gives something other
 * than null.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Kavro.App.Backend;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.E2E;

/// <summary>The program with the server it starts beside itself, as ./kavro runs them.</summary>
public sealed partial class LocalServerProcessTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kavro-e2e-").FullName;
    private readonly int port = CannedServer.FreePort();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private Dictionary<string, string?> Environment => new()
    {
        [LocalServer.ProgramVariable] = KavroProcess.ServerProgram,
        ["KAVRO_SERVER_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private string Script(string text)
    {
        var path = Path.Combine(dir, "steps.kscript");
        File.WriteAllText(path, text);
        return path;
    }

    [NetworkNamespaceFact]
    public void Offline_TheAppRegistersWithItsLocalServer_AndShows20Credits()
    {
        var script = Script("""
            expect-text //CongDialog/PopupDialog/TopView/Amount 20 Credits
            expect-text Canvas/Home/CreditsBadge/Value 20
            expect-inactive //InternetCheckDialogFirst
            quit
            """);
        // Only loopback in a network namespace of its own: the machine is offline for the app.
        var start = KavroProcess.Info(Environment, ["--data-dir", dir, "--script", script],
            "unshare", "-n", "sh", "-c", "ip link set lo up && exec \"$@\"", "sh");

        var result = KavroProcess.Run(TimeSpan.FromSeconds(90), start);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
    }

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("KILL")]
    public void TheLocalServer_EndsWithTheApp_HoweverTheAppEnds(string signal)
    {
        // A runner may start its children with SIGINT ignored, as shells do for background jobs; the app keeps what it was given.
        using var app = KavroProcess.Start(KavroProcess.Info(Environment, ["--data-dir", dir], "env", "--default-signal=INT"));
        var serverLog = Path.Combine(dir, "logs", "server.log");
        // A missing log and a log without the line yet both give null, so Wait goes on polling for
        // up to 60 seconds.
        var listening = Wait(() => File.Exists(serverLog) ? ListeningPort().Match(File.ReadAllText(serverLog)) is { Success: true } m ? m : null : null, 60);
        Assert.True(listening != null, "the local server did not come up");
        var serverPort = int.Parse(listening.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Accepts(serverPort));
        // Signalled once it is up, as a user would stop it.
        var appLog = Path.Combine(dir, "logs", "kavro.log");
        // The empty string stands for "found" here, since Wait looks only for a non-null value.
        Assert.True(Wait(() => File.ReadAllText(appLog).Contains("Scene \"MainScreen\" active", StringComparison.Ordinal) ? "" : null, 60) != null,
            "the main screen did not come up");

        app.Signal(signal);

        var exitCode = app.WaitForExit(TimeSpan.FromSeconds(40));
        Assert.True(exitCode != null, "the app did not end: " + string.Join('\n', File.ReadAllLines(appLog).TakeLast(8)));
        // KILL cannot be handled by a process, so a clean exit code is expected after TERM and INT
        // alone.
        if (signal != "KILL") Assert.Equal(0, exitCode);
        // The probe is turned round: a port that still accepts gives null and is tried again, a
        // refused connection gives "" and ends the wait. The server gets up to 20 seconds to
        // follow the app.
        Assert.True(Wait(() => Accepts(serverPort) ? null : "", 20) != null, $"the server still holds port {serverPort} after {signal}");
    }

    /// <summary>
    /// A completed connection is proof enough of a listener; nothing is sent, and the client is
    /// closed at once.
    /// </summary>
    private static bool Accepts(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect("127.0.0.1", port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Null from the probe means "not yet", and null from this method means the time ran out. The
    /// clock is read between probes, so a slow probe can overrun the limit, and an exception in a
    /// probe ends the wait and reaches the test.
    /// </summary>
    private static T? Wait<T>(Func<T?> probe, double seconds) where T : class
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (probe() is { } found) return found;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>
    /// Group 1 holds the port's digits.
    /// </summary>
    [GeneratedRegex(@"listening on http://127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningPort();
}
