using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kavro.Platform.Storage;

/// <summary>
/// JSON of plain record classes: their public instance fields, in declaration order, nothing else.
/// A null string is written as "", a null list as [], a null nested record as a record of empty
/// strings, false and zeros; reading keeps the record's defaults for missing keys and nulls and
/// ignores unknown keys. Writing what was read gives the same bytes.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new EmptyForNullString() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static string Write<T>(T record) where T : class => JsonSerializer.Serialize(record, Options);

    /// <exception cref="JsonException">The text is not a JSON object of this record.</exception>
    public static T Read<T>(string json) where T : class, new() =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"The document holds no {typeof(T).Name}.");

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);

        foreach (var property in info.Properties)
        {
            var type = property.PropertyType;
            if (type == typeof(string) || type.IsValueType) continue;
            if (property.Get is { } get) property.Get = owner => get(owner) ?? Blank(type);
            if (property.Set is { } set) property.Set = (owner, value) => { if (value != null) set(owner, value); };
        }
    }

    /// <summary>What an absent list or nested record is written as.</summary>
    private static object Blank(Type type) =>
        typeof(IEnumerable).IsAssignableFrom(type) ? Activator.CreateInstance(type)! : RuntimeHelpers.GetUninitializedObject(type);

    private sealed class EmptyForNullString : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? "" : reader.GetString()!;

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
