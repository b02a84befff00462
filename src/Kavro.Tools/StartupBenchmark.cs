using System.Diagnostics;
using Kavro.App;
using Kavro.App.Backend;

namespace Kavro.Tools;

/// <summary>
/// Prints how long the whole program takes from its process start to an interactive Home (the panel
/// shown and the busy overlay gone), on a fresh data folder (first start, the first-open wait
/// included) and on one already registered (returning start), interleaved with its anchor: a
/// minimal raylib program that opens a window, draws one frame and closes.
/// </summary>
public static class StartupBenchmark
{
    /// <summary>The command that runs the anchor program.</summary>
    public const string AnchorCommand = "bench-anchor";
    public const double ReturningGoalSeconds = 1.5;
    public const double FirstGoalSeconds = 3.5;
    private const int Runs = 3;
    private const string Interactive = "ok   2:";

    public static int Run(TextWriter output)
    {
        if (Environment.GetEnvironmentVariable(LocalServer.ProgramVariable) == null)
        {
            output.WriteLine($"start-up: skipped (the server program is not named in {LocalServer.ProgramVariable}; ./kavro bench names it)");
            return 0;
        }
        List<double> anchor = [], first = [], returning = [], returningWithQuit = [];
        for (var run = 0; run < Runs; run++)
        {
            anchor.Add(Time(AnchorProgram(), null).Exited);
            var folder = Directory.CreateTempSubdirectory("kavro-bench-start-").FullName;
            try
            {
                var opened = Time(Program(folder, returning: false), Interactive);
                var again = Time(Program(folder, returning: true), Interactive);
                if (opened.Interactive is not { } f || again.Interactive is not { } r)
                {
                    output.WriteLine("start-up: the program did not reach its interactive Home");
                    return 1;
                }
                first.Add(f);
                returning.Add(r);
                returningWithQuit.Add(again.Exited);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        output.WriteLine($"Start-up from process start to an interactive Home (Home shown, busy overlay gone), {Runs} interleaved runs, min / median / max:");
        output.WriteLine($"  anchor: raylib open-draw-close  {BenchReport.Spread(anchor, "s")}");
        output.WriteLine($"  returning start                 {BenchReport.Spread(returning, "s")} ({BenchReport.Median(returning) / BenchReport.Median(anchor):F1}x the anchor; " +
                         $"with the quit {BenchReport.Median(returningWithQuit):F2} s)");
        output.WriteLine($"  first start                     {BenchReport.Spread(first, "s")} (the 2 s first-open wait included)");
        BenchReport.Goal(output, BenchReport.Median(returning) <= ReturningGoalSeconds,
            $"returning start within {ReturningGoalSeconds:F1} s: {BenchReport.Median(returning):F2} s (anchor {BenchReport.Median(anchor):F2} s)");
        BenchReport.Goal(output, BenchReport.Median(first) <= FirstGoalSeconds,
            $"first start within {FirstGoalSeconds:F1} s: {BenchReport.Median(first):F2} s (anchor {BenchReport.Median(anchor):F2} s)");
        return 0;
    }

    private static ProcessStartInfo AnchorProgram() => Start(typeof(StartupBenchmark).Assembly.Location, AnchorCommand);

    // The returning start's script is the first start's minus the welcome, which only a first start shows.
    // The first session lasts until the editor's icons are drawn, as any real one does, so that the
    // returning start finds them kept.
    private static ProcessStartInfo Program(string folder, bool returning)
    {
        var script = Path.Combine(folder, returning ? "returning.kscript" : "first.kscript");
        File.WriteAllLines(script, returning
            ? ["expect-active Canvas/Home", "expect-inactive PopupCanvas/LoaderUI", "quit"]
            : ["expect-active Canvas/Home", "expect-inactive PopupCanvas/LoaderUI", "expect-active PopupCanvas/CongDialog",
               "click PopupCanvas/CongDialog/PopupDialog/BottomView/Button", "expect-inactive PopupCanvas/CongDialog",
               "expect-inactive PartIcons", "quit"]);
        return Start(typeof(KavroApp).Assembly.Location, "--data-dir", Path.Combine(folder, "data"), "--script", script);
    }

    private static ProcessStartInfo Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    // Seconds from the process start to the line that starts with marker, and to its exit.
    private static (double? Interactive, double Exited) Time(ProcessStartInfo start, string? marker)
    {
        var watch = Stopwatch.StartNew();
        using var program = Process.Start(start)!;
        program.ErrorDataReceived += (_, _) => { };
        program.BeginErrorReadLine();
        double? at = null;
        while (program.StandardOutput.ReadLine() is { } line)
            if (at == null && marker != null && line.StartsWith(marker, StringComparison.Ordinal)) at = watch.Elapsed.TotalSeconds;
        program.WaitForExit();
        return (at, watch.Elapsed.TotalSeconds);
    }
}
