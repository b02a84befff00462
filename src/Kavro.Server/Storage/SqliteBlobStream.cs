using Microsoft.Data.Sqlite;

namespace Kavro.Server.Storage;

/// <summary>A BLOB read through SQLite's incremental blob reader, which pages in only what is read; owns its connection.</summary>
internal sealed class SqliteBlobStream(SqliteConnection connection, SqliteBlob blob) : StoredBytesStream(blob.Length)
{
    protected override ValueTask<int> ReadAtAsync(long at, Memory<byte> buffer, CancellationToken cancel)
    {
        blob.Position = at;
        return ValueTask.FromResult(blob.Read(buffer.Span));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            blob.Dispose();
            connection.Dispose();
        }
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await blob.DisposeAsync();
        await connection.DisposeAsync();
        await base.DisposeAsync();
    }
}
