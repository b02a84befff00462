using System.Security.Cryptography;
using static Kavro.Server.Storage.AccountStore;

namespace Kavro.Server.Storage;

/// <summary>One house advert as the operator sees it.</summary>
public sealed record Advert(string Id, string Title, long Bytes, long AddedAtMs);

/// <summary>An advert handed to a device, with the ticket its award must bring back.</summary>
public sealed record ServedAdvert(string Id, string Title, string Ticket);

/// <summary>
/// The house adverts and the tickets that tie an award to an advert this server served to that
/// device: a ticket pays once, within its lifetime, for the placement it was served for.
/// </summary>
public sealed class AdvertStore(Database db, TimeProvider clock)
{
    public const string PlacementReward = "rewardedVideo";
    public const string PlacementWheel = "rewardedvideowheel";
    public const string PlacementInterstitial = "InterstitialAd";
    public static readonly TimeSpan TicketLifetime = TimeSpan.FromHours(1);

    /// <summary>The largest advert file taken: house adverts are short clips.</summary>
    public const long MaxVideoBytes = 64L << 20;

    /// <summary>An MP4 file opens with a box whose type is "ftyp".</summary>
    public static bool LooksLikeMp4(byte[] video) => video.Length >= 12 && video.AsSpan(4, 4).SequenceEqual("ftyp"u8);

    public static bool IsPlacement(string name) => name is PlacementReward or PlacementWheel or PlacementInterstitial;

    /// <summary>What a ticket of a placement may pay: 3 for the credit advert, 1 to 3 for the wheel.</summary>
    public static bool Pays(string placement, long amount) => placement switch
    {
        PlacementReward => amount == 3,
        PlacementWheel => amount is >= 1 and <= 3,
        _ => false,
    };

    public async Task<string> AddAsync(string title, byte[] video, CancellationToken cancel = default)
    {
        var id = NewId();
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await Execute(connection, null, "INSERT INTO adverts (id, title, video, added_at) VALUES (@id, @title, @video, @now)", cancel,
            ("@id", id), ("@title", title), ("@video", video), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return id;
    }

    public async Task<bool> IsSeededAsync(string seed, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return await Scalar(connection, null, "SELECT 1 FROM seeds WHERE name = @name", cancel, ("@name", seed)) is not null;
    }

    /// <summary>
    /// Adds the adverts under the seed's name unless that seed was put in before (by this server or another
    /// starting beside it), all in one transaction; how many were added.
    /// </summary>
    public async Task<int> SeedAsync(string seed, IReadOnlyList<(string Title, byte[] Video)> videos, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        if (await Execute(connection, tx, "INSERT INTO seeds (name, seeded_at) VALUES (@name, @now) ON CONFLICT (name) DO NOTHING", cancel,
                ("@name", seed), ("@now", now)) == 0)
            return 0;
        foreach (var (title, video) in videos)
            await Execute(connection, tx, "INSERT INTO adverts (id, title, video, added_at) VALUES (@id, @title, @video, @now)", cancel,
                ("@id", NewId()), ("@title", title), ("@video", video), ("@now", now));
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
        return await Query(connection, null, "SELECT id, title, LENGTH(video), added_at FROM adverts ORDER BY added_at, id",
            r => new Advert(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)), cancel);
    }

    public async Task<byte[]?> VideoAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return await Scalar(connection, null, "SELECT video FROM adverts WHERE id = @id", cancel, ("@id", id)) as byte[];
    }

    /// <summary>A random advert for a known device, with a fresh ticket; null when there is no advert or no such device.</summary>
    public async Task<ServedAdvert?> ServeAsync(string device, string placement, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        if (await Scalar(connection, tx, "SELECT 1 FROM devices WHERE device = @device", cancel, ("@device", device)) is null) return null;
        var advert = (await Query(connection, tx, "SELECT id, title FROM adverts ORDER BY RANDOM() LIMIT 1",
            r => (Id: r.GetString(0), Title: r.GetString(1)), cancel)).SingleOrDefault();
        if (advert.Id is null) return null;
        var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await Execute(connection, tx, "DELETE FROM advert_tickets WHERE issued_at < @expired", cancel,
            ("@expired", now - (long)TicketLifetime.TotalMilliseconds));
        await Execute(connection, tx,
            "INSERT INTO advert_tickets (ticket, device, placement, issued_at) VALUES (@ticket, @device, @placement, @now)", cancel,
            ("@ticket", ticket), ("@device", device), ("@placement", placement), ("@now", now));
        await tx.CommitAsync(cancel);
        return new ServedAdvert(advert.Id, advert.Title, ticket);
    }
}
