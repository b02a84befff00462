namespace Kavro.Tools;

/// <summary>How the benchmarks print their figures: spreads of runs and goals met or not.</summary>
public static class BenchReport
{
    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    public static string Spread(List<double> values, string unit = "ms") => $"{values.Min(),7:F2} / {Median(values),7:F2} / {values.Max(),7:F2} {unit}";

    public static void Goal(TextWriter output, bool met, string text) => output.WriteLine($"  [{(met ? "met" : "NOT met")}] {text}");
}
