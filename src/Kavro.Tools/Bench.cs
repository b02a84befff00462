using System.Globalization;

namespace Kavro.Tools;

/// <summary>
/// "./kavro bench [PART ...] [SCENE_MINUTES]": every part of the benchmark, or only the parts named;
/// the memory part stays SCENE_MINUTES in the shooting scene (five unless given). "sync" is the
/// recording part's offsets alone and is left out of the whole run, which has them already.
/// </summary>
public static class Bench
{
    public static int Run(IReadOnlyList<string> arguments, TextWriter output)
    {
        var minutes = MemoryBenchmark.DefaultSceneMinutes;
        var named = new List<string>();
        foreach (var a in arguments)
            if (double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
            else named.Add(a);
        (string Name, Func<int> Run)[] parts =
        [
            ("start", () => StartupBenchmark.Run(output)),
            ("body", () => BodyBenchmark.Run(output)),
            ("frames", () => FrameBudgetBenchmark.Run(output)),
            ("shooting", () => ShootingBenchmark.Run(output)),
            ("audio", () => AudioBenchmark.Run(output)),
            ("recording", () => RecordingBenchmark.Run(output)),
            ("export", () => ExportBenchmark.Run(output)),
            ("sync", () => RecordingBenchmark.RunSync(output)),
            ("memory", () => MemoryBenchmark.Run(output, minutes)),
        ];
        if (named.FirstOrDefault(n => parts.All(p => p.Name != n)) is { } unknown)
        {
            output.WriteLine($"bench: no part named \"{unknown}\" (parts: {string.Join(", ", parts.Select(p => p.Name))}; a number is the memory part's minutes in the scene)");
            return 2;
        }
        return parts.Where(p => named.Count == 0 ? p.Name != "sync" : named.Contains(p.Name)).Select(p => p.Run()).Max();
    }
}
