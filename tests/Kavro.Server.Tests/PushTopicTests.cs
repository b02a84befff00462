/*
 * Checks the push topic from the sender to the listener: PushStore saves messages under rising
 * ids, PushFeed notices new ones, and the HTTP stream sends them as events. EventReader is the
 * listening side; its first event is "ready" with the id the listener starts from, and messages
 * follow. The PostgreSQL tests run a PushFeed without a server to check that notifications wake it
 * and that a lost connection costs no message. The remaining tests cover the operator's push
 * commands and the limit on the backlog.
 */
using System.Globalization;
using System.Text.Json;
using Kavro.Server.Cli;
using Kavro.Server.Push;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>The push topic over server-sent events: what a device missed since its last id, then live messages.</summary>
public sealed class PushTopicTests
{
    /// <summary>
    /// Applied to a single event or feed test, so a message that does not arrive fails the test
    /// instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AListener_GetsWhatItMissedSinceItsId_ThenNewMessagesAsTheyAreSent(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var push = new PushStore(server.Store.Database, TimeProvider.System);
        var seen = await push.SendAsync("Seen already", "normal", "");
        var missed = await push.SendAsync("Missed one", "yt", "dQw4w9WgXcQ");

        // Naming the first message's id means that it was seen: the "ready" event repeats that id,
        // and the next event is the second message.
        await using var stream = await EventReader.OpenAsync(server, $"?after={seen.Id}");
        Assert.Equal(("ready", seen.Id, "{}"), await stream.NextAsync());
        var first = await stream.NextAsync();
        Assert.Equal(missed.Id, first.Id);
        Assert.Equal(("Missed one", "yt", "dQw4w9WgXcQ"), Payload(first.Data));

        // Sent while the stream is open, so it can reach the listener only as a live message and
        // not as part of the backlog.
        var live = await push.SendAsync("Sent while listening", "app", "com.kavro.other");
        var next = await stream.NextAsync();
        Assert.Equal((live.Id, ("Sent while listening", "app", "com.kavro.other")), (next.Id, Payload(next.Data)));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AListenerWithoutAnId_OrWithOnePastTheNewest_StartsFromNow(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var push = new PushStore(server.Store.Database, TimeProvider.System);
        var old = await push.SendAsync("Old news", "normal", "");

        // Both a missing id and one 1000 past the newest start at the newest id. An id ahead of
        // the table must not be believed, or the listener would miss messages until the ids caught
        // up.
        foreach (var query in new[] { "", $"?after={old.Id + 1000}" })
        {
            await using var stream = await EventReader.OpenAsync(server, query);
            Assert.Equal(("ready", old.Id, "{}"), await stream.NextAsync());
        }
        // A reconnecting listener names its last id in the standard header instead.
        await using var resumed = await EventReader.OpenAsync(server, "", lastEventId: old.Id - 1);
        // One below the newest id, so "ready" repeats that id and the old message follows as
        // missed.
        Assert.Equal(old.Id - 1, (await resumed.NextAsync()).Id);
        Assert.Equal(old.Id, (await resumed.NextAsync()).Id);
    }

    // The poll is put an hour apart: only the notification of the send can wake the feed in time.
    [SkippableFact]
    public async Task OnPostgres_ASentMessage_WakesTheFeedOfAnotherServerWithoutPolling()
    {
        await using var db = await TestBackend.OpenIsolatedAsync("postgres");
        // No server runs here to create the tables, so the test does it before the feed starts.
        await new AccountStore(db, TimeProvider.System, TestServer.DefaultOptions().MaxBalance).MigrateAsync();
        var push = new PushStore(db, TimeProvider.System);
        await using var feed = new PushFeed(push, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, TimeSpan.FromHours(1));
        await feed.StartAsync(CancellationToken.None);
        using var timeout = new CancellationTokenSource(Patience);
        // The wait begins before the send. Were Latest read afterwards, it could already include
        // the new message, and the wait would be for one that is not coming.
        var woken = feed.WaitBeyondAsync(feed.Latest, timeout.Token);

        var sent = await push.SendAsync("Heard at once", "normal", "");

        await woken;
        Assert.Equal(sent.Id, feed.Latest);
    }

