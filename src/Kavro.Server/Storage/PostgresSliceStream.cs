using Npgsql;

namespace Kavro.Server.Storage;

/// <summary>
/// A BYTEA value read a slice at a time with substr (PostgreSQL fetches only the slice of a value kept
/// out of line); one slice is kept, since a reader asks for much less at a time. <paramref name="sql"/> reads
/// one slice, with the parameters @id, @from (1-based) and @count.
/// </summary>
internal sealed class PostgresSliceStream(NpgsqlDataSource source, string sql, string id, long length) : StoredBytesStream(length)
{
    private const int SliceBytes = 1 << 20;
    private byte[] slice = [];
    private long sliceStart;

    protected override async ValueTask<int> ReadAtAsync(long at, Memory<byte> buffer, CancellationToken cancel)
    {
        if (at < sliceStart || at >= sliceStart + slice.Length)
        {
            await using var command = source.CreateCommand(sql);
            command.Parameters.AddWithValue("id", id);
            command.Parameters.AddWithValue("from", (int)at + 1);
            command.Parameters.AddWithValue("count", SliceBytes);
            slice = await command.ExecuteScalarAsync(cancel) as byte[] ?? throw new IOException($"the stored value of {id} is gone");
            sliceStart = at;
            if (slice.Length == 0) throw new IOException($"the stored value of {id} ended early");
        }
        var available = slice.AsMemory((int)(at - sliceStart));
        var count = Math.Min(available.Length, buffer.Length);
        available[..count].CopyTo(buffer);
        return count;
    }
}
