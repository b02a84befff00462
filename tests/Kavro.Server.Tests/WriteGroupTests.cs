using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>
/// Credit changes committed in groups: each change keeps its own outcome inside a group, and none is
/// answered before its group has committed. A held write keeps a group open, so that the changes sent
/// meanwhile are known to form the next group.
/// </summary>
public sealed class WriteGroupTests
{
    private const long Start = 20;

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AGroup_WithRefusedAndFailingChanges_KeepsEveryOtherChange_AndBalancesEqualLedgers(string backend)
    {
        await using var db = TestBackend.Open(backend);
        var (groups, store) = await GroupedStoreAsync(db);
        var (a, b, c) = (TestServer.NewDevice(), TestServer.NewDevice(), TestServer.NewDevice());
        foreach (var device in new[] { a, b, c }) await store.RegisterAsync(device, "1.5", Start);

        var held = HeldWrite.Start(groups);
        await held.Entered;
        var expected = new List<(Task<CreditChange> Change, CreditOutcome Outcome, long Balance)>();
        void Expect(string device, long amount, string? key, CreditOutcome outcome, long balance) =>
            expected.Add((store.ChangeCreditsAsync(device, amount, AccountStore.ReasonRequest, key), outcome, balance));
        Expect(a, -5, null, CreditOutcome.Accepted, 15);
        Expect(a, -30, null, CreditOutcome.InsufficientCredits, 0);
        Expect(a, 3, "k", CreditOutcome.Accepted, 18);
        // The key again in the same group: the first reply, and nothing applied twice.
        Expect(a, 3, "k", CreditOutcome.Accepted, 18);
        var failing = FailingWriteAsync(groups, b);
        Expect(b, -4, null, CreditOutcome.Accepted, 16);
        Expect(c, -21, "r", CreditOutcome.InsufficientCredits, 0);
        Expect(c, -21, "r", CreditOutcome.InsufficientCredits, 0);
        Expect(c, 1, null, CreditOutcome.Accepted, 21);
        held.Release();

        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        Assert.Equal(expected.Select(e => (e.Outcome, e.Balance)),
            (await Task.WhenAll(expected.Select(e => e.Change))).Select(r => (r.Outcome, r.Balance)));
        // In a later group the keys still get their first replies, though c could pay now.
        Assert.Equal([(CreditOutcome.Accepted, 18L), (CreditOutcome.InsufficientCredits, 0L)],
            (await Task.WhenAll(store.ChangeCreditsAsync(a, 3, AccountStore.ReasonRequest, "k"),
                store.ChangeCreditsAsync(c, -21, AccountStore.ReasonRequest, "r"))).Select(r => (r.Outcome, r.Balance)));
        foreach (var (device, amounts) in new[] { (a, new[] { Start, -5, 3 }), (b, [Start, -4]), (c, [Start, 1]) })
        {
            var ledger = await store.LedgerAsync(device);
            Assert.Equal(amounts, ledger.Select(e => e.Amount));
            Assert.Equal(ledger.Sum(e => e.Amount), await store.BalanceAsync(device));
            Assert.All(ledger.Zip(ledger.Skip(1)), p => Assert.Equal(p.First.BalanceAfter + p.Second.Amount, p.Second.BalanceAfter));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AChange_IsAnsweredOnlyOnceItsGroupCommitted_AndACrashMidGroupLosesOnlyUnansweredChanges(string backend)
    {
        await using var db = TestBackend.Open(backend);
        var (groups, store) = await GroupedStoreAsync(db);
        var (a, b) = (TestServer.NewDevice(), TestServer.NewDevice());
        foreach (var device in new[] { a, b }) await store.RegisterAsync(device, "1.5", Start);
        var answered = await store.ChangeCreditsAsync(a, 1, AccountStore.ReasonRequest);

        var first = HeldWrite.Start(groups);
        await first.Entered;
        var removal = store.ChangeCreditsAsync(a, -5, AccountStore.ReasonRequest);
        var keyed = store.ChangeCreditsAsync(b, 3, AccountStore.ReasonRequest, "k");
        var second = HeldWrite.Start(groups);
        var after = store.ChangeCreditsAsync(b, -1, AccountStore.ReasonRequest);
        first.Release();
        // The next group has run the two changes and now waits on the second held write.
        await second.Entered;

        Assert.Equal((false, false), (removal.IsCompleted, keyed.IsCompleted));
        Assert.Equal([Start, 1], (await store.LedgerAsync(a)).Select(e => e.Amount));
        Assert.Equal([Start], (await store.LedgerAsync(b)).Select(e => e.Amount));
        if (db is SqliteDatabase sqlite)
        {
            // What the disk holds were the process killed now: the answered change, none of the group's.
            await using var crashed = CopyOf(sqlite);
            var reopened = new AccountStore(crashed, TimeProvider.System, 1000);
            Assert.Equal([Start, 1], (await reopened.LedgerAsync(a)).Select(e => e.Amount));
            Assert.Equal([Start], (await reopened.LedgerAsync(b)).Select(e => e.Amount));
        }
        second.Release();

        Assert.Equal([(CreditOutcome.Accepted, 21L), (CreditOutcome.Accepted, 16L), (CreditOutcome.Accepted, 23L), (CreditOutcome.Accepted, 22L)],
            (await Task.WhenAll(Task.FromResult(answered), removal, keyed, after)).Select(r => (r.Outcome, r.Balance)));
        Assert.Equal([Start, 1, -5], (await store.LedgerAsync(a)).Select(e => e.Amount));
        Assert.Equal([Start, 3, -1], (await store.LedgerAsync(b)).Select(e => e.Amount));
    }

    /// <summary>A copy of the database's files as they are on disk this moment, write-ahead log included.</summary>
    private static SqliteDatabase CopyOf(SqliteDatabase db)
    {
        var copy = Path.Combine(Directory.CreateTempSubdirectory("kavro-crash-").FullName, "kavro.db");
        File.Copy(db.Path, copy);
        if (File.Exists(db.Path + "-wal")) File.Copy(db.Path + "-wal", copy + "-wal");
        return new SqliteDatabase(copy);
    }

    private static async Task<(WriteGroups, AccountStore)> GroupedStoreAsync(Database db)
    {
        var groups = new WriteGroups(db, grouped: true);
        var store = new AccountStore(db, TimeProvider.System, 1000, groups);
        await store.MigrateAsync();
        return (groups, store);
    }

    /// <summary>Adds 100 to the device's balance and a ledger row for it, then fails.</summary>
    private static Task<int> FailingWriteAsync(WriteGroups groups, string device) =>
        groups.WriteAsync<int>(async (connection, tx) =>
        {
            await AccountStore.Execute(connection, tx, "UPDATE devices SET credits = credits + 100 WHERE device = @device",
                CancellationToken.None, ("@device", device));
            await AccountStore.Execute(connection, tx,
                "INSERT INTO ledger (device, amount, balance_after, reason, created_at) VALUES (@device, 100, 0, 'test', 0)",
                CancellationToken.None, ("@device", device));
            throw new InvalidOperationException("the write failed half-way");
        }, CancellationToken.None);

    /// <summary>A write that holds its group open from the moment it runs until it is released.</summary>
    private sealed class HeldWrite
    {
        private readonly TaskCompletionSource entered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Entered => entered.Task;

        public Task Done { get; private set; } = Task.CompletedTask;

        public static HeldWrite Start(WriteGroups groups)
        {
            var held = new HeldWrite();
            held.Done = groups.WriteAsync(async (_, _) =>
            {
                held.entered.SetResult();
                await held.released.Task;
                return 0;
            }, CancellationToken.None);
            return held;
        }

        public void Release() => released.SetResult();
    }
}
