/*
 * Turns the server's command-line words into a checked CommandLine value, or throws UsageException
 * with a message for the operator. Parse sorts the words into command, arguments, valued options
 * and flags in one pass, then hands the result to Validate, which tests them against the command
 * and passes "admin" lines on to a validator for their group. Code that runs a command can
 * therefore index Arguments by position, provided Help is false. What the values mean, such as the
 * form of an id or the range of a number, is left to later code, partly through IntOption.
 */
using System.Globalization;

namespace Kavro.Server.Cli;

/// <summary>The parsed command line: a command word with its arguments and the options.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Plain text that nothing here parses: a new command or option must also be entered in the
    /// option arrays below and in the validators, or it is refused despite being listed.
    /// </summary>
    public const string Usage = """
        Usage:
          ./kavro server [--db sqlite:PATH|postgres:CONNECTION] [--urls URL] [--data-dir DIR] [--watch-stdin] [--any-port-if-taken]
              Runs the server (default URL http://127.0.0.1:<Server.Port>). It checks its database
              first and stops with exit code 3 when the database is damaged. With --watch-stdin it
              stops when its standard input closes, so it ends with the program that started it.
              With --any-port-if-taken a port already in use gives way to any free one; the
              "listening on" line names the address bound.
          ./kavro server admin devices                 Lists every device and its balance.
          ./kavro server admin devices reset-secret DEVICE
                                                       Forgets a device's secret (for a user who lost
                                                       their data folder): its next "SetUser" is
                                                       served unsigned and issues a new one.
          ./kavro server admin balance DEVICE          Prints a device's balance.
          ./kavro server admin grant DEVICE N          Adds N credits (negative N removes them); no
                                                       balance goes past the setting Server.MaxBalance.
          ./kavro server admin ledger DEVICE           Prints a device's accepted balance changes.
          ./kavro server admin ads add FILE.mp4 --title T   Adds a house advert; prints its id.
          ./kavro server admin ads remove ID           Removes a house advert.
          ./kavro server admin ads list                Lists the house adverts: id, size, length, title.
          ./kavro server admin push send --title T [--video ID | --app ID]
                                                       Sends a message to every device's inbox: a
                                                       video (11-character id) or an application
                                                       page (reverse domain id) to open, or neither.
                                                       Titles are cut at 120 characters.
          ./kavro server admin push list               Lists the newest 100 messages: id, time, type, id, title.
          ./kavro server admin config list             Lists the remote settings the apps read at start.
          ./kavro server admin config get KEY          Prints one of them.
          ./kavro server admin config set KEY VALUE    Sets one: BaseApi, ServerError, ForceUpdate or AdsUrl.
          ./kavro server admin config unset KEY        Takes one back to its default.
              The admin commands take the same --db and --data-dir options.
          ./kavro server cluster --instances N --db postgres:CONNECTION [--urls URL] [--watch-stdin]
              Runs N instances on the one PostgreSQL database, each on a port of its own at
              127.0.0.1 and started again when it ends, behind HAProxy (the Debian package) on URL
              (default http://127.0.0.1:<Server.Port>), which sends requests only to the instances
              whose /health/ready answers. The instances share the setting
              Server.DeviceSecretKey, which must be given. Ctrl-C stops it gracefully.
          ./kavro server bench [--seconds N] [--workers N] [--postgres CONNECTION [--instances N]]
              Measures requests per second and latency on a fresh SQLite database and, when given,
              on PostgreSQL (use a throwaway database: the run adds devices and push messages to
              it), then how long a push message takes to reach a listener per worker. With
              --instances the same runs go through HAProxy to N instances on that database.
          ./kavro server --help
        The default database is <data dir>/server/kavro.db; the data dir is --data-dir, else
        $XDG_DATA_HOME/kavro, else ~/.local/share/kavro.
        """;

    /// <summary>
    /// Each of these takes the following word as its value. A name must be both here, to be
    /// recognised, and in the list for its command in Validate, to be accepted.
    /// </summary>
    private static readonly string[] ValueOptions = ["--db", "--urls", "--data-dir", "--seconds", "--workers", "--postgres", "--title", "--video", "--app", "--instances"];
    private static readonly string[] FlagOptions = ["--watch-stdin", "--any-port-if-taken"];

    /// <summary>
    /// The first word that is not an option. The word "server" shown in the usage is not a command
    /// here, so it must be gone before Parse is called.
    /// </summary>
    public string Command { get; init; } = "run";
    public IReadOnlyList<string> Arguments { get; init; } = [];
    /// <summary>
    /// Keyed by the full name with its dashes, such as "--db".
    /// </summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
    public IReadOnlySet<string> Flags { get; init; } = new HashSet<string>();
    public bool Help { get; init; }

    /// <summary>
    /// Options may stand before, between or after the words, since only the order of the words
    /// among themselves counts.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var words = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var flags = new HashSet<string>(StringComparer.Ordinal);
        var help = false;
        for (var i = 0; i < args.Count; i++)
        {
            // A word starting with '-' that fits no option still counts as an argument when it
            // reads as a 64-bit integer, which lets "admin grant DEVICE -5" through; "-x", a lone
            // "-" or a number too large for 64 bits is an unknown option.
            var arg = args[i];
            // Help does not end the loop, so an unknown option or a missing value is still
            // reported beside it.
            if (arg is "--help" or "-h") help = true;
            else if (FlagOptions.Contains(arg)) flags.Add(arg);
            else if (ValueOptions.Contains(arg))
            {
                // A following word that begins with "--" is taken as the next option, so "--title
                // --db x" reports a missing title. A value with a single dash, such as "-5", is
                // accepted.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {arg} needs a value");
                // The increment steps over the value so that the loop does not read it again as a
                // word. A repeated option is refused rather than one value silently winning; a
                // repeated flag just stays set.
                if (!options.TryAdd(arg, args[++i])) throw new UsageException($"option {arg} is given twice");
            }
            else if (arg.StartsWith('-') && !long.TryParse(arg, CultureInfo.InvariantCulture, out _))
                throw new UsageException($"unknown option {arg}");
            else words.Add(arg);
        }

        // No words at all, or options alone, mean "run". For "admin grant D 5" the command is
        // "admin" and the arguments are "grant", "D", "5".
        var command = words.Count > 0 ? words[0] : "run";
        var line = new CommandLine { Command = command, Arguments = words.Skip(1).ToList(), Options = options, Flags = flags, Help = help };
        // With help the line goes unvalidated and may hold an unknown command or too few
        // arguments, so callers must look at Help before using the rest.
        if (!help) line.Validate();
        return line;
    }

    /// <summary>
    /// Null means not given; an option given with an empty value returns the empty string.
    /// </summary>
    public string? Option(string name) => Options.TryGetValue(name, out var v) ? v : null;

    public bool Flag(string name) => Flags.Contains(name);

    /// <summary>
    /// The check happens when the number is asked for, not in Parse. Both bounds are inclusive, and
    /// the fallback is returned without being tested against them.
    /// </summary>
    public int IntOption(string name, int fallback, int min, int max)
    {
        if (Option(name) is not { } text) return fallback;
        // NumberStyles.None admits digits only, so "+5", "-1" and " 5" fail, as does a number
        // beyond the int range.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new UsageException($"option {name} must be a whole number from {min} to {max}");
        return v;
    }

    private void Validate()
    {
        // Options and flags share one list per command, and an unknown command is refused here
        // before any other rule is tried.
        string[] allowed = Command switch
        {
            "run" => ["--db", "--urls", "--data-dir", "--watch-stdin", "--any-port-if-taken"],
            "admin" => ["--db", "--data-dir", "--title", "--video", "--app"],
            "bench" => ["--seconds", "--workers", "--postgres", "--instances"],
            "cluster" => ["--db", "--urls", "--instances", "--watch-stdin"],
            _ => throw new UsageException($"unknown command \"{Command}\""),
        };
        if (Options.Keys.Concat(Flags).FirstOrDefault(k => !allowed.Contains(k)) is { } extra)
            throw new UsageException($"option {extra} does not apply to \"{Command}\"");
        if (Command == "run" && Arguments.Count > 0) throw new UsageException($"unexpected argument \"{Arguments[0]}\"");
        if (Command is "bench" or "cluster" && Arguments.Count > 0) throw new UsageException($"unexpected argument \"{Arguments[0]}\"");
        // Comparing with true also catches a missing --db, where the result is null. The prefix is
        // case-sensitive.
        if (Command == "cluster" && Option("--db")?.StartsWith("postgres:", StringComparison.Ordinal) != true)
            throw new UsageException("cluster needs --db postgres:CONNECTION: its instances share one PostgreSQL database");
        if (Command == "bench" && Option("--instances") is not null && Option("--postgres") is null)
            throw new UsageException("bench --instances needs --postgres: the instances share one PostgreSQL database");
        if (Command == "admin") ValidateAdmin();
    }

    /// <summary>
    /// The order matters: "ads" and "push" leave first because they accept --title, while "config"
    /// and the device commands must pass the refusals of --title, --video and --app.
    /// </summary>
    private void ValidateAdmin()
    {
        if (Arguments.Count > 0 && Arguments[0] == "ads")
        {
            ValidateAds();
            return;
        }
        if (Arguments.Count > 0 && Arguments[0] == "push")
        {
            ValidatePush();
            return;
        }
        if (Option("--title") is not null) throw new UsageException("option --title goes only with \"admin ads add\" and \"admin push send\"");
        if ((Option("--video") ?? Option("--app")) is not null) throw new UsageException("options --video and --app go only with \"admin push send\"");
        if (Arguments.Count > 0 && Arguments[0] == "config")
        {
            ValidateConfig();
            return;
        }
        // Handled before the table below, which knows "devices" only as a single word. "devices
        // reset-secret D" passes; "devices reset-secret" and "devices D" do not.
        if (Arguments is ["devices", _, ..])
        {
            if (Arguments is not ["devices", "reset-secret", _]) throw new UsageException("admin devices takes nothing, or reset-secret DEVICE");
            return;
        }
        // Counts include the action word, so "grant DEVICE N" is 3 and the message subtracts one
        // to say "takes 2 arguments". -1 marks a missing or unknown action.
        var expected = Arguments.Count == 0 ? -1 : Arguments[0] switch
        {
            "devices" => 1,
            "balance" or "ledger" => 2,
            "grant" => 3,
            _ => -1,
        };
        if (expected < 0) throw new UsageException("admin needs one of: devices, balance, grant, ledger, ads, push, config");
        if (Arguments.Count != expected)
            throw new UsageException($"admin {Arguments[0]} takes {expected - 1} argument{(expected == 2 ? "" : "s")}");
    }

    /// <summary>
    /// ConfigCommands.RunAsync indexes its words without testing their number and treats whatever
    /// is not list, get or unset as set, so it depends on this check. Key names and values are
    /// judged there.
    /// </summary>
    private void ValidateConfig()
    {
        // Here the counts include both "config" and the action: "config set KEY VALUE" is 4,
        // reported as 2 arguments.
        var expected = Arguments.Count < 2 ? -1 : Arguments[1] switch
        {
            "list" => 2,
            "get" or "unset" => 3,
            "set" => 4,
            _ => -1,
        };
        if (expected < 0) throw new UsageException("admin config needs one of: list, get, set, unset");
        if (Arguments.Count != expected)
            throw new UsageException($"admin config {Arguments[1]} takes {expected - 2} argument{(expected == 3 ? "" : "s")}");
    }

    private void ValidateAds()
    {
        var expected = Arguments.Count < 2 ? -1 : Arguments[1] switch
        {
            "list" => 2,
            "add" or "remove" => 3,
            _ => -1,
        };
        if (expected < 0) throw new UsageException("admin ads needs one of: add, remove, list");
        if (Arguments.Count != expected)
            throw new UsageException($"admin ads {Arguments[1]} takes {expected - 2} argument{(expected == 3 ? "" : "s")}");
        // A title of blanks alone counts as missing.
        if (Arguments[1] == "add" && string.IsNullOrWhiteSpace(Option("--title")))
            throw new UsageException("admin ads add needs --title T");
        if (Arguments[1] != "add" && Option("--title") is not null)
            throw new UsageException("option --title goes only with \"admin ads add\"");
        if ((Option("--video") ?? Option("--app")) is not null) throw new UsageException("options --video and --app go only with \"admin push send\"");
    }

    private void ValidatePush()
    {
        // Any count other than two leaves the action empty, so a surplus word gets the same
        // message as a missing or unknown action.
        var action = Arguments.Count == 2 ? Arguments[1] : "";
        if (action is not ("send" or "list")) throw new UsageException("admin push needs one of: send, list");
        if (action == "list")
        {
            if (Options.Keys.Any(k => k is "--title" or "--video" or "--app"))
                throw new UsageException("admin push list takes no --title, --video or --app");
            return;
        }
        // PushCommands trims the title without a null test, so "send" must not get past here
        // without one.
        if (string.IsNullOrWhiteSpace(Option("--title"))) throw new UsageException("admin push send needs --title T");
        // PushCommands would prefer the video and silently drop the application; giving neither is
        // allowed and sends a plain message.
        if (Option("--video") is not null && Option("--app") is not null)
            throw new UsageException("admin push send takes --video or --app, not both");
    }
}
