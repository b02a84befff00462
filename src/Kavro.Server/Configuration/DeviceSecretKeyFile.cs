using System.Security.Cryptography;
using System.Text;

namespace Kavro.Server.Configuration;

/// <summary>
/// The server's key for sealing device secrets when the setting "Server.DeviceSecretKey" gives none: a
/// random key made at the first start, in a file only the server's user may read.
/// </summary>
public static class DeviceSecretKeyFile
{
    public const string FileName = "device-secret.key";

    public static byte[] LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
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
