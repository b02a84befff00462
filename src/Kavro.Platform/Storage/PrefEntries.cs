/*
 * Converts a store's entries to UTF-8 JSON bytes and back. PrefStore calls ToJson for each write,
 * before its encoder, and FromJson when it is constructed, after its decoder. The type tags
 * written by ToJson are the ones ParseValue matches, so the two must change together. One bad
 * entry makes the whole read throw; it is not skipped.
 */
using System.Text.Json;

namespace Kavro.Platform.Storage;

/// <summary>
/// The JSON form shared by both preference stores: one object, keys in ordinal order, each value
/// tagged with its type, e.g. {"creadit":{"int":5},"name":{"string":"CHR"}}.
/// </summary>
internal static class PrefEntries
{
    public static byte[] ToJson(SortedDictionary<string, object> entries)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must close before the buffer is copied
        // below.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case string s: writer.WriteString("string", s); break;
                    case int i: writer.WriteNumber("int", i); break;
                    case float f: writer.WriteNumber("float", f); break;
                    default: throw new InvalidOperationException($"Unsupported preference type {value.GetType()}.");
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses <see cref="ToJson"/>'s form; throws <see cref="JsonException"/> on anything else.</summary>
    public static SortedDictionary<string, object> FromJson(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The store is not a JSON object.");
        var entries = new SortedDictionary<string, object>(StringComparer.Ordinal);
        // A repeated key keeps its last value, because the indexer overwrites.
        foreach (var entry in doc.RootElement.EnumerateObject())
            entries[entry.Name] = ParseValue(entry);
        return entries;
    }

    private static object ParseValue(JsonProperty entry)
    {
        if (entry.Value.ValueKind == JsonValueKind.Object)
        {
            using var fields = entry.Value.EnumerateObject();
            // Only the first field counts: {"int":5,"x":1} reads as 5, while {} falls through to
            // the final throw.
            if (fields.MoveNext())
            {
                var typed = fields.Current;
                try
                {
                    switch (typed.Name)
                    {
                        // The guard sends {"string":null} to the final throw, so null never
                        // becomes an entry.
                        case "string" when typed.Value.ValueKind == JsonValueKind.String: return typed.Value.GetString()!;
                        // GetInt32 throws InvalidOperationException for a non-number and
                        // FormatException for 5.5 or an out-of-range number; both are rethrown
                        // below as JsonException.
                        case "int": return typed.Value.GetInt32();
                        case "float": return typed.Value.GetSingle();
                    }
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException)
                {
                    throw new JsonException($"Bad value for \"{entry.Name}\".", e);
                }
            }
        }
        throw new JsonException($"Bad entry \"{entry.Name}\".");
    }
}
