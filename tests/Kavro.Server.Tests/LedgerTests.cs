/*
 * Sends credit changes to a running server and compares three views of the result: the reply, the
 * stored balance and the ledger rows. A device must be registered with SetUserAsync first, which
 * also writes the opening ledger row, so the starting credits count as a row in these checks. The
 * concurrent test uses the ledger to show that the accepted changes, and no others, were applied
 * one after another.
 */
using System.Globalization;
using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

public sealed class LedgerTests
{
    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddRemoveCredit_AcceptedChanges_UpdateBalanceAndAppendLedger(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, TestServer.DefaultOptions() with { StartingCredits = 20 });
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);

        var added = await server.CreditAsync(device, "3", Protocol.CreditAdd);
        // Removes exactly what is there, 20 + 3 = 23, so a balance of zero is reached and still
        // accepted.
        var removed = await server.CreditAsync(device, "23", Protocol.CreditRemove);

        Assert.Equal(23, added.Data.GetProperty("credits").GetInt64());
        Assert.Equal(0, removed.Data.GetProperty("credits").GetInt64());
        Assert.Equal(0, await server.Store.BalanceAsync(device));
        Assert.Equal([(20L, 20L), (3L, 23L), (-23L, 0L)],
            (await server.Store.LedgerAsync(device)).Select(e => (e.Amount, e.BalanceAfter)));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddRemoveCredit_RemovalAboveBalance_RefusedWithoutChange(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, TestServer.DefaultOptions() with { StartingCredits = 20 });
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);

        // One more than the balance of 20, the smallest removal that must be refused.
        var reply = await server.CreditAsync(device, "21", Protocol.CreditRemove);

        Assert.False(reply.Accepted);
        Assert.Equal("not enough credits", reply.Message);
        Assert.Equal(20, await server.Store.BalanceAsync(device));
        // The one row is the registration; a refused change leaves no trace in the ledger.
        Assert.Single(await server.Store.LedgerAsync(device));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddRemoveCredit_ManyConcurrentChanges_BalancesEqualAcceptedChanges(string backend)
    {
        await using var server = await TestServer.StartAsync(backend,
            TestServer.DefaultOptions() with { StartingCredits = 20, UnticketedCreditsPerHour = 1000 });
        // Four devices share the 320 changes, 80 each, so requests compete both within an account
        // and between accounts.
        var devices = Enumerable.Range(0, 4).Select(_ => TestServer.NewDevice()).ToArray();
        foreach (var device in devices) await server.SetUserAsync(device);

        // Removals outweigh additions, so balances hit zero and some removals must be refused.
        var changes = Enumerable.Range(0, 320).Select(i => (Device: devices[i % devices.Length],
            Amount: i % 3 == 0 ? 1 + i % 5 : -(1 + i % 9))).ToArray();
        // The sign picks the direction and the absolute value is sent: i = 1 gives -2, a removal
        // of 2, and i = 3 gives an addition of 4. Task.WhenAll returns replies in the order of the
        // tasks, which the Zip below needs to pair each change with its own reply.
        var replies = await Task.WhenAll(changes.Select(c =>
            server.CreditAsync(c.Device, Math.Abs(c.Amount).ToString(CultureInfo.InvariantCulture), c.Amount > 0 ? Protocol.CreditAdd : Protocol.CreditRemove)));

        // Any other refusal would fail here, which is why the hourly allowance for unticketed
        // credits is raised to 1000 above.
        Assert.All(replies, r => Assert.True(r.Accepted || r.Message == "not enough credits", r.Message));
        // Proves that the refusal path was really reached; without it the test could pass with no
        // removal hitting zero.
        Assert.Contains(replies, r => !r.Accepted);
        foreach (var device in devices)
        {
            var accepted = changes.Zip(replies).Where(p => p.First.Device == device && p.Second.Accepted).ToList();
            var ledger = await server.Store.LedgerAsync(device);
            var balance = await server.Store.BalanceAsync(device);

            Assert.Equal(20 + accepted.Sum(p => (long)p.First.Amount), balance);
            // One more than the accepted changes, for the registration row.
            Assert.Equal(accepted.Count + 1, ledger.Count);
            Assert.Equal(ledger.Sum(e => e.Amount), balance);
            Assert.All(ledger, e => Assert.True(e.BalanceAfter >= 0));
            // Each row's balance follows from the one before it: no change was lost or counted twice.
            Assert.All(ledger.Zip(ledger.Skip(1)), p => Assert.Equal(p.First.BalanceAfter + p.Second.Amount, p.Second.BalanceAfter));
            // Both sides are sorted because concurrent requests needn't finish in the order they
            // were sent. Skip(1) drops the registration row, which has no credit reply to match.
            Assert.Equal(accepted.Select(p => p.Second.Data.GetProperty("credits").GetInt64()).Order(),
                ledger.Skip(1).Select(e => e.BalanceAfter).Order());
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task ChangeCredits_UnknownDevice_RefusedAndNothingCreated(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var device = TestServer.NewDevice();

        var credit = await server.CreditAsync(device, "3", Protocol.CreditAdd);
        var watermark = await server.WatermarkAsync(device, "mine");

        Assert.Equal(("unknown device", "unknown device"), (credit.Message, watermark.Message));
        // Null means that there is no account, unlike a balance of 0.
        Assert.Null(await server.Store.BalanceAsync(device));
        Assert.Empty(await server.Store.LedgerAsync(device));
    }
}
