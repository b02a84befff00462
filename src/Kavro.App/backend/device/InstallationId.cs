using System.Text;
using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// The identifier the server knows this installation by: made at random the first time and kept in
/// the data folder, in the file and its mirror, so a second data folder on the same machine is a
/// second device and one damaged copy changes nothing.
/// </summary>
public static class InstallationId
{
    public const string FileName = "device-id";

    public static string Load(string dataFolder, Action<string>? log = null) => Load(dataFolder, log, out _);

    /// <param name="outcome">How the kept identifier was found; <see cref="ReadOutcome.Lost"/> when
    /// its copies were all damaged and a new one was made.</param>
    public static string Load(string dataFolder, Action<string>? log, out ReadOutcome outcome)
    {
        var kept = new KeptValue(Path.Combine(dataFolder, FileName), bytes => Validated(Encoding.ASCII.GetString(bytes).Trim()),
            Encoding.ASCII.GetBytes, log);
        if (kept.Read(out outcome) is { } id) return id;
        id = Guid.NewGuid().ToString("N");
        kept.Write(id);
        return id;
    }

    private static string Validated(string id) =>
        id.Length == 32 && id.All(char.IsAsciiHexDigitLower) ? id : throw new FormatException("not an installation identifier");
}
