/*
 * Checks on each storage engine that SignatureStore refuses a signature it already holds and that
 * adding one removes the rows older than the given limit.
 */
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>Accepted signatures are remembered for the window, then removed.</summary>
public sealed class SignatureStoreTests
{
    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task Add_SameSignatureTwice_SecondRefused_AndRowsThatLeftTheWindowAreRemoved(string backend)
    {
        await using var db = await TestBackend.OpenIsolatedAsync(backend);
        // Prepares the fresh database, so it has to run before the first add.
        await new AccountStore(db, TimeProvider.System, 1000).MigrateAsync();
        var store = new SignatureStore(db);
        var (old, fresh) = (Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N"));

        var first = await store.AddAsync(old, signedAt: 1_000, staleBefore: 0);
        var replay = await store.AddAsync(old, signedAt: 1_000, staleBefore: 0);
        // The old row, signed at 1,000, is below the limit of 100,000 and goes; this one, at
        // 700,000, stays.
        var later = await store.AddAsync(fresh, signedAt: 700_000, staleBefore: 100_000);

        Assert.Equal((true, false, true), (first, replay, later));
        Assert.Equal([fresh], await MacsAsync(db));
    }

    /// <summary>
    /// Reads the table directly, since AddAsync's result does not show which rows were removed.
    /// </summary>
    private static async Task<List<string>> MacsAsync(Database db)
    {
        await using var connection = await db.OpenAsync(default);
        return await AccountStore.Query(connection, null, "SELECT mac FROM request_signatures", r => r.GetString(0), default);
    }
}
