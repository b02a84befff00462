using System.Globalization;

namespace Kavro.Server.Api;

/// <summary>
/// Reads and checks the single-valued fields of a form, kept in body order; each failure names the
/// field. A form that gives any field twice is refused as a whole (<see cref="Error"/> is set at once),
/// so a signature never covers a field the server reads differently.
/// </summary>
public sealed class FormFields
{
    public const int MaxDeviceLength = 128;
    public const int MaxVersionLength = 32;

    // Names match in any letter case, as the framework's form reading did.
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    public FormFields(IReadOnlyList<KeyValuePair<string, string>> inBodyOrder)
    {
        InBodyOrder = inBodyOrder;
        foreach (var (name, value) in inBodyOrder)
            if (!values.TryAdd(name, value)) Error ??= $"field \"{name}\" is given more than once";
    }

    public IReadOnlyList<KeyValuePair<string, string>> InBodyOrder { get; }

    public string? Error { get; private set; }

    /// <summary>The field's value, or null (with <see cref="Error"/>) when absent or unfit.</summary>
    public string? Text(string name, int maxLength, bool allowEmpty = false)
    {
        if (!values.TryGetValue(name, out var text)) return Fail($"missing field \"{name}\"");
        if (text.Length == 0 && !allowEmpty) return Fail($"field \"{name}\" is empty");
        if (text.Length > maxLength) return Fail($"field \"{name}\" is longer than {maxLength} characters");
        if (text.Any(char.IsControl)) return Fail($"field \"{name}\" holds control characters");
        return text;
    }

    /// <summary>A whole number from 1 to <paramref name="max"/> written as plain decimal digits.</summary>
    public long? PositiveAmount(string name, long max)
    {
        if (Text(name, 20) is not { } text) return null;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1 || amount > max)
        {
            Error = $"field \"{name}\" must be a whole number from 1 to {max}";
            return null;
        }
        return amount;
    }

    /// <summary>
    /// An optional token: true with null when the field is absent, true with the value when it holds 1 to
    /// <paramref name="maxLength"/> letters, digits, '-' or '_', else false (with <see cref="Error"/>).
    /// </summary>
    public bool OptionalToken(string name, int maxLength, out string? token)
    {
        token = null;
        if (!values.ContainsKey(name)) return true;
        token = Text(name, maxLength);
        if (token is null) return false;
        if (token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return true;
        token = null;
        Fail($"field \"{name}\" may hold only letters, digits, '-' and '_'");
        return false;
    }

    private string? Fail(string message)
    {
        Error = message;
        return null;
    }
}
