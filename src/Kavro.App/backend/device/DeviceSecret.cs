using System.Text;
using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// The secret the server gives this device at a registration, which signs every later request. It
/// is kept in "device-secret" beside the identifier, framed and mirrored like it, sealed with the
/// encrypted store's cipher; it is never logged, shown or written in the clear.
/// </summary>
public sealed class DeviceSecret
{
    public const string FileName = "device-secret";
    private const int HexLength = 64;

    private readonly KeptValue kept;
    private readonly Action<string> log;
    private byte[]? key;

    private DeviceSecret(KeptValue kept, byte[]? key, Action<string> log)
    {
        this.kept = kept;
        this.key = key;
        this.log = log;
    }

    /// <param name="outcome">How the kept secret was found; <see cref="ReadOutcome.Lost"/> when its copies were all damaged.</param>
    public static DeviceSecret Load(string dataFolder, SecureEnvelope cipher, Action<string>? log, out ReadOutcome outcome)
    {
        var kept = new KeptValue(Path.Combine(dataFolder, FileName), bytes => Validated(Encoding.ASCII.GetString(cipher.Open(bytes))),
            hex => cipher.Seal(Encoding.ASCII.GetBytes(hex)), log);
        var hex = kept.Read(out outcome);
        return new DeviceSecret(kept, hex == null ? null : Convert.FromHexString(hex), log ?? Console.Error.WriteLine);
    }

    public bool IsHeld => key != null;

    /// <summary>Takes the secret a registration reply issued: it signs from now on, and it is on disk before the reply is used.</summary>
    public void Keep(string? issued)
    {
        if (issued == null || !IsSecret(issued))
        {
            log("A registration reply carried a device secret of the wrong form; it is not kept.");
            return;
        }
        key = Convert.FromHexString(issued);
        try { kept.Write(issued); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{kept.Path} could not be written ({e.Message}); this device can sign its requests only until Kavro closes.");
        }
    }

    /// <summary>The signature header's value for a request, or null while the device holds no secret.</summary>
    public string? Sign(IReadOnlyList<KeyValuePair<string, string>> form, long unixMs, string requestId) =>
        key == null ? null : RequestSignature.Of(key, form, unixMs, requestId);

    private static bool IsSecret(string text) => text.Length == HexLength && text.All(char.IsAsciiHexDigitLower);

    private static string Validated(string hex) => IsSecret(hex) ? hex : throw new FormatException("not a device secret");
}
