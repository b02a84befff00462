using System.Text;
using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// The identifier the server knows this installation by: made at random the first time and kept in
/// the data folder, so a second data folder on the same machine is a second device.
/// </summary>
public static class InstallationId
{
    public const string FileName = "device-id";

    public static string Load(string dataFolder, Action<string>? log = null)
    {
        var file = new AtomicFile(Path.Combine(dataFolder, FileName), log);
        if (file.TryRead(bytes => Validated(Encoding.ASCII.GetString(bytes).Trim()), out var id)) return id;
        id = Guid.NewGuid().ToString("N");
        file.Write(Encoding.ASCII.GetBytes(id));
        return id;
    }

    private static string Validated(string id) =>
        id.Length == 32 && id.All(char.IsAsciiHexDigitLower) ? id : throw new FormatException("not an installation identifier");
}
