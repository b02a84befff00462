using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavro.App.Backend;

/// <summary>
/// Reading server replies. Values are compared by their reply text: a string is itself, a number
/// its decimal digits, a boolean "True" or "False", so that true and "True" compare equal.
/// </summary>
public static class ServerReply
{
    public const string StatusKey = "status";
    public const string DataKey = "data";
    public const string MessageKey = "message";
    public const string Success = "success";

    /// <summary>True when the reply's "status" reads "success"; false for a refusal or no reply.</summary>
    public static bool IsSuccess(JsonNode? reply) => Text(reply, StatusKey) == Success;

    /// <summary>The reply text of the value under <paramref name="key"/>; null when missing or JSON null.</summary>
    public static string? Text(JsonNode? parent, string key) =>
        parent is JsonObject obj && obj.TryGetPropertyValue(key, out var value) ? Text(value) : null;

    /// <summary>The reply text of a value; null for JSON null.</summary>
    public static string? Text(JsonNode? value) => value?.GetValueKind() switch
    {
        null or JsonValueKind.Null => null,
        JsonValueKind.String => value.GetValue<string>(),
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        JsonValueKind.Number => NumberText(value.ToJsonString()),
        _ => value.ToJsonString(),
    };

    /// <summary>The reply text of a value as an integer; null when it is not a decimal integer.</summary>
    public static int? Int(JsonNode? parent, string key) =>
        int.TryParse(Text(parent, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>Parses a reply body: a JSON object, else null (a body that is not a JSON object is no reply).</summary>
    public static JsonObject? Parse(string? body)
    {
        if (body == null) return null;
        try { return JsonNode.Parse(body) as JsonObject; }
        catch (JsonException) { return null; }
    }

    private static string NumberText(string json) =>
        decimal.TryParse(json, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            ? number.ToString(CultureInfo.InvariantCulture)
            : json;
}
