/*
 * Runs the built server as a child process and checks what shows from outside: exit codes, printed
 * lines, HTTP replies and files on disk. A test that needs a live server starts it on port 0,
 * reads the real address from its "listening on" line, then talks to it over HTTP or a raw socket.
 * Standard output is read forward only, so each helper that looks for a line uses up the lines
 * before it, and the order of the calls decides what a later check can see. Request ids and
 * signatures that must be accepted come from the openssl command line, which has to be installed.
 */
using System.Globalization;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Kavro.Server.Api;
using Kavro.Server.Auth;
using Kavro.Server.Bench;
using Kavro.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Kavro.Server.Tests;

/// <summary>The server program run the way the launcher runs it: dotnet Kavro.Server.dll ARGS.</summary>
public sealed partial class ServerProcessTests : IDisposable
{
    /// <summary>
    /// The server assembly has to lie in the tests' own output directory, since that is where
    /// dotnet is told to find it.
    /// </summary>
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Kavro.Server.dll");
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a database, while the
    /// processes started within one case do.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("kavro-process-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// The device is registered over HTTP, the server is killed, and the admin commands then work
    /// on the same directory, so the credits they report must have reached the disk.
    /// </summary>
    [Fact]
    public async Task Program_ServeThenAdmin_ChecksRequestIdsAndGrants()
    {
        const string device = "process-device";
        // Port 0 lets the system pick a free port, so tests running side by side do not collide.
        using (var server = Start("--urls", "http://127.0.0.1:0", "--data-dir", dataDir))
        {
            try
            {
                var address = await ListeningAddressAsync(server);
                using var http = new HttpClient { BaseAddress = address };
                Assert.Equal("ok", await http.GetStringAsync(KavroServer.HealthPath));

                var registration = await PostSetUserAsync(http, device, OpensslRequestId(device));
                Assert.Contains("\"registered\":true", registration);

                var options = TestServer.DefaultOptions();
                // The id is made with the suffix and IV of the server's own settings and is only
                // too old: 3,600,000 ms is one hour.
                var stale = new RequestIdFactory(options.KeySuffix, options.IV)
                    .Create(device, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 3_600_000);
                Assert.Contains("not authorised", await PostSetUserAsync(http, device, stale));
                // The refusal has to name the device but must not copy the refused id into the
                // log.
                var logged = await LineContainingAsync(server, "Refused");
                Assert.Contains(device, logged);
                Assert.DoesNotContain(stale, logged);
            }
            finally
            {
                // Kill only asks for the end of the process; the wait makes sure it is gone before
                // the database is used again or its directory deleted.
                server.Kill();
                await server.WaitForExitAsync();
            }
        }
        Assert.True(File.Exists(Path.Combine(dataDir, "server", "kavro.db")));

        var start = TestServer.DefaultOptions().StartingCredits;
        // RunAsync returns standard output alone, so the failing commands below are expected to
        // give an empty string with exit code 1.
        Assert.Equal((0, $"{device}\t{start}"), await RunAsync("admin", "devices", "--data-dir", dataDir));
        Assert.Equal((0, $"{start + 5}"), await RunAsync("admin", "grant", device, "5", "--data-dir", dataDir));
        // Takes one credit more than the balance. With a start of 20 the balance is 25 and the
        // change -26, which would leave -1, so it is refused and the next balance is still 25.
        Assert.Equal((1, ""), await RunAsync("admin", "grant", device, $"-{start + 6}", "--data-dir", dataDir));
        Assert.Equal((0, $"{start + 5}"), await RunAsync("admin", "balance", device, "--data-dir", dataDir));
        Assert.Equal((1, ""), await RunAsync("admin", "balance", "nobody", "--data-dir", dataDir));
        var (code, ledger) = await RunAsync("admin", "ledger", device, "--data-dir", dataDir);
        Assert.Equal(0, code);
        // Keeps columns 1 to 3 counted from zero: the change, the balance after it and the reason.
        // Two rows, oldest first, also show that the refused grant left no entry.
        Assert.Equal([$"+{start}\t{start}\tregister", $"+5\t{start + 5}\tadmin"],
            ledger.Split('\n').Select(l => string.Join('\t', l.Split('\t')[1..4])));
    }

