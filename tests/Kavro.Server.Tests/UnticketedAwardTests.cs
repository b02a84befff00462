/*
 * Checks the hourly cap on credits added without an advert ticket at two levels. The first test
 * sends additions through a running server, with its configured limit and the real request format.
 * The second drives the account and advert stores directly on each available backend, with a
 * hand-moved clock so that an hour passes without waiting. Both finish by comparing balance and
 * ledger, since a refusal must change neither.
 */
using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>
/// Additions without an advert ticket, as older clients send their awards, are paid up to the hourly limit of
/// the settings; each refusal leaves the balance and the ledger as they were.
/// </summary>
[Collection(AdvertsTable.Collection)]
public sealed class UnticketedAwardTests(RefusalServer shared) : IClassFixture<RefusalServer>
{
    private readonly TestServer server = shared.Server;

    /// <summary>
    /// Each row holds a label, the additions paid beforehand and the one to refuse. With [3, 3, 3,
    /// 3] then 4, the amount fits alone but 12 + 4 = 16 passes 15; [15] then 1 shows that exactly
    /// 15 is still paid.
    /// </summary>
    public static TheoryData<string, int[], int> PastTheLimit => new()
    {
        { "one addition above the limit", [], 16 },
        { "the addition that would pass the limit", [3, 3, 3, 3], 4 },
        { "the limit already reached", [3, 3, 3, 3, 3], 1 },
        { "the limit reached in one go", [15], 1 },
    };

    [Theory]
    [MemberData(nameof(PastTheLimit))]
    public async Task AddRemoveCredit_WithoutTicketPastTheHourlyLimit_RefusedAndBalanceUntouched(string why, int[] earlier, int amount)
    {
        // The rows are worked out for 15, so a changed setting fails here first.
        Assert.Equal(15, server.Options.UnticketedCreditsPerHour);
        // The server is shared between rows; a new device starts with nothing counted against its
        // hour.
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);
        foreach (var paid in earlier)
            Assert.True((await server.CreditAsync(device, $"{paid}", Protocol.CreditAdd)).Accepted, why);

        var reply = await server.CreditAsync(device, $"{amount}", Protocol.CreditAdd, "old-client-1");
        // Repeating the key must return the refusal word for word.
        var retry = await server.CreditAsync(device, $"{amount}", Protocol.CreditAdd, "old-client-1");

        Assert.Equal("additions without an advert ticket are limited to 15 credits an hour", reply.Message);
        Assert.Equal(reply.Json.GetRawText(), retry.Json.GetRawText());
        Assert.Equal(20 + earlier.Sum(), await server.Store.BalanceAsync(device));
        // The extra row is the opening 20 credits.
        Assert.Equal(1 + earlier.Length, (await server.Store.LedgerAsync(device)).Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddWithoutTicket_WindowOfAnHour_OpensAgainAfterIt_AndTicketsAndRemovalsAreNotCounted(string backend)
    {
        var clock = new ManualClock();
        await using var db = TestBackend.Open(backend);
        var store = new AccountStore(db, clock, 1000);
        var adverts = new AdvertStore(db, clock);
        await store.MigrateAsync();
        var device = TestServer.NewDevice();
        await store.RegisterAsync(device, "1.5", 20);
        await adverts.AddAsync("House", new AdvertVideo([0, 0, 0, 24, .. "ftypisom"u8.ToArray()], TimeSpan.FromSeconds(10)));

        var outcomes = new List<CreditOutcome>();
        async Task Add(long amount) => outcomes.Add((await store.AddWithoutTicketAsync(device, amount, 6)).Outcome);
        await Add(3);
        await Add(3);
        await Add(1);
        outcomes.Add((await store.ChangeCreditsAsync(device, -2, AccountStore.ReasonRequest)).Outcome);
        var ticket = (await adverts.ServeAsync(device, AdvertStore.PlacementReward))!.Ticket;
        clock.Now += TimeSpan.FromSeconds(10);
        outcomes.Add((await store.AwardAsync(device, 3, ticket, 12)).Outcome);
        clock.Now += TimeSpan.FromMinutes(59);
        // At 59:10 both first additions still count, 6 + 1 > 6. Had the removal counted, 4 + 1
        // would have passed.
        await Add(1);
        clock.Now += TimeSpan.FromMinutes(2);
        // At 61:10 they have aged out. The refused 1 must not count either, or the second 3 would
        // reach 7.
        await Add(3);
        await Add(3);
        await Add(1);

        Assert.Equal([CreditOutcome.Accepted, CreditOutcome.Accepted, CreditOutcome.UnticketedLimit, CreditOutcome.Accepted,
            CreditOutcome.Accepted, CreditOutcome.UnticketedLimit, CreditOutcome.Accepted, CreditOutcome.Accepted,
            CreditOutcome.UnticketedLimit], outcomes);
        Assert.Equal(20 + 3 + 3 - 2 + 3 + 3 + 3, await store.BalanceAsync(device));
        Assert.Equal([20L, 3L, 3L, -2L, 3L, 3L, 3L], (await store.LedgerAsync(device)).Select(e => e.Amount));
    }
}
