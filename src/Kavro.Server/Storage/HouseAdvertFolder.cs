using System.Text.Json;

namespace Kavro.Server.Storage;

/// <summary>
/// The house adverts shipped beside the server: "adverts.json" lists each clip's file and title. A fresh
/// database gets them once, at its first start; an operator's later removals stay removed.
/// </summary>
public static class HouseAdvertFolder
{
    public const string IndexFile = "adverts.json";
    public const string SeedName = "house-adverts";

    /// <summary>
    /// Seeds the adverts of <paramref name="folder"/> unless this database had them once; how many were added.
    /// A missing or damaged index or clip is told to <paramref name="warn"/> and left out, never fatal.
    /// </summary>
    public static async Task<int> SeedAsync(AdvertStore adverts, string folder, Action<string> warn, CancellationToken cancel = default)
    {
        if (await adverts.IsSeededAsync(SeedName, cancel)) return 0;
        var index = Path.Combine(folder, IndexFile);
        if (!File.Exists(index))
        {
            warn($"no house adverts: {index} is missing");
            return 0;
        }
        var clips = new List<(string Title, AdvertVideo Video)>();
        try
        {
            using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(index, cancel));
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                var file = entry.GetProperty("file").GetString() ?? "";
                var title = entry.GetProperty("title").GetString() ?? "";
                // Only a plain name of a clip in the folder itself.
                if (file.Length == 0 || Path.GetFileName(file) != file)
                {
                    warn($"house advert \"{file}\" left out: not the name of a clip in {folder}");
                    continue;
                }
                try
                {
                    clips.Add((title.Trim(), await AdvertVideo.ReadAsync(Path.Combine(folder, file), cancel)));
                }
                catch (InvalidDataException e)
                {
                    warn($"house advert \"{file}\" left out: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            warn($"no house adverts: {index} cannot be read ({e.Message})");
            return 0;
        }
        return clips.Count == 0 ? 0 : await adverts.SeedAsync(SeedName, clips, cancel);
    }
}