    /// <summary>
    /// The same id and form are posted first unsigned, then signed. The second can only succeed if
    /// the refusal of the first did not use up the request id.
    /// </summary>
    [Fact]
    public async Task Program_RequestSignedByAnOutsideHmac_AcceptedAndTheSameUnsignedRefused()
    {
        const string device = "signing-device";
        using var server = Start("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);
        try
        {
            using var http = new HttpClient { BaseAddress = await ListeningAddressAsync(server) };
            using var registration = System.Text.Json.JsonDocument.Parse(await PostSetUserAsync(http, device, OpensslRequestId(device)));
            // The secret arrives as hex text in the registration reply and goes to openssl in that
            // form.
            var secret = registration.RootElement.GetProperty("data").GetProperty(Protocol.DataSecret).GetString()!;
            // One time serves the request id, the signed text and the signature header; the three
            // have to agree.
            var time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var id = OpensslRequestId(device, time);
            // The signed text written out by hand, escapes and all, so the server is held to the agreed form, not to its own code.
            var text = string.Join('\n', "SetWatermark", device, $"device={device}", "watermark=a%20b%26c%3D%C3%BC", "type=SetWatermark",
                time.ToString(CultureInfo.InvariantCulture), id);
            // The fields stand in the order of the signed text. The form encoding sends the space
            // as "+", while the signed text has "%20", so the server cannot simply sign the raw
            // body.
            KeyValuePair<string, string>[] form = [new("device", device), new("watermark", "a b&c=ü"), new("type", "SetWatermark")];

            async Task<string> PostAsync(bool signed)
            {
                // Built anew on each call because HttpClient refuses to send the same request
                // message twice.
                using var request = new HttpRequestMessage(HttpMethod.Post, Protocol.Path) { Content = new FormUrlEncodedContent(form) };
                request.Headers.Add(Protocol.RequestIdHeader, id);
                // The header is the time in milliseconds, a dot, then the HMAC in hex.
                if (signed) request.Headers.Add(Protocol.SignatureHeader, $"{time}.{OpensslHmac(secret, text)}");
                using var response = await http.SendAsync(request);
                return await response.Content.ReadAsStringAsync();
            }

            Assert.Contains("not authorised", await PostAsync(signed: false));
            Assert.Contains("\"status\":\"success\"", await PostAsync(signed: true));
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Both bodies must be answered with 400 and leave one log line each, with nothing more such as
    /// a stack trace.
    /// </summary>
    [Fact]
    public async Task Program_UnreadableForms_OneShortLogLineEach()
    {
        using var server = Start("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);
        try
        {
            using var http = new HttpClient { BaseAddress = await ListeningAddressAsync(server) };
            (string Type, string Body)[] unreadable =
            [
                ("multipart/form-data; boundary=x", RefusalTests.UnclosedMultipart),
                ("application/x-www-form-urlencoded; charset=utf-7", "type=SetUser&device=d&version=1.5"),
            ];
            foreach (var (type, body) in unreadable)
            {
                var content = new StringContent(body);
                // Replaces the text/plain type that StringContent sets by default, keeping the
                // boundary or charset parameter under test.
                content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(type);
                using var response = await http.PostAsync(Protocol.Path, content);
                Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
            }
            // A refused request id logs a line of its own, which marks the end of what the two above logged.
            await PostSetUserAsync(http, "marker", "stale");

            // The startup lines up to the address were already read by ListeningAddressAsync, so
            // this holds only what was printed between that line and the marker.
            var lines = await LinesUntilAsync(server, "Refused SetUser");

            Assert.Equal(2, lines.Count(l => l.Contains("Refused an unreadable form from 127.0.0.1", StringComparison.Ordinal)));
            // The count above finds the two refusals; this one shows that no other line came with
            // them.
            Assert.Equal(2, lines.Count);
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Lines other than the expected refusals are collected over both rounds and must come to none.
    /// </summary>
    [Fact]
    public async Task Program_ClientLeavesMidBody_OneShortLogLineAndNoStackTrace()
    {
        using var server = Start("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);
        try
        {
            var address = await ListeningAddressAsync(server);
            var otherLines = new List<string>();
            foreach (var pause in new[] { 0, 300 })
            {
                using (var client = new System.Net.Sockets.TcpClient())
                {
                    await client.ConnectAsync(address.Host, address.Port);
                    // The headers promise 100 bytes but only the 16 of "type=SetUser&dev" follow,
                    // so the server is left waiting for 84 when the client closes.
                    await client.GetStream().WriteAsync(System.Text.Encoding.ASCII.GetBytes(
                        $"POST {Protocol.Path} HTTP/1.1\r\nHost: {address.Authority}\r\n" +
                        "Content-Type: application/x-www-form-urlencoded\r\nContent-Length: 100\r\n\r\ntype=SetUser&dev"));
                    // Leaving at once and leaving while the server waits for the rest are both a cut-short body.
                    await Task.Delay(pause);
                }
                // Waits for this round's refusal before the next round starts, so each pause must
                // produce its own line; a missing one ends in a timeout.
                otherLines.AddRange(await LinesUntilAsync(server, "Refused an unreadable form from 127.0.0.1"));
            }
            // A refused request id logs a line of its own, which marks the end of what the two above logged.
            using var http = new HttpClient { BaseAddress = address };
            await PostSetUserAsync(http, "marker", "stale");
            // Catches lines printed after the second refusal, which the loop has not read.
            otherLines.AddRange(await LinesUntilAsync(server, "Refused SetUser"));

            Assert.Empty(otherLines);
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task Program_NoDataDir_KeepsDatabaseUnderXdgDataHome()
    {
        var start = Info(["admin", "devices"]);
        // Set for the child process only, so the environment of the test run stays as it is.
        start.Environment["XDG_DATA_HOME"] = dataDir;
        using var process = Process.Start(start)!;
        await process.WaitForExitAsync();

        Assert.Equal(0, process.ExitCode);
        // Without --data-dir a "kavro" folder is added below the XDG directory; with it, "server"
        // comes directly under the given one.
        Assert.True(File.Exists(Path.Combine(dataDir, "kavro", "server", "kavro.db")));
    }

    /// <summary>
    /// Help exits with 0 and bad arguments with 2, whether the command is unknown, the database
    /// kind unsupported or, as in "admin balance", the device missing.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "frobnicate")]
    [InlineData(2, "--db", "mysql:x")]
    [InlineData(2, "admin", "balance")]
    public async Task Program_HelpOrBadArguments_ExitCodeAndUsage(int exitCode, params string[] args)
    {
        var start = Info(args);
        using var process = Process.Start(start)!;
        // Both streams are joined, so the check holds whichever of them the usage text is printed
        // on.
        var output = await process.StandardOutput.ReadToEndAsync() + await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(exitCode, process.ExitCode);
        Assert.Contains("Usage:", output);
        if (exitCode != 0) Assert.Contains("error:", output);
    }

    [Theory]
    [InlineData("no database at all")]
    [InlineData("a damaged table page")]
    public async Task Program_DamagedDatabase_StopsWithExitCode3AndSaysWhich_LeavingTheFileAlone(string damage)
    {
        // Has to be the path the server works out from --data-dir, or it would start on a new,
        // healthy database.
        var path = Path.Combine(dataDir, "server", "kavro.db");
        await using (var db = new SqliteDatabase(path))
        {
            var store = new AccountStore(db, TimeProvider.System, TestServer.DefaultOptions().MaxBalance);
            await store.MigrateAsync();
            // Enough rows to make the file longer than the three pages that the damage below
            // reaches into.
            for (var i = 0; i < 200; i++) await store.RegisterAsync($"device-{i}", "1.5", 20);
        }
        // Pooled connections keep the file open after the database is disposed; they have to be
        // closed before the file is overwritten.
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(path);
        // Random bytes destroy the file header too. The other case fills bytes 8,200 to 12,287,
        // which is the third 4,096-byte page except its first eight bytes, so the file still opens
        // as a database.
        if (damage == "no database at all") Random.Shared.NextBytes(bytes);
        else Array.Fill(bytes, (byte)0x5A, 2 * 4096 + 8, 4096 - 8);
        File.WriteAllBytes(path, bytes);

        using var server = Start("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);
        // Reading starts before the wait, so a long error message cannot fill the pipe and block
        // the server from exiting.
        var errors = server.StandardError.ReadToEndAsync();
        var stopped = server.WaitForExit(TimeSpan.FromSeconds(30));
        // A server still running is killed, so that a failed test leaves no process behind.
        if (!stopped) server.Kill();

        Assert.True(stopped, "the server went on serving from the damaged database");
        Assert.Equal(Program.DamagedDatabaseExitCode, server.ExitCode);
        Assert.Contains($"error: the database {path} is damaged", await errors);
        // The damaged file must be byte for byte as it was, with no repair or fresh database
        // written over it.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public async Task Program_WatchStdin_StopsWhenItsInputCloses()
    {
        var start = Info(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--watch-stdin"]);
        // The test holds the writing end of the pipe, and closing it is what the server sees as
        // the end of its input.
        start.RedirectStandardInput = true;
        using var server = Process.Start(start)!;
        // Waiting for the address makes sure a serving process is stopped, not one still starting.
        await ListeningAddressAsync(server);

        server.StandardInput.Close();
        // If the server does not stop within 15 seconds the wait is cancelled, which throws and
        // fails the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        await server.WaitForExitAsync(timeout.Token);

        Assert.Equal(0, server.ExitCode);
    }

    // A port already in use stops the server unless another will do; then the ready line names the one it bound.
    [Fact]
    public async Task Program_PortInUse_StopsSayingSo_OrWithAnyPortIfTaken_ServesOnAnotherItNames()
    {
        // Held until the end of the test, so the port is taken for both servers. The real port can
        // be read only after Start.
        using var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((System.Net.IPEndPoint)holder.LocalEndpoint).Port}";

        using (var strict = Start("--urls", taken, "--data-dir", dataDir))
        {
            var errors = strict.StandardError.ReadToEndAsync();
            var stopped = strict.WaitForExit(TimeSpan.FromSeconds(30));
            if (!stopped) strict.Kill();
            Assert.True(stopped, "the server went on serving on another port than the one asked for");
            Assert.Equal(1, strict.ExitCode);
            Assert.Contains($"error: cannot start the server on {taken}", await errors);
            // The task keeps its result, so awaiting it again gives the same text.
            Assert.Contains("address already in use", await errors);
        }
        using var yielding = Start("--urls", taken, "--data-dir", dataDir, "--any-port-if-taken");
        try
        {
            var address = await ListeningAddressAsync(yielding);
            Assert.Equal("127.0.0.1", address.Host);
            Assert.NotEqual(new Uri(taken).Port, address.Port);
            using var http = new HttpClient { BaseAddress = address };
            Assert.Equal("ok", await http.GetStringAsync(KavroServer.HealthPath));
        }
        finally
        {
            yielding.Kill();
        }
    }

    /// <summary>
    /// Sends an unsigned SetUser and returns the body whatever the status, so callers can check
    /// refusals as well.
    /// </summary>
    private static async Task<string> PostSetUserAsync(HttpClient http, string device, string requestId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Protocol.Path)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                [Protocol.FieldDevice] = device, [Protocol.FieldVersion] = "1.5", [Protocol.FieldType] = Protocol.TypeSetUser,
            }),
        };
        request.Headers.Add(Protocol.RequestIdHeader, requestId);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Kept apart from Start so that a test can change the environment or redirect the input before
    /// the process begins.
    /// </summary>
    private static ProcessStartInfo Info(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Dll);
        // ArgumentList does the quoting, so a path with spaces stays one argument.
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// Disposing the returned Process does not end the child; the caller has to kill it or wait for
    /// it.
    /// </summary>
    private static Process Start(params string[] args) => Process.Start(Info(args))!;

    private static async Task<(int, string)> RunAsync(params string[] args)
    {
        using var process = Start(args);
        // Read to the end before waiting, since a child with a full output pipe would never exit.
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, output.Trim());
    }

    private static async Task<Uri> ListeningAddressAsync(Process server) =>
        new(ListeningLine().Match(await LineContainingAsync(server, "listening on")).Groups[1].Value);

    private static async Task<string> LineContainingAsync(Process server, string text) =>
        (await ReadUntilAsync(server, text)).Line;

    /// <summary>The lines printed before the first one containing <paramref name="text"/>.</summary>
    private static async Task<List<string>> LinesUntilAsync(Process server, string text) =>
        (await ReadUntilAsync(server, text)).Before;

    /// <summary>
    /// Reads on from where the last call stopped and returns the matching line apart from those
    /// before it. The 30 seconds cover the whole search, and running out throws a cancellation.
    /// </summary>
    private static async Task<(string Line, List<string> Before)> ReadUntilAsync(Process server, string text)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var before = new List<string>();
        while (await server.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.Contains(text, StringComparison.Ordinal)) return (line, before);
            before.Add(line);
        }
        // A null line means the output was closed, so what the server wrote to standard error is
        // put into the failure message.
        throw new InvalidOperationException($"server exited before printing \"{text}\": " + await server.StandardError.ReadToEndAsync());
    }

    // The header made by the openssl command line, so the server is checked against an outside cipher.
    private static string OpensslRequestId(string device) => OpensslRequestId(device, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    /// <summary>
    /// Encrypts the MD5 hex of the time with AES-256-CBC, under a key derived from the device and
    /// the suffix. The -A option keeps the base64 on one line, as a header value needs.
    /// </summary>
    private static string OpensslRequestId(string device, long unixMs)
    {
        var options = TestServer.DefaultOptions();
        var hashHex = RequestKey.Md5Hex(unixMs.ToString(CultureInfo.InvariantCulture));
        var start = new ProcessStartInfo("openssl", ["enc", "-e", "-aes-256-cbc", "-base64", "-A",
            "-K", Convert.ToHexString(RequestKey.Derive(device, options.KeySuffix)), "-iv", Convert.ToHexString(options.IV)])
        {
            RedirectStandardInput = true, RedirectStandardOutput = true,
        };
        using var openssl = Process.Start(start)!;
        // Write adds no newline, which would become part of the encrypted text; closing the input
        // tells openssl to finish.
        openssl.StandardInput.Write(hashHex);
        openssl.StandardInput.Close();
        var header = openssl.StandardOutput.ReadToEnd().Trim();
        openssl.WaitForExit();
        Assert.Equal(0, openssl.ExitCode);
        return header;
    }

    /// <summary>
    /// The text is plain ASCII because its values are already percent-encoded, so the encoding of
    /// the pipe does not change the signed bytes.
    /// </summary>
    private static string OpensslHmac(string hexKey, string text)
    {
        var start = new ProcessStartInfo("openssl", ["dgst", "-sha256", "-mac", "HMAC", "-macopt", "hexkey:" + hexKey])
        {
            RedirectStandardInput = true, RedirectStandardOutput = true,
        };
        using var openssl = Process.Start(start)!;
        openssl.StandardInput.Write(text);
        openssl.StandardInput.Close();
        var line = openssl.StandardOutput.ReadToEnd().Trim();
        openssl.WaitForExit();
        Assert.Equal(0, openssl.ExitCode);
        // Drops the label openssl prints first: "(stdin)= 3f9a" gives "3f9a".
        return line[(line.LastIndexOf("= ", StringComparison.Ordinal) + 2)..];
    }

    [GeneratedRegex(@"listening on (http://\S+?)[, ]")]
    private static partial Regex ListeningLine();
}
