/*
 * Two pactl queries supply the default sink's name and the listing of all sinks, and a
 * line-by-line parser then judges that one sink. Process handling stays in Run, which turns its
 * handled failures into null, while IsHeadphones works on text alone and can be called with a
 * saved listing. Both queries block the caller, each waiting up to two seconds for pactl to exit.
 */
using System.Diagnostics;

namespace Kavro.Platform.Audio;

/// <summary>
/// Tells whether the sound goes to headphones or a headset: the sound server's default output,
/// judged by its active port or its form factor (PulseAudio, through pactl).
/// </summary>
public static class HeadphoneDetector
{
    private static readonly string[] Words = ["headphone", "headset", "earphone", "earbud"];

    /// <summary>Asks the sound server; false when there is none or it cannot tell.</summary>
    public static bool DefaultOutputIsHeadphones()
    {
        var sink = Run("get-default-sink")?.Trim();
        var sinks = Run("list sinks");
        return !string.IsNullOrEmpty(sink) && sinks != null && IsHeadphones(sinks, sink);
    }

    /// <summary>Reads "pactl list sinks" output: the sink named <paramref name="sinkName"/> is a headset or headphones.</summary>
    public static bool IsHeadphones(string listing, string sinkName)
    {
        var inSink = false;
        var inPorts = false;
        string? activePort = null;
        var portTypes = new Dictionary<string, string>(StringComparer.Ordinal);
        var formFactor = "";
        foreach (var raw in listing.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.StartsWith("Sink #", StringComparison.Ordinal))
            {
                // The wanted sink's block ends where the next one starts, so later sinks cannot
                // overwrite its values.
                if (inSink) break;
                inPorts = false;
                continue;
            }
            var text = line.Trim();
            if (text.StartsWith("Name:", StringComparison.Ordinal))
            {
                inSink = text[5..].Trim() == sinkName;
                continue;
            }
            if (!inSink) continue;
            var depth = line.Length - line.TrimStart('\t').Length;
            // One tab marks a property of the sink, so any such line other than "Ports:" closes
            // the port list; the ports themselves sit deeper.
            if (depth == 1) inPorts = text.StartsWith("Ports:", StringComparison.Ordinal);
            if (text.StartsWith("device.form_factor", StringComparison.Ordinal)) formFactor = text.Split('=', 2)[^1].Trim().Trim('"');
            else if (text.StartsWith("Active Port:", StringComparison.Ordinal)) activePort = text[12..].Trim();
            else if (inPorts && depth >= 2 && text.Contains(':'))
            {
                // "analog-output-headphones: Headphones (type: Headphones, priority: 9900, available)"
                var name = text[..text.IndexOf(':')];
                portTypes[name] = text[(name.Length + 1)..];
            }
        }
        if (!inSink && activePort == null && formFactor.Length == 0) return false;
        if (Mentions(formFactor)) return true;
        // Looked up only after the loop, because the active port may be listed after the port
        // descriptions. The description helps when the port's name alone says nothing.
        return activePort != null && (Mentions(activePort) || (portTypes.TryGetValue(activePort, out var description) && Mentions(description)));
    }

    /// <summary>
    /// Matches substrings in any case, so "analog-output-headphones" counts through "headphone"; an
    /// empty text matches nothing.
    /// </summary>
    private static bool Mentions(string text) => Words.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));

    private static string? Run(string arguments)
    {
        try
        {
            var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments.Split(' ')) start.ArgumentList.Add(a);
            // The parser looks for English labels such as "Active Port:", which a translated
            // listing would not contain.
            start.Environment["LC_ALL"] = "C";
            using var p = Process.Start(start);
            if (p == null) return null;
            // Reading starts before the wait, since a long listing could fill the pipe and keep
            // pactl from exiting.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
