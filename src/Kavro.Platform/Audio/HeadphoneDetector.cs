using System.Text.Json;

namespace Kavro.Platform.Audio;

/// <summary>
/// Tells whether the sound goes to headphones or a headset: the sound server's default output,
/// judged by its form factor or its active port's name, type and description (PulseAudio or
/// PipeWire, through pactl). Null means the server cannot be asked or does not say.
/// </summary>
public static class HeadphoneDetector
{
    private static readonly string[] Words = ["headphone", "headset", "earphone", "earbud"];

    /// <summary>Asks the sound server: its default sink, then the sinks in JSON, or as text from a pactl without JSON.</summary>
    public static bool? DefaultOutputIsHeadphones()
    {
        if (Pactl.Run("get-default-sink")?.Trim() is not { Length: > 0 } sink) return null;
        return Pactl.Run("--format=json", "list", "sinks") is { } json ? FromJson(json, sink)
            : Pactl.Run("list", "sinks") is { } listing ? FromListing(listing, sink) : null;
    }

    /// <summary>Reads "pactl --format=json list sinks": whether the sink named <paramref name="sinkName"/> is a headset or headphones.</summary>
    public static bool? FromJson(string json, string sinkName)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array) return null;
            foreach (var sink in document.RootElement.EnumerateArray())
            {
                if (Text(sink, "name") != sinkName) continue;
                var active = Text(sink, "active_port");
                var port = Port(sink, active);
                return Mentions(Text(Member(sink, "properties"), "device.form_factor")) || Mentions(active)
                       || Mentions(Text(port, "type")) || Mentions(Text(port, "description"));
            }
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads "pactl list sinks": whether the sink named <paramref name="sinkName"/> is a headset or headphones.</summary>
    public static bool? FromListing(string listing, string sinkName)
    {
        var inSink = false;
        var found = false;
        var inPorts = false;
        string? activePort = null;
        var portTypes = new Dictionary<string, string>(StringComparer.Ordinal);
        var formFactor = "";
        foreach (var raw in listing.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.StartsWith("Sink #", StringComparison.Ordinal))
            {
                if (inSink) break;
                inPorts = false;
                continue;
            }
            var text = line.Trim();
            if (text.StartsWith("Name:", StringComparison.Ordinal))
            {
                inSink = text[5..].Trim() == sinkName;
                found |= inSink;
                continue;
            }
            if (!inSink) continue;
            var depth = line.Length - line.TrimStart('\t').Length;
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
        if (!found) return null;
        if (Mentions(formFactor)) return true;
        return activePort != null && (Mentions(activePort) || (portTypes.TryGetValue(activePort, out var description) && Mentions(description)));
    }

    private static JsonElement? Port(JsonElement sink, string? name)
    {
        if (name == null || Member(sink, "ports") is not { ValueKind: JsonValueKind.Array } ports) return null;
        foreach (var port in ports.EnumerateArray())
            if (Text(port, "name") == name) return port;
        return null;
    }

    private static JsonElement? Member(JsonElement? element, string name) =>
        element is { ValueKind: JsonValueKind.Object } e && e.TryGetProperty(name, out var value) ? value : null;

    private static string? Text(JsonElement? element, string name) =>
        Member(element, name) is { ValueKind: JsonValueKind.String } value ? value.GetString() : null;

    private static bool Mentions(string? text) => text != null && Words.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));
}
