/*
 * Breaks the database under a running server and checks that a credit change then fails as a
 * whole. Without the ledger table its entry cannot be written, so the reply must be a JSON error
 * with status 500 and the new balance must not be kept.
 */
using System.Net;
using Kavro.Server.Api;
using Kavro.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Kavro.Server.Tests;

public sealed class StorageFailureTests
{
    [Fact]
    public async Task AddRemoveCredit_LedgerWriteFails_ServerErrorAndBalanceUnchanged()
    {
        await using var server = await TestServer.StartAsync(options: TestServer.DefaultOptions() with { StartingCredits = 20 });
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);
        // The cast holds because StartAsync uses SQLite by default; a second connection changes
        // the file without going through the store.
        await using (var outside = new SqliteConnection($"Data Source={((SqliteDatabase)server.Store.Database).Path}"))
        {
            await outside.OpenAsync();
            await using var command = outside.CreateCommand();
            command.CommandText = "DROP TABLE ledger";
            await command.ExecuteNonQueryAsync();
        }

        var reply = await server.CreditAsync(device, "5", Protocol.CreditAdd);

        Assert.Equal(HttpStatusCode.InternalServerError, reply.Code);
        Assert.Equal("error", reply.Status);
        // Still 20 and not 25: balance and ledger entry are stored together or not at all.
        Assert.Equal(20, await server.Store.BalanceAsync(device));
    }
}
