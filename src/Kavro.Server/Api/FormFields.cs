using System.Globalization;

namespace Kavro.Server.Api;

/// <summary>Reads and checks single-valued form fields; each failure names the field.</summary>
public sealed class FormFields(IFormCollection form)
{
    public const int MaxDeviceLength = 128;
    public const int MaxVersionLength = 32;

    public string? Error { get; private set; }

    /// <summary>The field's only value, or null (with <see cref="Error"/>) when absent or repeated.</summary>
    public string? Text(string name, int maxLength, bool allowEmpty = false)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0) return Fail($"missing field \"{name}\"");
        if (values.Count > 1) return Fail($"field \"{name}\" is given more than once");
        var text = values[0] ?? "";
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
        if (!form.ContainsKey(name)) return true;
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
