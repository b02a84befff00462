using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Storage;

namespace Kavro.Server.Configuration;

/// <summary>
/// The server's key for sealing device secrets when the setting "Server.DeviceSecretKey" gives none: for
/// an SQLite database, a random key made at its first start in a file beside it that only the server's
/// user may read. Servers on PostgreSQL must share one key, so there the setting is required.
/// </summary>
public static class DeviceSecretKeyFile
{
    public const string FileName = "device-secret.key";

    public static byte[] Beside(Database db) => db is SqliteDatabase sqlite
        ? LoadOrCreate(Path.Combine(Path.GetDirectoryName(sqlite.Path)!, FileName))
        : throw new SettingsException("setting \"Server.DeviceSecretKey\" is missing: the servers on one PostgreSQL database " +
            "share it (64 hexadecimal digits, such as the output of: openssl rand -hex 32)");

    private static byte[] LoadOrCreate(string path)
    {
        if (!File.Exists(path)) Create(path);
        return ServerOptions.ParseKey(File.ReadAllText(path).Trim(), $"the key file {path}");
    }

    private static void Create(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temp, create))
        {
            file.Write(Encoding.ASCII.GetBytes(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32))));
            file.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server on the same folder made it first; both use that one.
            File.Delete(temp);
        }
    }
}
