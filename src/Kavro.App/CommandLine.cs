/*
 * Turns the raw arguments into one immutable record and derives the process's exit code from it.
 * Program.Main gives Dispatch the arguments and a delegate; Dispatch parses them, answers --help
 * and --version itself and leaves the rest to the delegate. A null from the delegate and a failed
 * parse end on the same path. Parse gives back either a line or a message, with the other one
 * null. A line whose first word is "prefs" goes to PrefsCommand in Main before any of this runs.
 */
using System.Globalization;

namespace Kavro.App;

/// <summary>The program's command line: a command (run by default) and its options.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option has to be added in both, and the
    /// 1280x720 here repeats the defaults of Width and Height.
    /// </summary>
    public const string Usage = """
        Usage: ./kavro [options]                 open Kavro (with a local server unless --server is given)
               ./kavro test [dotnet test options] build, then run every test
               ./kavro server [...]              the Kavro server: run, admin, bench (./kavro server --help)
               ./kavro prefs get KEY [options]   print a stored preference's value (its store on stderr)
               ./kavro preview-body --out DIR    render the character parts to PNG files
               ./kavro preview-env --out DIR     render the shooting places to PNG files
               ./kavro make-adverts [--out DIR]  make the server's three house adverts (default assets/adverts)
               ./kavro make-icon [--out DIR]     draw the program's icon, kavro.png (default assets/icon)
               ./kavro package                   build the installable .deb and .tar.gz (in .build/package)
               ./kavro bench [PART ...] [MIN]    print start-up, frame-time, dressing and memory figures
                                                 (only the PARTs named; MIN minutes in a scene, default 5)

        Options:
          --data-dir DIR        folder for saved characters, videos and logs
                                (default $XDG_DATA_HOME/kavro or ~/.local/share/kavro)
          --windowed WxH        window size in pixels (default 1280x720)
          --screenshot FILE     write a PNG of the window's last frame, then quit
          --quit-after SECONDS  quit after this many seconds
          --script FILE         run an automation script of one command per line
          --server URL          use this Kavro server instead of starting a local one
          --out DIR             output folder (preview-body, preview-env, make-adverts, make-icon)
          --version             print the version
          --help                show this help
        """;

    /// <summary>
    /// Stays "run" when the line holds options only, so "--windowed 800x600" alone still opens the
    /// window.
    /// </summary>
    public string Command { get; init; } = "run";
    /// <summary>
    /// The words after the command, in their order; options and their values are taken out wherever
    /// they stand.
    /// </summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
    /// <summary>
    /// Null here and in the other optional values means the option was not given; Program starts a
    /// local server for a null ServerUrl and runs no script for a null ScriptPath.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// The minimum of 320x240 is checked in Parse only, so a record built directly can hold any
    /// size.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? ScreenshotPath { get; init; }
    public float? QuitAfter { get; init; }
    public string? ScriptPath { get; init; }
    public string? ServerUrl { get; init; }
    public string? OutDir { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>
    /// Runs the command that <paramref name="run"/> knows (null for one it does not) and gives its exit
    /// code; --help prints the usage and gives 0, a wrong line or an unknown command says so with the usage and gives 2.
    /// </summary>
    public static int Dispatch(IReadOnlyList<string> args, Func<CommandLine, int?> run)
    {
        // One wrong argument leaves line null, so "--help --bogus" fails both patterns below and
        // ends with the error and 2, not the help.
        var (line, error) = Parse(args);
        if (line is { Help: true })
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (line is { Version: true })
        {
            Console.WriteLine($"Kavro {KavroApp.Version}");
            return 0;
        }
        var code = line == null ? null : run(line);
        if (code != null) return code.Value;
        // error is null only when the line was parsed, so line! is reached just for a command that
        // run answered with null.
        Console.Error.WriteLine(error ?? $"Unknown command \"{line!.Command}\".");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Parses the arguments; a message instead of a result when they are wrong.</summary>
    public static (CommandLine? Line, string? Error) Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        var positional = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Advances the loop's own i, so the loop does not read the value again as an argument.
            // The next argument is taken whatever it looks like: "--out --help" sets OutDir to
            // "--help".
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value.");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help" or "-h": line = line with { Help = true }; break;
                    case "--version": line = line with { Version = true }; break;
                    case "--data-dir": line = line with { DataDir = Value() }; break;
                    case "--screenshot": line = line with { ScreenshotPath = Value() }; break;
                    case "--script": line = line with { ScriptPath = Value() }; break;
                    case "--server": line = line with { ServerUrl = Value() }; break;
                    case "--out": line = line with { OutDir = Value() }; break;
                    case "--quit-after":
                        var v = Value();
                        // The invariant culture makes "2.5" mean the same under a locale that
                        // writes a decimal comma.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0)
                            return (null, $"--quit-after needs a positive number of seconds, not \"{v}\".");
                        line = line with { QuitAfter = s };
                        break;
                    case "--windowed":
                        var size = Value();
                        var parts = size.Split('x', 'X');
                        // "800X600" passes; "800" (one part), "800x600x2" (three parts) and
                        // "300x600" (too narrow) are refused.
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240)
                            return (null, $"--windowed needs a size like 1280x720 (at least 320x240), not \"{size}\".");
                        line = line with { Width = w, Height = h };
                        break;
                    default:
                        // Only a double dash marks an unknown option; "-x" counts as a word and,
                        // standing first, becomes the command.
                        if (a.StartsWith("--", StringComparison.Ordinal)) return (null, $"Unknown option {a}.");
                        positional.Add(a);
                        break;
                }
            }
            catch (FormatException e)
            {
                // A missing value, thrown by Value, reaches the caller as a message just like a
                // malformed one.
                return (null, e.Message);
            }
        }
        // "make-icon --out icons extra" gives Command "make-icon", Arguments ["extra"] and OutDir
        // "icons".
        if (positional.Count > 0) line = line with { Command = positional[0], Arguments = positional.Skip(1).ToList() };
        return (line, null);
    }
}
