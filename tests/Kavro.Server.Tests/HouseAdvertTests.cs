/*
 * Checks that the adverts in a folder are seeded into the database once and that a damaged folder
 * costs only its damaged part. HouseAdvertFolder.SeedAsync reads the folder's index, adds its
 * clips to an AdvertStore, reports problems through a callback and returns how many it added. One
 * test goes through a whole server and its HTTP replies, while the others call SeedAsync on a
 * migrated database. The class belongs to a collection, so xUnit does not run it in parallel with
 * other tests of that collection, as its tests clear and fill the adverts table. The program
 * ffprobe must be installed.
 */
using System.Diagnostics;
using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>The house adverts shipped beside the server: a fresh database gets them once, damaged ones are left out.</summary>
[Collection(AdvertsTable.Collection)]
public sealed class HouseAdvertTests
{
    /// <summary>
    /// Has to stay above Clip, which uses it: static fields are initialised in the order they are
    /// written.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "adverts");
    private static readonly byte[] Clip = File.ReadAllBytes(Path.Combine(Shipped, "farm-friends.mp4"));
    /// <summary>
    /// Starts as an MP4 file does but contains no streams, so it gets past the check of the file's
    /// start and is refused when ffprobe looks for a length.
    /// </summary>
    private static readonly byte[] Header = [0, 0, 0, 24, .. "ftypisom"u8.ToArray(), 0, 0, 2, 0];

    [Fact]
    public async Task AFreshServer_ServesTheThreeShippedAdverts_EachAClipWithPictureAndSound()
    {
        // Seeding is part of the server's start when HouseAdvertsFolder is set; the test itself
        // never calls it.
        await using var server = await TestServer.StartAsync(options: TestServer.DefaultOptions() with { HouseAdvertsFolder = Shipped });
        var adverts = new AdvertStore(server.Store.Database, TimeProvider.System);
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);

        var listed = await adverts.ListAsync();
        var reply = await server.PostAsync(device, (Protocol.FieldPlacement, AdvertStore.PlacementReward), (Protocol.FieldType, Protocol.TypeGetAdvert));
        var video = await server.Http.GetByteArrayAsync(reply.Data.GetProperty("video").GetString());

