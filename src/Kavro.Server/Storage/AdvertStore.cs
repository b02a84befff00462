using System.Data.Common;
using System.Security.Cryptography;
using static Kavro.Server.Storage.AccountStore;

namespace Kavro.Server.Storage;

/// <summary>One house advert as the operator sees it.</summary>
public sealed record Advert(string Id, string Title, long Bytes, TimeSpan? Length, long AddedAtMs);

/// <summary>
/// An advert handed to a device, with the ticket its award must bring back; for the wheel also the
/// sector the server drew, whose amount the ticket pays.
/// </summary>
public sealed record ServedAdvert(string Id, string Title, string Ticket, int? Sector);

/// <summary>
/// The house adverts and the tickets that tie an award to an advert this server served to that
/// device. A device holds at most one open ticket per placement (serving again replaces it); a ticket
/// pays once, what its placement (or the wheel's sector) pays, from the advert's own length after it
/// was served until its lifetime is over. Spent, replaced and expired tickets are removed.
/// </summary>
public sealed class AdvertStore(Database db, TimeProvider clock)
{
    public const string PlacementReward = "rewardedVideo";
    public const string PlacementWheel = "rewardedvideowheel";
    public const string PlacementInterstitial = "InterstitialAd";
    public static readonly TimeSpan TicketLifetime = TimeSpan.FromHours(1);

    /// <summary>What the credit advert pays.</summary>
    public const long RewardCredits = 3;

    /// <summary>What each of the wheel's eight sectors pays; sector 4 pays nothing.</summary>
    public static readonly IReadOnlyList<long> WheelSectorCredits = [3, 1, 2, 3, 0, 2, 1, 2];

    public static bool IsPlacement(string name) => name is PlacementReward or PlacementWheel or PlacementInterstitial;

    public async Task<string> AddAsync(string title, AdvertVideo video, CancellationToken cancel = default)
    {
        var id = NewId();
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await InsertAsync(connection, null, id, title, video, clock.GetUtcNow().ToUnixTimeMilliseconds(), cancel);
        return id;
    }

    private static Task<int> InsertAsync(DbConnection connection, DbTransaction? tx, string id, string title, AdvertVideo video,
        long now, CancellationToken cancel) =>
        Execute(connection, tx, "INSERT INTO adverts (id, title, video, length_ms, added_at) VALUES (@id, @title, @video, @length, @now)",
            cancel, ("@id", id), ("@title", title), ("@video", video.Bytes), ("@length", (long)video.Length.TotalMilliseconds), ("@now", now));

    public async Task<bool> IsSeededAsync(string seed, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return await Scalar(connection, null, "SELECT 1 FROM seeds WHERE name = @name", cancel, ("@name", seed)) is not null;
    }

    /// <summary>
    /// Adds the adverts under the seed's name unless that seed was put in before (by this server or another
    /// starting beside it), all in one transaction; how many were added.
    /// </summary>
    public async Task<int> SeedAsync(string seed, IReadOnlyList<(string Title, AdvertVideo Video)> videos, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        if (await Execute(connection, tx, "INSERT INTO seeds (name, seeded_at) VALUES (@name, @now) ON CONFLICT (name) DO NOTHING", cancel,
                ("@name", seed), ("@now", now)) == 0)
            return 0;
        foreach (var (title, video) in videos) await InsertAsync(connection, tx, NewId(), title, video, now, cancel);
        await tx.CommitAsync(cancel);
        return videos.Count;
    }

