/*
 * Sends a test server signed, unsigned and wrongly signed form requests to check when a device's
 * secret is issued, confirmed, demanded and replaced. SetUserAsync has to run before SecretOf,
 * since the test client learns the secret from the reply. Some tests go below HTTP to
 * DeviceSecretStore and SignatureStore to check their conditional writes, and others run two
 * servers on one database to check what they share through it. Balances start at 20, so the
 * expected sums show whether a refused request changed anything.
 */
using System.Text.RegularExpressions;
using Kavro.Server.Api;
using Kavro.Server.Cli;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>A device's secret: issued, pending until a request signed with it is accepted, required from then on, kept sealed, and reset by the operator.</summary>
public sealed partial class DeviceSecretTests
{
    /// <summary>
    /// One case runs for each name in TestBackend.All; a skippable theory can report a case as
    /// skipped at run time instead of failed.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task SetUser_FirstOfADevice_IssuesTheSecretOnceThenEveryRequestIsSigned(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var device = TestServer.NewDevice();

        // The first call has no secret to sign with and receives one; the second is signed with
        // it, which confirms it and makes the unsigned request below fail.
        var first = await server.SetUserAsync(device);
        var second = await server.SetUserAsync(device);
        // Signed by the client like the second call: 20 credits less 4 leaves the 16 asserted
        // below.
        var removal = await server.CreditAsync(device, "4", Protocol.CreditRemove);
        var unsigned = await server.PostUnsignedAsync(device, SetUser);

        Assert.Matches(SecretPattern(), first.Data.GetProperty(Protocol.DataSecret).GetString());
        Assert.True(second.Accepted, second.Message);
        Assert.False(second.Data.TryGetProperty(Protocol.DataSecret, out _));
        Assert.Equal(16, removal.Data.GetProperty("credits").GetInt64());
        // A refusal carries its message and no "data" property, so the reply gives away neither
        // balance nor secret.
        Assert.Equal(("request not authorised", false), (unsigned.Message, unsigned.Json.TryGetProperty("data", out _)));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task DeviceRegisteredBeforeSecrets_ServedUnsignedUntilItsNextSetUser(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var device = TestServer.NewDevice();
        // Registering through the store skips the protocol, so the account exists with 20 credits
        // and no secret, as for a device from before secrets.
        await server.Store.RegisterAsync(device, "1.4", 20);

        // With no secret stored there is nothing to check a signature against, so this unsigned
        // removal is served: 20 - 2 = 18.
        var oldClientRemoval = await server.PostUnsignedAsync(device, (Protocol.FieldCredit, "2"),
            (Protocol.FieldCreditType, Protocol.CreditRemove), (Protocol.FieldType, Protocol.TypeAddRemoveCredit));
        var setUser = await server.SetUserAsync(device);
        var unsignedAfter = await server.PostUnsignedAsync(device, (Protocol.FieldCredit, "2"),
            (Protocol.FieldCreditType, Protocol.CreditRemove), (Protocol.FieldType, Protocol.TypeAddRemoveCredit));

        Assert.True(oldClientRemoval.Accepted, oldClientRemoval.Message);
        // 18 and not 20: the call gives the existing account a secret without starting its balance
        // again.
        Assert.Equal(18, setUser.Data.GetProperty("credits").GetInt64());
        Assert.True(setUser.Data.TryGetProperty(Protocol.DataSecret, out _));
        Assert.Equal("request not authorised", unsignedAfter.Message);
        // Still 18 and not 16, so the refused removal took nothing.
        Assert.Equal(18, await server.Store.BalanceAsync(device));
    }

    /// <summary>The secret's state, the request, whether it is served and whether its reply issues a new secret.</summary>
    private static readonly (string State, string Request, bool Served, bool Issues)[] PendingCases =
    [
        ("pending", "unsigned SetUser", true, true),
        ("pending", "signed SetUser", true, false),
        ("pending", "unsigned removal", false, false),
        ("pending", "wrongly signed SetUser", false, false),
        ("confirmed", "unsigned SetUser", false, false),
    ];

