using System.Globalization;
using static Kavro.Server.Storage.AccountStore;

namespace Kavro.Server.Storage;

/// <summary>One message of the push topic: an inbox title and its action ("yt" video, "app" page, or "normal").</summary>
public sealed record PushMessage(long Id, string Title, string Type, string Url, long SentAtMs);

/// <summary>
/// The messages of the one push topic, kept in the database so every server instance and every
/// device that was away can read what it missed since the last id it saw.
/// </summary>
public sealed class PushStore(Database db, TimeProvider clock)
{
    public const int MaxTitleLength = 120;
    /// <summary>A device that was away longer gets only this many of the newest messages it missed.</summary>
    public const int MaxBacklog = 100;
    /// <summary>The notification channel of new messages, where the database has them.</summary>
    private const string Channel = "kavro_push";

    public async Task<PushMessage> SendAsync(string title, string type, string url, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        var id = Convert.ToInt64(await Scalar(connection, tx,
            "INSERT INTO push_messages (title, type, url, sent_at) VALUES (@title, @type, @url, @now) RETURNING id", cancel,
            ("@title", title), ("@type", type), ("@url", url), ("@now", now)), CultureInfo.InvariantCulture);
        // Delivered at the commit, so a server that hears it reads the message.
        if (db.NotifySql(Channel) is { } notify) await Execute(connection, tx, notify, cancel);
        await tx.CommitAsync(cancel);
        return new PushMessage(id, title, type, url, now);
    }

    /// <summary>
    /// Calls <paramref name="heard"/> once listening began and whenever a message is sent, by any process on
    /// this database, until cancelled or the connection fails; only where <see cref="CanListen"/>.
    /// </summary>
    public Task ListenAsync(Func<Task> heard, CancellationToken cancel) => db.ListenAsync(Channel, heard, cancel);

    public bool CanListen => db.CanListen;

    /// <summary>The id of the newest message, 0 when none was sent.</summary>
    public async Task<long> LatestIdAsync(CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return Convert.ToInt64(await Scalar(connection, null, "SELECT COALESCE(MAX(id), 0) FROM push_messages", cancel) ?? 0L,
            CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The messages after <paramref name="afterId"/>, oldest first: at most the newest
    /// <paramref name="limit"/> of them (a device that was away), or with <paramref name="oldestFirst"/>
    /// the oldest <paramref name="limit"/> (a listener reading on, which skips nothing).
    /// </summary>
    public async Task<IReadOnlyList<PushMessage>> SinceAsync(long afterId, int limit = MaxBacklog, bool oldestFirst = false,
        CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        var rows = await Query(connection, null,
            $"SELECT id, title, type, url, sent_at FROM push_messages WHERE id > @after ORDER BY id {(oldestFirst ? "ASC" : "DESC")} LIMIT @limit",
            Read, cancel, ("@after", afterId), ("@limit", limit));
        if (!oldestFirst) rows.Reverse();
        return rows;
    }

    private static PushMessage Read(System.Data.Common.DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4));
}
