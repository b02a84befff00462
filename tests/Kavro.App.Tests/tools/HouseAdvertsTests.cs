/*
 * Has the advert maker write one-second clips into a temporary folder, then checks the result from
 * both ends. The index names the files, ffprobe tells the codecs and picture size of each, and the
 * server's own seeding code reads the same folder into a fresh database. The titles it stores must
 * be the titles in the index.
 */
using System.Diagnostics;
using System.Text.Json;
using Kavro.App.Tests.Support;
using Kavro.Platform.Rendering;
using Kavro.Server.Storage;
using Kavro.Tools;

namespace Kavro.App.Tests.Tools;

/// <summary>The advert maker, with one-second clips: what it writes is what the server seeds from.</summary>
public class HouseAdvertsTests
{
    [DisplayFact]
    public async Task Write_MakesThreeClipsWithPictureAndSound_AndAnIndexTheServerSeeds()
    {
        var folder = Directory.CreateTempSubdirectory("kavro-adverts-").FullName;
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, OffscreenGraphics.Run(() => HouseAdverts.Write(folder, output, seconds: 1f)));

            var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, HouseAdverts.IndexFile))).RootElement;
            var files = index.EnumerateArray().Select(e => e.GetProperty("file").GetString()!).ToList();
            // Counted after Distinct, so two entries that name the same file would fall short of
            // three.
            Assert.Equal(3, files.Distinct().Count());
            foreach (var file in files)
                Assert.Equal($"h264 {HouseAdverts.Width}x{HouseAdverts.Height},aac", Probe(Path.Combine(folder, file)));

            await using var db = new SqliteDatabase(Path.Combine(folder, "kavro.db"));
            // The tables have to exist before AdvertStore reads or writes them. The database lies
            // in the advert folder itself and is disposed when the try block ends, before the
            // finally deletes that folder.
            await new AccountStore(db, TimeProvider.System, 1000).MigrateAsync();
            var adverts = new AdvertStore(db, TimeProvider.System);
            var warnings = new List<string>();
            Assert.Equal(3, await HouseAdvertFolder.SeedAsync(adverts, folder, warnings.Add));
            Assert.Empty(warnings);
            // Both sides are sorted, so the order in which the store lists its adverts doesn't
            // matter.
            Assert.Equal(index.EnumerateArray().Select(e => e.GetProperty("title").GetString()).Order(),
                (await adverts.ListAsync()).Select(a => a.Title).Order());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Each stream's codec, with the picture's size.
    private static string Probe(string file)
    {
        var info = new ProcessStartInfo("ffprobe", ["-v", "error", "-show_entries", "stream=codec_name,width,height", "-of", "csv=p=0", file])
        {
            RedirectStandardOutput = true,
        };
        using var probe = Process.Start(info)!;
        // Output is read to its end before the wait, as ffprobe would block on a full pipe.
        var lines = probe.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        probe.WaitForExit();
        // A line of three fields, such as "h264,640,360", becomes "h264 640x360"; a sound stream
        // has no size, so its line is kept less any trailing commas.
        return string.Join(',', lines.Select(l => l.Split(',') is [var codec, var w, var h] ? $"{codec} {w}x{h}" : l.TrimEnd(',')));
    }
}