    public async Task<bool> RemoveAsync(string id, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        return await Execute(connection, null, "DELETE FROM adverts WHERE id = @id", cancel, ("@id", id)) == 1;
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));

    public async Task<IReadOnlyList<Advert>> ListAsync(CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return await Query(connection, null, "SELECT id, title, LENGTH(video), length_ms, added_at FROM adverts ORDER BY added_at, id",
            r => new Advert(r.GetString(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : TimeSpan.FromMilliseconds(r.GetInt64(3)),
                r.GetInt64(4)), cancel);
    }

    /// <summary>The advert's video as a seekable read-only stream that reads storage in chunks; null when there is no such advert.</summary>
    public ValueTask<Stream?> OpenVideoAsync(string id, CancellationToken cancel = default) =>
        db.OpenBytesAsync("adverts", "video", id, cancel);

    /// <summary>
    /// Measures the adverts put in before lengths were kept (by ffprobe, from a copy in the temp folder); one
    /// ffprobe cannot read is told to <paramref name="warn"/> and is not served, since its award could not wait for it.
    /// </summary>
    public async Task MeasureAsync(Action<string> warn, CancellationToken cancel = default)
    {
        List<string> unmeasured;
        await using (var connection = await db.OpenAsync(cancel))
            unmeasured = await Query(connection, null, "SELECT id FROM adverts WHERE length_ms IS NULL", r => r.GetString(0), cancel);
        foreach (var id in unmeasured)
        {
            // A name of its own: two servers in one process (or one measuring twice at once) never share a copy.
            var copy = Path.Combine(Path.GetTempPath(), $"kavro-advert-{id}-{Guid.NewGuid():N}.mp4");
            TimeSpan? length;
            try
            {
                await using (var video = await OpenVideoAsync(id, cancel))
                {
                    if (video is null) continue;
                    await using var file = File.Create(copy);
                    await video.CopyToAsync(file, cancel);
                }
                length = await AdvertVideo.LengthOfAsync(copy, cancel);
            }
            finally { File.Delete(copy); }
            if (length is null)
            {
                warn($"advert {id} is not served: ffprobe cannot read its length (remove it with \"admin ads remove {id}\")");
                continue;
            }
            using var writing = await db.EnterWriteAsync(cancel);
            await using var connection = await db.OpenAsync(cancel);
            await Execute(connection, null, "UPDATE adverts SET length_ms = @length WHERE id = @id", cancel,
                ("@id", id), ("@length", (long)length.Value.TotalMilliseconds));
        }
    }

    /// <summary>
    /// A random measured advert for a known device, with a fresh ticket that replaces the device's open
    /// ticket of this placement; null when there is no advert or no such device.
    /// </summary>
    public async Task<ServedAdvert?> ServeAsync(string device, string placement, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        if (await Scalar(connection, tx, "SELECT 1 FROM devices WHERE device = @device", cancel, ("@device", device)) is null) return null;
        var advert = (await Query(connection, tx,
            "SELECT id, title, length_ms FROM adverts WHERE length_ms IS NOT NULL ORDER BY RANDOM() LIMIT 1",
            r => (Id: r.GetString(0), Title: r.GetString(1), LengthMs: r.GetInt64(2)), cancel)).SingleOrDefault();
        if (advert.Id is null) return null;
        var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        int? sector = placement == PlacementWheel ? RandomNumberGenerator.GetInt32(WheelSectorCredits.Count) : null;
        var pays = placement switch
        {
            PlacementReward => RewardCredits,
            PlacementWheel => WheelSectorCredits[sector!.Value],
            _ => 0,
        };
        await Execute(connection, tx, "DELETE FROM advert_tickets WHERE issued_at < @expired", cancel,
            ("@expired", now - (long)TicketLifetime.TotalMilliseconds));
        await Execute(connection, tx,
            """
            INSERT INTO advert_tickets (device, placement, ticket, pays, issued_at, payable_at)
            VALUES (@device, @placement, @ticket, @pays, @now, @payable)
            ON CONFLICT (device, placement) DO UPDATE SET ticket = excluded.ticket, pays = excluded.pays,
                issued_at = excluded.issued_at, payable_at = excluded.payable_at
            """, cancel, ("@ticket", ticket), ("@device", device), ("@placement", placement), ("@pays", pays), ("@now", now),
            ("@payable", now + advert.LengthMs));
        await tx.CommitAsync(cancel);
        return new ServedAdvert(advert.Id, advert.Title, ticket, sector);
    }
}
