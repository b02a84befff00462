using System.Data.Common;
using Kavro.Server.Storage;

namespace Kavro.Server.Bench;

/// <summary>
/// Runs each write in a transaction of its own on one connection it holds, with nothing around it: no
/// server, no queue, no savepoint. A store writing through it runs the server's own statements one change
/// after another, which is the anchor the server's figures are read against.
/// </summary>
public sealed class RawLoopWriter(Database db, DbConnection connection) : IWriter
{
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, CancellationToken cancel)
    {
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        var result = await write(connection, tx);
        await tx.CommitAsync(cancel);
        return result;
    }
}
