/*
 * Maps the command word parsed by CommandLine.Dispatch to one tool's entry point; the preview,
 * advert and icon tools fall back to a folder relative to the working directory when OutDir is
 * null, and an unknown word hands null back to Dispatch.
 */
using Kavro.App;
using Kavro.Platform.Rendering;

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
        "bench" => Bench.Run(line.Arguments, Console.Out),
        StartupBenchmark.AnchorCommand => BaselineWindow.OpenDrawClose(),
        _ => null,
    });
}