        // Sorted, so the test does not depend on the order in which the store lists them.
        Assert.Equal(["A Christmas Party", "Dance-off in the City", "Friends on the Farm"], listed.Select(a => a.Title).Order());
        // Any of the three may be served, so the title is checked against the list instead of one
        // fixed name.
        Assert.Contains(reply.Data.GetProperty("title").GetString(), listed.Select(a => a.Title));
        Assert.True(AdvertVideo.LooksLikeMp4(video));
        // Each kept with its own length, which its award waits for.
        Assert.All(listed, a => Assert.Equal(7.0, a.Length!.Value.TotalSeconds, 1));
        foreach (var file in Directory.GetFiles(Shipped, "*.mp4"))
            Assert.Equal("video h264 640x360,audio aac", Streams(file));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task Seeding_HappensOnce_SoAnOperatorsRemovalStaysRemoved(string backend)
    {
        await using var db = TestBackend.Open(backend);
        // The account store's migration also creates the adverts and seeds tables, so it comes
        // before either is used.
        await new AccountStore(db, TimeProvider.System, 1000).MigrateAsync();
        var adverts = new AdvertStore(db, TimeProvider.System);
        await using var connection = await db.OpenAsync(CancellationToken.None);
        await using (var clear = connection.CreateCommand())
        {
            // The PostgreSQL test database is shared; its earlier seed and adverts go first.
            clear.CommandText = "DELETE FROM seeds; DELETE FROM adverts";
            await clear.ExecuteNonQueryAsync();
        }
        var warnings = new List<string>();

        var first = await HouseAdvertFolder.SeedAsync(adverts, Shipped, warnings.Add);
        // Empties the table before seeding again. If seeding went by whether adverts exist, it
        // would bring all three back; the record in the seeds table is what makes the second call
        // add 0.
        foreach (var advert in await adverts.ListAsync()) await adverts.RemoveAsync(advert.Id);
        var again = await HouseAdvertFolder.SeedAsync(adverts, Shipped, warnings.Add);

        Assert.Equal((3, 0), (first, again));
        Assert.Empty(await adverts.ListAsync());
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Name of the case, index text (null for no index file), clips to write, and a fragment of the
    /// expected warning. Where a bad entry stands beside a sound one titled "In", the case also
    /// shows that the sound one is still added.
    /// </summary>
    public static TheoryData<string, string?, string[], string> Damaged => new()
    {
        { "no index", null, [], "missing" },
        { "index not JSON", "not json", [], "cannot be read" },
        { "index of wrong types", """{"file":"a.mp4"}""", [], "cannot be read" },
        { "entry without a title", """[{"file":"a.mp4"}]""", ["a.mp4"], "cannot be read" },
        { "a path out of the folder", """[{"file":"../a.mp4","title":"Out"},{"file":"a.mp4","title":"In"}]""", ["a.mp4"], "\"../a.mp4\" left out" },
        { "a missing clip", """[{"file":"gone.mp4","title":"Gone"},{"file":"a.mp4","title":"In"}]""", ["a.mp4"], "\"gone.mp4\" left out" },
        { "not an MP4 file", """[{"file":"b.mp4","title":"Text"},{"file":"a.mp4","title":"In"}]""", ["a.mp4"], "\"b.mp4\" left out: not an MP4" },
        { "no length ffprobe can read", """[{"file":"c.mp4","title":"Header"},{"file":"a.mp4","title":"In"}]""", ["a.mp4"],
            "\"c.mp4\" left out: not a video ffprobe can read" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public async Task ADamagedFolder_LeavesOutWhatIsWrong_WithAWarning(string why, string? index, string[] clips, string warning)
    {
        var folder = Directory.CreateTempSubdirectory("kavro-house-").FullName;
        if (index != null) await File.WriteAllTextAsync(Path.Combine(folder, HouseAdvertFolder.IndexFile), index);
        foreach (var clip in clips) await File.WriteAllBytesAsync(Path.Combine(folder, clip), Clip);
        // Both bad files are written in every case, but they matter only where the index names
        // them.
        await File.WriteAllTextAsync(Path.Combine(folder, "b.mp4"), "just some text here");
        await File.WriteAllBytesAsync(Path.Combine(folder, "c.mp4"), Header);
        await using var db = TestBackend.Open("sqlite");
        await new AccountStore(db, TimeProvider.System, 1000).MigrateAsync();
        var adverts = new AdvertStore(db, TimeProvider.System);
        var warnings = new List<string>();

        await HouseAdvertFolder.SeedAsync(adverts, folder, warnings.Add);

        // One matching warning is enough; on failure the message shows the case and all warnings
        // received.
        Assert.True(warnings.Any(w => w.Contains(warning, StringComparison.Ordinal)), $"{why}: {string.Join(" | ", warnings)}");
        // The expected result is read off the index itself: a case that lists the title "In" keeps
        // that one advert, and the others keep none.
        var expected = index != null && index.Contains("\"In\"", StringComparison.Ordinal) ? new[] { "In" } : [];
        Assert.Equal(expected, (await adverts.ListAsync()).Select(a => a.Title));
        Directory.Delete(folder, recursive: true);
    }

    // The kinds of a file's streams, as ffprobe names them.
    private static string Streams(string file)
    {
        // Needs ffprobe on the path. It prints one line a stream in its own field order, codec
        // before type, whatever the order asked for.
        var info = new ProcessStartInfo("ffprobe", ["-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height", "-of", "csv=p=0", file])
        {
            RedirectStandardOutput = true,
        };
        using var probe = Process.Start(info)!;
        // Reads to the end before waiting for the exit; the other way round, a full pipe would
        // block ffprobe and the wait would never end.
        var lines = probe.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        probe.WaitForExit();
        // Four fields are a video, "h264,video,640,360" becoming "video h264 640x360", and two a
        // sound, "aac,audio" becoming "audio aac". Other lines stay as they are, so they show up
        // in the failed comparison.
        return string.Join(',', lines.Select(l => l.Split(',') is [var codec, var type, var w, var h] ? $"{type} {codec} {w}x{h}" : l.Split(',') is [var c, var t] ? $"{t} {c}" : l));
    }
}
