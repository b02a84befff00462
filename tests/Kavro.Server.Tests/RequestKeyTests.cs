/*
 * Checks that a request key makes a credit change repeatable without applying it twice. Three
 * tests go over HTTP through TestServer.CreditAsync, where the key is an optional form field; the
 * last calls AccountStore directly with a clock it can move. Balances and ledger entries are read
 * from the store afterwards, so a repeat that got the right reply but still changed the account
 * would show. Each test uses new devices, because the PostgreSQL database is shared between runs.
 */
using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>A credit change sent with a request key is applied at most once; its repeats get the first reply.</summary>
public sealed class RequestKeyTests
{
    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddRemoveCredit_RepeatedKey_GetsTheFirstReplyAndChangesNothing(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, TestServer.DefaultOptions() with { StartingCredits = 20 });
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);

        var award = await server.CreditAsync(device, "3", Protocol.CreditAdd, "award-1");
        var awardRetry = await server.CreditAsync(device, "3", Protocol.CreditAdd, "award-1");
        var refused = await server.CreditAsync(device, "50", Protocol.CreditRemove, "save-1");
        // Raises the balance from 23 to 123, so a removal of 50 would now succeed. The retry must
        // still be refused, which shows that the first reply is remembered rather than worked out
        // again.
        await server.Store.ChangeCreditsAsync(device, 100, AccountStore.ReasonAdmin);
        var refusedRetry = await server.CreditAsync(device, "50", Protocol.CreditRemove, "save-1");
        var withoutKey = await server.CreditAsync(device, "3", Protocol.CreditAdd);
        var withoutKeyAgain = await server.CreditAsync(device, "3", Protocol.CreditAdd);

        // Comparing the raw JSON shows that the repeat gets the very same reply, not merely an
        // equal balance.
        Assert.Equal(award.Json.GetRawText(), awardRetry.Json.GetRawText());
        Assert.Equal(23, award.Data.GetProperty("credits").GetInt64());
        Assert.Equal(("not enough credits", "not enough credits"), (refused.Message, refusedRetry.Message));
        // Without a key each request counts: 20 + 3 + 100 = 123, then 126 and 129.
        Assert.Equal((126L, 129L), (withoutKey.Data.GetProperty("credits").GetInt64(), withoutKeyAgain.Data.GetProperty("credits").GetInt64()));
        // The starting credits are the first entry. Neither the repeated award nor the two refused
        // removals left one.
        Assert.Equal([20L, 3L, 100L, 3L, 3L], (await server.Store.LedgerAsync(device)).Select(e => e.Amount));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddRemoveCredit_KeyOfAnotherChangeOrDevice_ReusedOnlyWhereItBelongs(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, TestServer.DefaultOptions() with { StartingCredits = 20 });
        var (device, other) = (TestServer.NewDevice(), TestServer.NewDevice());
        await server.SetUserAsync(device);
        await server.SetUserAsync(other);

        // This use ties "k" to one device, amount and direction; the next three requests vary one
        // of these at a time.
        await server.CreditAsync(device, "3", Protocol.CreditAdd, "k");
        var otherAmount = await server.CreditAsync(device, "5", Protocol.CreditAdd, "k");
        var otherDirection = await server.CreditAsync(device, "3", Protocol.CreditRemove, "k");
        var otherDevice = await server.CreditAsync(other, "3", Protocol.CreditAdd, "k");

        Assert.Equal("request key already used for a different change", otherAmount.Message);
        Assert.Equal(otherAmount.Message, otherDirection.Message);
        Assert.True(otherDevice.Accepted);
        // Both end at 20 + 3 = 23: the conflicting requests changed nothing, and the other device
        // could use the same key for itself.
        Assert.Equal((23L, 23L), (await server.Store.BalanceAsync(device), await server.Store.BalanceAsync(other)));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddRemoveCredit_SameKeyConcurrently_AppliedOnceAndEveryReplyTheSame(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, TestServer.DefaultOptions() with { StartingCredits = 20 });
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);

        // i % 3 spreads the 24 requests over three keys, so eight requests with the same key
        // compete with each other and with those of the other keys.
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(i =>
            server.CreditAsync(device, "5", Protocol.CreditRemove, $"save-{i % 3}")));

        Assert.All(replies, r => Assert.True(r.Accepted, r.Message));
        // The three removals leave different balances (15, 10 and 5), so there is one reply text
        // per key, shared by its eight requests.
        Assert.Equal(3, replies.Select(r => r.Json.GetRawText()).Distinct().Count());
        // 20 - 3 * 5 = 5. Were repeats applied as well, the credits would run out after four
        // removals.
        Assert.Equal(5, await server.Store.BalanceAsync(device));
        Assert.Equal([20L, -5L, -5L, -5L], (await server.Store.LedgerAsync(device)).Select(e => e.Amount));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task ChangeCredits_KeyOlderThanADay_IsForgottenAndAppliesAgain(string backend)
    {
        var clock = new ManualClock();
        await using var db = TestBackend.Open(backend);
        var store = new AccountStore(db, clock, 1000);
        // No server opens this store, so the test must create the tables itself before the first
        // account is registered.
        await store.MigrateAsync();
        var device = TestServer.NewDevice();
        await store.RegisterAsync(device, "1.5", 20);

        var first = await store.ChangeCreditsAsync(device, 3, AccountStore.ReasonRequest, "k");
        clock.Now += TimeSpan.FromHours(23);
        var withinTheDay = await store.ChangeCreditsAsync(device, 3, AccountStore.ReasonRequest, "k");
        // Now 25 hours after the first use but only 2 after the repeat. The key must be forgotten
        // all the same, so its age counts from the first use and a repeat does not renew it.
        clock.Now += TimeSpan.FromHours(2);
        var afterTheDay = await store.ChangeCreditsAsync(device, 3, AccountStore.ReasonRequest, "k");

        Assert.Equal((23L, 23L, 26L), (first.Balance, withinTheDay.Balance, afterTheDay.Balance));
        // The registration, the first change and the one after the key was forgotten; the repeat
        // at 23 hours wrote nothing.
        Assert.Equal(3, (await store.LedgerAsync(device)).Count);
    }

    /// <summary>
    /// Gives the store a time that stands still until the test sets Now, so hours pass without
    /// waiting.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