    // The listening connection cut by the database, as a failover or an idle timeout would: the feed carries on.
    [SkippableFact]
    public async Task OnPostgres_ALostListeningConnection_LosesNoMessage()
    {
        // A random name tells this test's connections apart from others on the same PostgreSQL
        // server.
        var name = "feed-" + Guid.NewGuid().ToString("N")[..12];
        await using var db = new PostgresDatabase(await TestBackend.IsolatedPostgresAsync() + $";Application Name={name}");
        await new AccountStore(db, TimeProvider.System, TestServer.DefaultOptions().MaxBalance).MigrateAsync();
        var push = new PushStore(db, TimeProvider.System);
        await using var feed = new PushFeed(push, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        await feed.StartAsync(CancellationToken.None);
        using var timeout = new CancellationTokenSource(Patience);
        // A connection of the test's own for cutting the other. It shares the application name,
        // but its current statement is a SELECT, so the LISTEN condition below does not match it.
        await using var connection = await db.OpenAsync(timeout.Token);

        // Two rounds: the second can cut a connection only once the feed has listened again. The
        // query gives null while no such connection exists, so the loop tries again every 50 ms.
        foreach (var title in new[] { "While cut off", "After listening again" })
        {
            // Waits for the feed to listen, then ends its connection.
            while (await AccountStore.Scalar(connection, null,
                       "SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = @name AND query LIKE 'LISTEN%'",
                       timeout.Token, ("@name", name)) is null)
                await Task.Delay(50, timeout.Token);
            // Starts after the cut and before the send, so the message arrives while the feed may
            // have no listening connection.
            var woken = feed.WaitBeyondAsync(feed.Latest, timeout.Token);

            var sent = await push.SendAsync(title, "normal", "");

            // Passes whether the feed learned of the message from a new notification or by looking
            // for itself.
            await woken;
            Assert.Equal(sent.Id, feed.Latest);
        }
    }

    [Fact]
    public async Task AnotherTopic_IsNotServed()
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.Http.GetAsync("/kavro/push/topics/OTHER");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Title, video and application go in; exit code, type, url and title are expected, with null
    /// for nothing sent. "dQw4w9WgXc" is one character short of the 11 in a video id. The id with a
    /// newline guards against a pattern ending in "$", which in .NET also matches before a final
    /// newline. "com..kavro" has an empty part.
    /// </summary>
    [Theory]
    [InlineData("Hello", null, null, 0, "normal", "", "Hello")]
    [InlineData("Watch", "dQw4w9WgXcQ", null, 0, "yt", "dQw4w9WgXcQ", "Watch")]
    [InlineData("Try it", null, "com.kavro.other", 0, "app", "com.kavro.other", "Try it")]
    [InlineData("Bad", "dQw4w9WgXc", null, 1, null, null, null)]
    [InlineData("Bad", "dQw4w9WgXcQ&list=1", null, 1, null, null, null)]
    [InlineData("Bad", "dQw4w9WgXcQ\n", null, 1, null, null, null)]
    [InlineData("Bad", null, "https://evil.example/", 1, null, null, null)]
    [InlineData("Bad", null, "com..kavro", 1, null, null, null)]
    public async Task PushSend_KeepsOnlyVideoAndApplicationIdsOfTheirForms(string title, string? video, string? app, int exit,
        string? type, string? url, string? kept)
    {
        await using var server = await TestServer.StartAsync();
        var push = new PushStore(server.Store.Database, TimeProvider.System);
        var errors = new StringWriter();

        Assert.Equal(exit, await new PushCommands(push, new StringWriter(), errors).RunAsync("send", title, video, app));

        // Reads from id 0, so it returns whatever was stored and an empty result proves that
        // nothing was.
        var sent = await push.SinceAsync(0);
        if (kept == null)
        {
            Assert.Empty(sent);
            Assert.Contains("nothing sent", errors.ToString());
        }
        else Assert.Equal((kept, type, url), (sent.Single().Title, sent.Single().Type, sent.Single().Url));
    }

    [Fact]
    public async Task ALongTitle_IsCutAt120Characters_NeverInsideAnEmoji_AndListed()
    {
        await using var server = await TestServer.StartAsync();
        var push = new PushStore(server.Store.Database, TimeProvider.System);
        var (output, errors) = (new StringWriter(), new StringWriter());
        var commands = new PushCommands(push, output, errors);
        // The emoji takes two UTF-16 characters, the 120th and 121st here. A plain cut at 120
        // would keep half of it, so the whole emoji goes and 119 letters stay.
        var title = new string('a', 119) + "😀" + new string('b', 500);

        Assert.Equal(0, await commands.RunAsync("send", title, null, null));

        var kept = (await push.SinceAsync(0)).Single();
        Assert.Equal(new string('a', 119), kept.Title);
        Assert.Contains("cut to 120", errors.ToString());
        // Drops what "send" printed, leaving the output of "list" alone to be checked.
        output.GetStringBuilder().Clear();
        Assert.Equal(0, await commands.RunAsync("list", null, null, null));
        // The line ends in type, url and title between tabs; the url of a normal message is empty,
        // hence the two tabs together. The columns before them are not checked.
        Assert.EndsWith("\tnormal\t\t" + kept.Title, output.ToString().Trim());
    }

    [Fact]
    public async Task ADeviceAwayForLong_GetsOnlyTheNewestBacklog_OldestFirst()
    {
        await using var server = await TestServer.StartAsync();
        var push = new PushStore(server.Store.Database, TimeProvider.System);
        for (var i = 1; i <= 5; i++) await push.SendAsync("m" + i, "normal", "");

        // The limit picks from the newest end but the result runs upwards: of m1 to m5, a limit of
        // 3 gives m3, m4, m5. Rising order lets a listener take the last id received as its place.
        Assert.Equal(["m3", "m4", "m5"], (await push.SinceAsync(0, limit: 3)).Select(m => m.Title));
    }

    private static (string Title, string Type, string Url) Payload(string data)
    {
        // The data map's one value is itself JSON text: {"payload": {title, type, url}}.
        var value = JsonDocument.Parse(data).RootElement.GetProperty(PushStream.DataKey).GetString()!;
        // Parsed a second time, since the value is a string holding JSON and not a nested object.
        var p = JsonDocument.Parse(value).RootElement.GetProperty("payload");
        return (p.GetProperty("title").GetString()!, p.GetProperty("type").GetString()!, p.GetProperty("url").GetString()!);
    }

    /// <summary>A listener on the topic that reads one event at a time.</summary>
    private sealed class EventReader : IAsyncDisposable
    {
        private readonly HttpResponseMessage response;
        private readonly StreamReader reader;

        /// <summary>
        /// Private because opening needs awaiting, which a constructor cannot do; OpenAsync is the
        /// way in.
        /// </summary>
        private EventReader(HttpResponseMessage response, StreamReader reader)
        {
            this.response = response;
            this.reader = reader;
        }

        public static async Task<EventReader> OpenAsync(TestServer server, string query, long? lastEventId = null)
        {
            var request = new HttpRequestMessage(HttpMethod.Get, PushStream.Path + query);
            if (lastEventId.HasValue) request.Headers.Add("Last-Event-ID", lastEventId.Value.ToString(CultureInfo.InvariantCulture));
            // Reading the headers only is what makes a stream without an end usable here.
            var response = await server.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            // Fails at once with a clear message if the server answered with something other than
            // an event stream.
            Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
            return new EventReader(response, new StreamReader(await response.Content.ReadAsStreamAsync()));
        }

        /// <summary>The next event: its name ("message" unless named), id and data; keep-alive comments are skipped.</summary>
        public async Task<(string Event, long Id, string Data)> NextAsync()
        {
            // A new limit for each call, so a test that reads several events gets the full time
            // for each.
            using var timeout = new CancellationTokenSource(Patience);
            var (name, id, data) = ("message", "", "");
            while (await reader.ReadLineAsync(timeout.Token) is { } line)
            {
                // A blank line ends an event. Without data there is nothing to hand out, as after
                // a comment, so reading goes on.
                if (line.Length == 0)
                {
                    // An event with data must also carry an id, as parsing an empty one throws.
                    if (data.Length > 0) return (name, long.Parse(id, CultureInfo.InvariantCulture), data);
                    continue;
                }
                if (line.StartsWith(':')) continue;
                var colon = line.IndexOf(':');
                // Drops the field name and the space after the colon: "id: 7" gives "7".
                var value = line[(colon + 1)..].TrimStart(' ');
                // Fields not named here, such as "retry", are passed over. A second data line
                // would replace the first, so the reader counts on one data line an event.
                switch (line[..colon])
                {
                    case "event": name = value; break;
                    case "id": id = value; break;
                    case "data": data = value; break;
                }
            }
            // Reached when the server closes the stream before a complete event, which a waiting
            // test must see as a failure.
            throw new EndOfStreamException("the stream ended");
        }

        public ValueTask DisposeAsync()
        {
            reader.Dispose();
            response.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
