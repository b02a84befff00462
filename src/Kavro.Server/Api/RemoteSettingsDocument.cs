using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavro.Server.Api;

/// <summary>
/// The remote settings every app reads when it starts, served as one JSON object: each key with its
/// type and default, and what an operator may set it to. A value the app could not use is refused
/// here, when it is set, rather than found out on every device.
/// </summary>
public static class RemoteSettingsDocument
{
    public const string Path = "/kavro/settings";

    public const string BaseApi = "BaseApi";
    public const string ServerError = "ServerError";
    public const string ForceUpdate = "ForceUpdate";
    public const string AdsUrl = "AdsUrl";
    public static readonly IReadOnlyList<string> Keys = [BaseApi, ServerError, ForceUpdate, AdsUrl];

    /// <summary>What each key holds, for the operator's error messages.</summary>
    private static readonly Dictionary<string, string> Forms = new(StringComparer.Ordinal)
    {
        [BaseApi] = "a JSON object such as {\"use\":\"true\",\"basepath\":\"https://HOST/raririda/api/index.php\"} " +
                    "(\"use\":\"false\" takes the apps back to their own server), or \"\"",
        [ServerError] = "true or false",
        [ForceUpdate] = "a JSON object such as {\"update\":\"true\",\"version\":\"1.6\"}, or \"\"",
        [AdsUrl] = "the http or https address of a promotion list, a path on this server such as " +
                   Promotions.ListPath + ", or false for no banner",
    };

    /// <summary>Null when <paramref name="value"/> is a value the apps can use for <paramref name="key"/>, else why not.</summary>
    public static string? Problem(string key, string value)
    {
        if (!Forms.TryGetValue(key, out var form)) return $"unknown setting \"{key}\"; the settings are {string.Join(", ", Keys)}";
        var fine = key switch
        {
            ServerError => bool.TryParse(value, out _),
            BaseApi => value.Length == 0 || Object(value) is { } o && BooleanText(o["use"]) is { } use &&
                       (!use || IsServerAddress(Text(o["basepath"]))),
            ForceUpdate => value.Length == 0 || Object(value) is { } o && BooleanText(o["update"]) is not null &&
                           decimal.TryParse(Text(o["version"]), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _),
            _ => value.Length == 0 || value == "false" || IsServerAddress(value) ||
                 value.StartsWith('/') && !value.StartsWith("//", StringComparison.Ordinal) && !value.Any(char.IsControl),
        };
        return fine ? null : $"{key} must be {form}";
    }

    /// <summary>The document: every key, with the operator's value or its default ("ServerError" a JSON boolean, the rest strings).</summary>
    public static string Write(IReadOnlyDictionary<string, string> stored)
    {
        string Stored(string key, string fallback) => stored.TryGetValue(key, out var v) ? v : fallback;
        return new JsonObject
        {
            [BaseApi] = Stored(BaseApi, ""),
            [ServerError] = bool.TryParse(Stored(ServerError, "false"), out var error) && error,
            [ForceUpdate] = Stored(ForceUpdate, ""),
            [AdsUrl] = Stored(AdsUrl, Promotions.ListPath),
        }.ToJsonString();
    }

    private static JsonObject? Object(string text)
    {
        try { return JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    private static string? Text(JsonNode? node) => node is JsonValue v ? v.ToString() : null;

    /// <summary>"true" or "false" in any letter case, or a JSON boolean.</summary>
    private static bool? BooleanText(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.String or JsonValueKind.True or JsonValueKind.False &&
        bool.TryParse(v.ToString(), out var b) ? b : null;

    private static bool IsServerAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0 &&
        uri.UserInfo.Length == 0 && !text.Any(char.IsControl);
}
