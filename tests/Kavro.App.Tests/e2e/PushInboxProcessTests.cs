using System.Diagnostics;
using System.Globalization;
using Kavro.App.Backend;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.Support;
using Xunit.Abstractions;

namespace Kavro.App.Tests.E2E;

/// <summary>The program with its local server: an operator's message reaches the open inbox, and a restart keeps it.</summary>
// Only runs the program as a process of its own: beside the in-process tests.
[Collection(nameof(PushInboxProcessTests))]
public sealed class PushInboxProcessTests(ITestOutputHelper output) : IDisposable
{
    private const string Title = "Hello from the operator";
    private readonly string dir = Directory.CreateTempSubdirectory("kavro-e2e-push-").FullName;
    private readonly int port = CannedServer.FreePort();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private Dictionary<string, string?> Environment => new()
    {
        [LocalServer.ProgramVariable] = KavroProcess.ServerProgram,
        ["KAVRO_SERVER_PORT"] = port.ToString(CultureInfo.InvariantCulture),
    };

    private string Script(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [DisplayFact]
    public void AnOperatorsPushSend_ShowsInTheOpenInbox_AndSurvivesARestart()
    {
        // The inbox stays open while the message comes in; the script checks the entry it shows.
        var first = Script("first.kscript", $"""
            wait 3
            expect-inactive PopupCanvas/LoaderUI
            click Canvas/Home/NotifyBtn
            wait 20
            expect-text //Item_0/Bg/Content/Text {Title}
            quit
            """);
        using (var app = KavroProcess.Start(Environment, "--data-dir", dir, "--script", first))
        {
            var log = Path.Combine(dir, "logs", "kavro.log");
            Assert.True(Wait(() => File.Exists(log) && File.ReadAllText(log).Contains("listening from message", StringComparison.Ordinal), 60),
                "the app did not start listening to the push topic");

            var send = KavroProcess.Run(TimeSpan.FromSeconds(60), new ProcessStartInfo("dotnet")
            {
                ArgumentList = { KavroProcess.ServerProgram, "admin", "push", "send", "--title", Title, "--video", "dQw4w9WgXcQ", "--data-dir", dir },
                RedirectStandardOutput = true, RedirectStandardError = true,
            });
            Assert.True(send.ExitCode == 0, send.Errors);
            var sent = Stopwatch.StartNew();
            var inbox = Path.Combine(dir, GameHelper.InboxFileName);
            Assert.True(Wait(() => File.Exists(inbox) && File.ReadAllText(inbox).Contains(Title, StringComparison.Ordinal), 10),
                "the message did not reach the inbox file");
            // A figure, not a limit: the delivery time from the stored message to the app's saved inbox.
            output.WriteLine($"push delivery: {sent.ElapsedMilliseconds} ms after the operator's command ended");

            var result = app.Finish(TimeSpan.FromSeconds(90));
            Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        }

        // The busy overlay of the registration takes every click until the server has answered.
        var second = Script("second.kscript", $"""
            wait 3
            expect-inactive PopupCanvas/LoaderUI
            click Canvas/Home/NotifyBtn
            expect-text //Item_0/Bg/Content/Text {Title}
            expect-missing //Item_1
            quit
            """);
        var again = KavroProcess.Run(TimeSpan.FromSeconds(90), Environment, "--data-dir", dir, "--script", second);
        Assert.True(again.ExitCode == 0, again.Output + again.Errors);
    }

    private static bool Wait(Func<bool> probe, double seconds) => Polling.Until(probe, seconds, pauseMilliseconds: 50);
}
