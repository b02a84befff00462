/*
 * Runs two servers on one database and checks that tickets, hourly limits and remote settings hold
 * across both. PairAsync opens the database twice and starts a server on each handle; TicketAsync
 * and AwardAsync then play the device's part against either one. Both servers share one manual
 * clock, so a test moves time for the pair at once, and both use the same device secret key, so a
 * secret issued by one is accepted by the other.
 */
using Kavro.Server.Api;
using Kavro.Server.Configuration;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>Two instances on one database: what one of them serves, counts or is told, the other one knows.</summary>
public sealed class SharedStateTests
{
    /// <summary>
    /// The length matters here: the tests move the clock on by it between getting a ticket and
    /// claiming the award.
    /// </summary>
    private static readonly AdvertVideo Clip = new([0, 0, 0, 24, .. "ftypisom"u8.ToArray(), 0, 0, 2, 0], TimeSpan.FromSeconds(2));
    private readonly ManualClock clock = new();

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AnAdvertServedByOne_PaysOnceOnTheOther_AndASettingSetBesideOneIsServedByTheOther(string backend)
    {
        var (first, second) = await PairAsync(backend, TestServer.DefaultOptions());
        await using var _ = first;
        await using var __ = second;
        await new AdvertStore(first.Store.Database, clock).AddAsync("Dance-off", Clip);
        var device = TestServer.NewDevice();
        await first.SetUserAsync(device);
        // Only the first server's client has seen this secret, so requests to the second are
        // signed with it explicitly.
        var secret = first.Client.SecretOf(device)!;

        var ticket = await TicketAsync(first, device);
        clock.Now += Clip.Length;
        var paid = await AwardAsync(second, secret, device, ticket);
        // The ticket was paid by the second server, so the first must refuse it, and the balance
        // rises by one reward only.
        var again = await AwardAsync(first, secret, device, ticket);

        Assert.Equal(first.Options.StartingCredits + AdvertStore.RewardCredits, paid.Data.GetProperty("credits").GetInt64());
        Assert.StartsWith("no advert served to this device", again.Message);
        Assert.Equal(first.Options.StartingCredits + AdvertStore.RewardCredits, await first.Store.BalanceAsync(device));

        // Written straight to the database, with neither server told, then read back through the
        // second.
        await new RemoteSettingsStore(first.Store.Database, clock).SetAsync(RemoteSettingsDocument.ServerError, "true");
        Assert.Contains("\"ServerError\":true", await second.Http.GetStringAsync(RemoteSettingsDocument.Path));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task TheHourlyLimits_CountWhatEveryInstanceAllowed(string backend)
    {
        // Limits this low are reached with one request to each server, so a server counting only
        // its own would allow the next.
        var (first, second) = await PairAsync(backend,
            TestServer.DefaultOptions() with { RegistrationsPerAddressPerHour = 2, AdvertAwardsPerHour = 1 });
        await using var _ = first;
        await using var __ = second;
        await new AdvertStore(first.Store.Database, clock).AddAsync("Dance-off", Clip);
        var devices = Enumerable.Range(0, 3).Select(_ => TestServer.NewDevice()).ToArray();

        Assert.True((await first.SetUserAsync(devices[0])).Accepted);
        Assert.True((await second.SetUserAsync(devices[1])).Accepted);
        // The first server has registered one device itself; the second's registration makes up
        // the two.
        Assert.Equal("at most 2 new devices an hour from one address", (await first.SetUserAsync(devices[2])).Message);
        // A null balance shows that the refused device was not stored.
        Assert.Null(await first.Store.BalanceAsync(devices[2]));

        var secret = first.Client.SecretOf(devices[0])!;
        var firstTicket = await TicketAsync(first, devices[0]);
        clock.Now += Clip.Length;
        Assert.True((await AwardAsync(first, secret, devices[0], firstTicket)).Accepted);
        // A ticket is still handed out once the limit is reached; the award is what gets refused.
        // The clock has moved only two clip lengths, so both claims fall within the same hour.
        var secondTicket = await TicketAsync(second, devices[0], secret);
        clock.Now += Clip.Length;
        Assert.Equal("advert awards are limited to 1 an hour", (await AwardAsync(second, secret, devices[0], secondTicket)).Message);
        Assert.Equal(first.Options.StartingCredits + AdvertStore.RewardCredits, await second.Store.BalanceAsync(devices[0]));
    }

    /// <summary>Two servers on one fresh database, each with a handle of its own, as two processes would have.</summary>
    private async Task<(TestServer, TestServer)> PairAsync(string backend, ServerOptions options)
    {
        Database one, other;
        if (backend == "sqlite")
        {
            // The cast gives the path of the new file, so that the second handle can open the same
            // one.
            var file = (SqliteDatabase)TestBackend.Open(backend);
            (one, other) = (file, new SqliteDatabase(file.Path));
        }
        else
        {
            // A schema of its own keeps devices registered by other tests out of the hourly
            // counts.
            var connection = await TestBackend.IsolatedPostgresAsync();
            (one, other) = (new PostgresDatabase(connection), new PostgresDatabase(connection));
        }
        var first = await TestServer.StartAsync(one, options, clock);
        return (first, await TestServer.StartAsync(other, options, clock));
    }

    /// <summary>
    /// Without a secret the server's own client signs, which works only if the device registered
    /// through it. The type has to be the last field, because PostSignedWithAsync signs the last
    /// value as the command.
    /// </summary>
    private static async Task<string> TicketAsync(TestServer server, string device, byte[]? secret = null)
    {
        (string, string)[] fields = [(Protocol.FieldPlacement, AdvertStore.PlacementReward), (Protocol.FieldType, Protocol.TypeGetAdvert)];
        var reply = secret is null ? await server.PostAsync(device, fields) : await server.PostSignedWithAsync(secret, device, fields);
        Assert.True(reply.Accepted, reply.Message);
        return reply.Data.GetProperty("ticket").GetString()!;
    }

    /// <summary>An award signed with the secret the device got from whichever instance issued it.</summary>
    private static Task<ProtocolReply> AwardAsync(TestServer server, byte[] secret, string device, string ticket) =>
        server.PostSignedWithAsync(secret, device, [(Protocol.FieldCredit, $"{AdvertStore.RewardCredits}"),
            (Protocol.FieldCreditType, Protocol.CreditAdd), (Protocol.FieldAdTicket, ticket), (Protocol.FieldType, Protocol.TypeAddRemoveCredit)]);
}