    /// <summary>
    /// Crosses every backend with the five pending cases, so a case added to the table runs on each
    /// backend.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool> PendingTable()
    {
        var data = new TheoryData<string, string, string, bool, bool>();
        foreach (var backend in TestBackend.All)
        foreach (var (state, request, served, issues) in PendingCases)
            data.Add(backend, state, request, served, issues);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(PendingTable))]
    public async Task Secret_PendingUntilASignedRequestIsAccepted_UnsignedSetUserIssuesItAgainOnlyUntilThen(string backend,
        string state, string request, bool served, bool issues)
    {
        await using var server = await TestServer.StartAsync(backend);
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);
        // Held in a local because the client takes up a new secret when a reply issues one, and
        // the replaced one is still needed below.
        var issued = server.Client.SecretOf(device)!;
        // A signed request that is accepted ends the pending state; without this step the secret
        // stays pending.
        if (state == "confirmed") Assert.True((await server.SetUserAsync(device)).Accepted);

        // The last arm stands for "wrongly signed SetUser": a random key of the right length, 32
        // bytes, that is not the device's. A misspelt request name in the table would land there
        // too.
        var reply = request switch
        {
            "unsigned SetUser" => await server.PostUnsignedAsync(device, SetUser),
            "signed SetUser" => await server.PostSignedWithAsync(issued, device),
            "unsigned removal" => await server.PostUnsignedAsync(device, (Protocol.FieldCredit, "5"),
                (Protocol.FieldCreditType, Protocol.CreditRemove), (Protocol.FieldType, Protocol.TypeAddRemoveCredit)),
            _ => await server.PostSignedWithAsync(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32), device),
        };

        Assert.Equal(served, reply.Accepted);
        if (!served) Assert.Equal(("request not authorised", false), (reply.Message, reply.Json.TryGetProperty("data", out _)));
        // Served is tested first because Data throws when the reply has no "data" property, as a
        // refusal has none.
        var renewed = served && reply.Data.TryGetProperty(Protocol.DataSecret, out var secret)
            ? Convert.FromHexString(secret.GetString()!)
            : null;
        Assert.Equal(issues, renewed is not null);
        if (renewed is not null)
        {
            Assert.NotEqual(issued, renewed);
            // Issuing again replaces the secret at once: the earlier one, though it was valid
            // until then, no longer signs.
            Assert.Equal("request not authorised", (await server.PostSignedWithAsync(issued, device)).Message);
        }
        // Whichever secret the device holds now signs, and that confirms it: from then on an unsigned "SetUser" is refused.
        var signed = await server.PostSignedWithAsync(renewed ?? issued, device);
        var unsigned = await server.PostUnsignedAsync(device, SetUser);
        Assert.True(signed.Accepted, signed.Message);
        Assert.False(signed.Data.TryGetProperty(Protocol.DataSecret, out _));
        Assert.Equal(("request not authorised", false), (unsigned.Message, unsigned.Json.TryGetProperty("data", out _)));
        // However many times "SetUser" was sent, the account was credited once: 20 credits and a
        // single ledger entry. The refused removal of 5 left no trace either.
        Assert.Equal(20, await server.Store.BalanceAsync(device));
        Assert.Single(await server.Store.LedgerAsync(device));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task PendingSecret_ReplacedOrConfirmedOnlyWhileItIsTheOneChecked(string backend)
    {
        await using var db = TestBackend.Open(backend);
        var accounts = new AccountStore(db, TimeProvider.System, 1000);
        // Creates the tables that the secret and signature stores work on, so it has to come
        // before them.
        await accounts.MigrateAsync();
        var device = TestServer.NewDevice();
        await accounts.RegisterAsync(device, "1.5", 20);
        var (secrets, signatures) = (new DeviceSecretStore(db), new SignatureStore(db));
        var mac = Guid.NewGuid().ToString("N");

        // With replacing null the write succeeds while the device has no secret yet. The one-byte
        // arrays stand in for sealed secrets, since the store keeps the bytes without reading them
        // here.
        Assert.True(await secrets.IssueAsync(device, [1], replacing: null));
        var first = (await secrets.FindAsync(device))!;
        // The secret passed last is the one the caller saw; the write goes through because it is
        // still the one stored.
        Assert.True(await secrets.IssueAsync(device, [2], first));
        // Checked against the first secret, as a request racing the replacement was: neither wins any more.
        Assert.False(await secrets.IssueAsync(device, [3], first));
        // Recording a signature and confirming its secret succeed or fail together. This call
        // fails as the first secret is gone, and the same mac is accepted afterwards with the
        // second, so the failure left no record of it.
        Assert.False(await signatures.AddAsync(mac, 1_000, 0, (device, first)));
        var second = (await secrets.FindAsync(device))!;
        Assert.True(await signatures.AddAsync(mac, 1_000, 0, (device, second)));
        // The bytes match the stored secret, but it was confirmed just above, so a caller that
        // still believes it pending cannot replace it.
        Assert.False(await secrets.IssueAsync(device, [4], second with { Pending = true }));

        var stored = (await secrets.FindAsync(device))!;
        // Still the second secret: neither [3] nor [4] was written by the refused calls.
        Assert.Equal([(byte)2], stored.Sealed);
        Assert.False(stored.Pending);
    }

    [Fact]
    public async Task ResetSecret_NextSetUserIssuesANewOneAndTheOldNoLongerSigns()
    {
        await using var server = await TestServer.StartAsync();
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);
        var old = server.Client.SecretOf(device)!;
        var (output, errors) = (new StringWriter(), new StringWriter());
        // Runs on the server's own store, so a reset made here is seen by the requests that
        // follow.
        var admin = new AdminCommands(server.Store, new AdvertStore(server.Store.Database, TimeProvider.System), output, errors);

        // The exit code is 0 for a known device and 1 for an unknown one, whose name goes to the
        // error writer.
        Assert.Equal(0, await admin.RunAsync(["devices", "reset-secret", device]));
        Assert.Equal(1, await admin.RunAsync(["devices", "reset-secret", "nobody"]));
        // After the reset an unsigned "SetUser" is served again, although the device had a secret.
        // The client also takes the new secret from this reply, which the last assertion depends
        // on.
        var renewed = await server.PostUnsignedAsync(device, SetUser);
        var signedWithOld = await server.PostSignedWithAsync(old, device);

        Assert.Contains(device, output.ToString());
        Assert.Contains("unknown device \"nobody\"", errors.ToString());
        var secret = renewed.Data.GetProperty(Protocol.DataSecret).GetString();
        Assert.Matches(SecretPattern(), secret);
        // The reply gives the secret as lowercase hex, so the old bytes are put in the same form
        // before comparing.
        Assert.NotEqual(Convert.ToHexStringLower(old), secret);
        Assert.Equal("request not authorised", signedWithOld.Message);
        Assert.True((await server.PostSignedWithAsync(server.Client.SecretOf(device)!, device)).Accepted);
    }

    [Fact]
    public async Task Secret_StoredSealed_NeverAsIssued()
    {
        await using var server = await TestServer.StartAsync();
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);

        var stored = (await new DeviceSecretStore(server.Store.Database).FindAsync(device))?.Sealed;

        var secret = server.Client.SecretOf(device)!;
        Assert.NotNull(stored);
        // Looks for the secret inside the stored bytes in both forms it could leak in: the 32 raw
        // bytes, then the 64 hex characters sent to the device. IndexOf gives -1 when neither is
        // found.
        Assert.Equal(-1, stored.AsSpan().IndexOf(secret));
        Assert.Equal(-1, stored.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(Convert.ToHexStringLower(secret))));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task TwoInstancesOnOneDatabase_RequestAcceptedByOne_RefusedAsReplayByTheOther(string backend)
    {
        await using var first = await TestServer.StartAsync(backend);
        // Two servers need separate database objects over the same data: for SQLite a second
        // object on the same path, otherwise the backend opened once more.
        await using var second = await TestServer.StartAsync(first.Store.Database is SqliteDatabase sqlite
            ? new SqliteDatabase(sqlite.Path)
            : TestBackend.Open(backend));
        var device = TestServer.NewDevice();
        await first.SetUserAsync(device);
        (string, string)[] removal = [(Protocol.FieldDevice, device), (Protocol.FieldCredit, "5"),
            (Protocol.FieldCreditType, Protocol.CreditRemove), (Protocol.FieldType, Protocol.TypeAddRemoveCredit)];
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // One id, time and signature serve both requests, so the second server receives an exact
        // repeat and can know of the first only through the database.
        var id = first.Ids.Create(device, now);
        var signature = first.Client.Signature(device, removal, now, id)!;

        var accepted = await first.PostSignedAsync(removal, [id], [signature]);
        var replayed = await second.PostSignedAsync(removal, [id], [signature]);

        Assert.True(accepted.Accepted, accepted.Message);
        Assert.Equal("request not authorised", replayed.Message);
        // The removal counted once, 20 - 5 = 15, and the ledger holds two entries: the
        // registration and that removal.
        Assert.Equal(15, await second.Store.BalanceAsync(device));
        Assert.Equal(2, (await second.Store.LedgerAsync(device)).Count);
    }

    [Fact]
    public async Task ServerWithAnotherKey_SignedRequest_FailsAsAServerErrorAndChangesNothing()
    {
        await using var first = await TestServer.StartAsync();
        // Opens the first server's database file with its own DeviceSecretKey, so it meets a
        // secret sealed by a server with another key.
        await using var other = await TestServer.StartAsync(new SqliteDatabase(((SqliteDatabase)first.Store.Database).Path),
            TestServer.DefaultOptions() with { DeviceSecretKey = new byte[32] });
        var device = TestServer.NewDevice();
        await first.SetUserAsync(device);

        // Signed with the device's true secret, so the failure comes from the server being unable
        // to use what is stored and not from a bad signature.
        var removal = await other.PostSignedWithAsync(first.Client.SecretOf(device)!, device,
            [(Protocol.FieldCredit, "5"), (Protocol.FieldCreditType, Protocol.CreditRemove), (Protocol.FieldType, Protocol.TypeAddRemoveCredit)]);

        // A server error, not "request not authorised": the device did nothing wrong, and the
        // operator's setting has to be told apart from a bad signature.
        Assert.Equal((System.Net.HttpStatusCode.InternalServerError, false), (removal.Code, removal.Json.TryGetProperty("data", out _)));
        Assert.Equal(20, await first.Store.BalanceAsync(device));
    }

    [Fact]
    public async Task KeyFile_BesideAnSqliteDatabase_MadeOnceForItsUserOnly_AndPostgresNeedsTheSetting()
    {
        await using var db = TestBackend.Open("sqlite");
        var path = Path.Combine(Path.GetDirectoryName(((SqliteDatabase)db).Path)!, Configuration.DeviceSecretKeyFile.FileName);

        // The first call makes the key file and the second has to read it back. A new key on each
        // call would leave the secrets already sealed unreadable.
        var made = Configuration.DeviceSecretKeyFile.Beside(db);
        var again = Configuration.DeviceSecretKeyFile.Beside(db);

        Assert.Equal(32, made.Length);
        Assert.Equal(made, again);
        // The file mode exists on Unix systems only, and GetUnixFileMode throws on Windows. Read
        // and write for the owner alone is mode 600.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // No server needs to listen there, as the call fails before connecting: the key must come
        // from the setting that the message names.
        await using var postgres = new PostgresDatabase("Host=127.0.0.1");
        Assert.Contains("Server.DeviceSecretKey", Assert.Throws<Configuration.SettingsException>(
            () => Configuration.DeviceSecretKeyFile.Beside(postgres)).Message);
        // Removes the directory with all it holds, which is right as long as TestBackend.Open
        // gives the database a directory of its own.
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    /// <summary>
    /// The device is not among these fields because the posting helpers take it separately.
    /// </summary>
    private static readonly (string, string)[] SetUser = [(Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser)];

    /// <summary>
    /// Two hex digits a byte: 64 digits are the 32 bytes of a secret, in lowercase.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{64}$")]
    private static partial Regex SecretPattern();
}
