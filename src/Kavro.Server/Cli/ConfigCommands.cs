using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Cli;

/// <summary>"admin config": the remote settings the apps read when they start, set, shown and taken back to their defaults.</summary>
public sealed class ConfigCommands(RemoteSettingsStore settings, TextWriter output, TextWriter errors)
{
    /// <param name="arguments">The words after "config": list; get KEY; set KEY VALUE; unset KEY.</param>
    public async Task<int> RunAsync(IReadOnlyList<string> arguments)
    {
        var stored = await settings.ListAsync();
        switch (arguments[0])
        {
            case "list":
                // Every key, with what the apps get: the operator's value, else the default.
                foreach (var (key, value) in DocumentValues(stored))
                    output.WriteLine($"{key}\t{value}{(stored.ContainsKey(key) ? "" : "\t(default)")}");
                return 0;
            case "get":
                if (KnownKey(arguments[1]) is { } unknown) return Refuse(unknown);
                output.WriteLine(DocumentValues(stored).Single(kv => kv.Key == arguments[1]).Value);
                return 0;
            case "unset":
                if (KnownKey(arguments[1]) is { } notKey) return Refuse(notKey);
                await settings.RemoveAsync(arguments[1]);
                return 0;
            default:
                var (name, text) = (arguments[1], arguments[2]);
                if (RemoteSettingsDocument.Problem(name, text) is { } problem) return Refuse(problem);
                await settings.SetAsync(name, name == RemoteSettingsDocument.ServerError ? bool.Parse(text).ToString().ToLowerInvariant() : text);
                return 0;
        }
    }

    private static IEnumerable<KeyValuePair<string, string>> DocumentValues(IReadOnlyDictionary<string, string> stored)
    {
        var document = System.Text.Json.Nodes.JsonNode.Parse(RemoteSettingsDocument.Write(stored))!.AsObject();
        return document.Select(kv => KeyValuePair.Create(kv.Key, kv.Value!.ToString()));
    }

    private static string? KnownKey(string key) =>
        RemoteSettingsDocument.Keys.Contains(key) ? null : $"unknown setting \"{key}\"; the settings are {string.Join(", ", RemoteSettingsDocument.Keys)}";

    private int Refuse(string problem)
    {
        errors.WriteLine($"error: {problem}");
        return 1;
    }
}
