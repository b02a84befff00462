using Kavro.App;

namespace Kavro.Tools;

/// <summary>The developers' commands over the application: previews, the house adverts, the icon and the benchmarks.</summary>
public static class ToolsProgram
{
    public static int Main(string[] args) => CommandLine.Dispatch(args, line => line.Command switch
    {
        "preview-body" => PreviewBody.Run(line.OutDir ?? "body-preview"),
        "preview-env" => PreviewEnvironments.Run(line.OutDir ?? "env-preview"),
        "make-adverts" => HouseAdverts.Run(line.OutDir ?? Path.Combine("assets", "adverts"), Console.Out),
        "make-icon" => AppIcon.Run(line.OutDir ?? Path.Combine("assets", "icon"), Console.Out),
        "bench" => new[] { BodyBenchmark.Run(Console.Out), FrameBudgetBenchmark.Run(Console.Out), ShootingBenchmark.Run(Console.Out), AudioBenchmark.Run(Console.Out), RecordingBenchmark.Run(Console.Out) }.Max(),
        _ => null,
    });
}
