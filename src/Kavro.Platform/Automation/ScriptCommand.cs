/*
 * Turns the text of an automation script into a checked list of commands before any of them runs.
 * Parse takes each line through a verb lookup, a split into arguments, an argument count and a
 * check of the values, and keeps a command only when all four pass. Faults are gathered across the
 * whole script, so one exception reports every bad line and no partial list is returned.
 * ScriptDriver later reads the arguments by index and parses the numbers and keys again, relying
 * on these checks.
 */
namespace Kavro.Platform.Automation;

/// <summary>One line of an automation script: the verb, its arguments and where it stood.</summary>
public sealed record ScriptCommand(int Line, string Verb, IReadOnlyList<string> Args, string Text)
{
    /// <summary>
    /// Verbs and how many arguments each takes (min, max). Any argument may be "quoted" to hold
    /// spaces; the last one, unquoted, takes the rest of the line.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> Verbs = new Dictionary<string, (int, int)>
    {
        // A verb added here also needs a case in ScriptDriver.Execute, whose switch has no
        // default: without one the step would do nothing and still print ok. The maximum also
        // steers Split, since it decides which argument takes the rest of the line.
        ["click"] = (1, 1), ["press"] = (1, 1), ["release"] = (1, 1), ["drag"] = (3, 3),
        ["toggle"] = (2, 2), ["type"] = (2, 2), ["key"] = (1, 1), ["wait"] = (1, 1),
        ["screenshot"] = (1, 1), ["expect-active"] = (1, 1), ["expect-inactive"] = (1, 1), ["expect-missing"] = (1, 1),
        ["expect-text"] = (2, 2), ["send"] = (2, 3), ["tree"] = (0, 1), ["quit"] = (0, 0),
        ["joystick"] = (4, 4), ["hold"] = (2, 2), ["keydown"] = (1, 1), ["keyup"] = (1, 1), ["inspect"] = (1, 1),
        ["expect-visible"] = (1, 1),
    };

    /// <summary>Parses a script; blank lines and lines starting with # are skipped.</summary>
    public static IReadOnlyList<ScriptCommand> Parse(string script)
    {
        var commands = new List<ScriptCommand>();
        var errors = new List<string>();
        var lines = script.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming also drops the carriage return that Windows line endings leave after the
            // split on '\n'.
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var verb = text.Split(' ', 2)[0];
            if (!Verbs.TryGetValue(verb, out var arity))
            {
                errors.Add($"line {i + 1}: unknown command \"{verb}\" (the commands are {string.Join(", ", Verbs.Keys)})");
                continue;
            }
            // Skips the verb and the one space after it; a bare verb such as "quit" gives an empty
            // rest, which Split turns into no arguments.
            var rest = text.Length > verb.Length ? text[(verb.Length + 1)..] : "";
            var (args, extra, quoteProblem) = Split(rest, arity.Max);
            if (quoteProblem != null)
            {
                errors.Add($"line {i + 1}: {quoteProblem}");
                continue;
            }
            // Leftovers count too, so click "A B" C has one argument and one extra and is reported
            // as 2 instead of losing the C.
            if (args.Count < arity.Min || args.Count + extra > arity.Max)
            {
                errors.Add($"line {i + 1}: \"{verb}\" takes {Describe(arity)}, not {args.Count + extra}");
                continue;
            }
            // Runs after the count check because Check indexes the arguments without testing how
            // many there are.
            var problem = Check(verb, args);
            if (problem != null) errors.Add($"line {i + 1}: {problem}");
            else commands.Add(new ScriptCommand(i + 1, verb, args, text));
        }
        if (errors.Count > 0) throw new FormatException(string.Join(Environment.NewLine, errors));
        return commands;
    }

    /// <summary>
    /// Up to <paramref name="max"/> arguments: each either "quoted" or up to the next space, the last
    /// unquoted one up to the end of the line; <c>Extra</c> counts what is left after them.
    /// </summary>
    private static (List<string> Args, int Extra, string? Problem) Split(string rest, int max)
    {
        var args = new List<string>();
        var at = 0;
        while (true)
        {
            while (at < rest.Length && rest[at] == ' ') at++;
            if (at == rest.Length) return (args, 0, null);
            // Reached with text left only after a quoted last argument or for a verb that takes
            // none: "quit now" gives an extra of 1.
            if (args.Count == max) return (args, rest[at..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, null);
            if (rest[at] == '"')
            {
                var close = rest.IndexOf('"', at + 1);
                if (close < 0) return (args, 0, "a quote is not closed");
                // Rejects "a"b, which would otherwise split into two arguments with no space
                // between them.
                if (close + 1 < rest.Length && rest[close + 1] != ' ') return (args, 0, "a closing quote must end its argument");
                args.Add(rest[(at + 1)..close]);
                at = close + 1;
            }
            else
            {
                var space = rest.IndexOf(' ', at);
                // With max 2, //Name hello world gives //Name, then hello world: the second
                // argument is the last allowed, so its spaces stay.
                var end = args.Count == max - 1 || space < 0 ? rest.Length : space;
                args.Add(rest[at..end].TrimEnd());
                at = end;
            }
        }
    }

    /// <summary>
    /// Order matters within a verb: IsNumber comes before Number, whose Parse would throw on bad
    /// text, and "hold" tests its key before its seconds.
    /// </summary>
    private static string? Check(string verb, List<string> args) => verb switch
    {
        "drag" when !float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out _) ||
                    !float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out _) => "drag needs PATH DX DY with numbers",
        "wait" when !float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) || s < 0 => "wait needs a number of seconds",
        "toggle" when args[1] is not ("on" or "off") => "toggle needs on or off",
        "joystick" when !args.Skip(1).All(IsNumber) || Number(args[3]) < 0 => "joystick needs NAME DX DY SECONDS with numbers",
        "hold" when !Enum.TryParse<Input.Key>(args[0], ignoreCase: true, out _) => $"unknown key \"{args[0]}\"",
        "hold" when !IsNumber(args[1]) || Number(args[1]) < 0 => "hold needs KEY SECONDS",
        "key" or "keydown" or "keyup" when !Enum.TryParse<Input.Key>(args[0], ignoreCase: true, out _) => $"unknown key \"{args[0]}\"",
        _ => null,
    };

    private static bool IsNumber(string s) => float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);

    private static float Number(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    private static string Describe((int Min, int Max) a) =>
        a.Min == a.Max ? $"{a.Min} argument{(a.Min == 1 ? "" : "s")}" : $"{a.Min} to {a.Max} arguments";

    /// <summary>
    /// Replaces the record's generated member listing, so the driver's ok and FAIL lines show the
    /// command as written.
    /// </summary>
    public override string ToString() => Text;
}
