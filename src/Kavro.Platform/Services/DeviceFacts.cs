using System.Security.Cryptography;
using System.Text;

namespace Kavro.Platform.Services;

/// <summary>
/// What the program knows about the machine it runs on: a stable identifier of this device for
/// this program, and the program's version string.
/// </summary>
public sealed class DeviceFacts(string deviceId, string version)
{
    private const string MachineIdFile = "/etc/machine-id";
    private const string FallbackFileName = "device.id";

    public string DeviceUniqueIdentifier { get; } = deviceId;
    public string Version { get; } = version;

    /// <summary>
    /// The identifier is derived from the machine's id keyed with the program's name (the raw id is
    /// never shown), or from a random id kept in the data folder when the machine has none.
    /// </summary>
    public static DeviceFacts Detect(string programName, string version, string dataFolder)
    {
        var machine = File.Exists(MachineIdFile) ? File.ReadAllText(MachineIdFile).Trim() : "";
        if (machine.Length == 0) machine = FallbackId(Path.Combine(dataFolder, FallbackFileName));
        var hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(programName), Encoding.UTF8.GetBytes(machine));
        return new DeviceFacts(Convert.ToHexStringLower(hash)[..32], version);
    }

    private static string FallbackId(string path)
    {
        if (File.Exists(path)) return File.ReadAllText(path).Trim();
        var id = Guid.NewGuid().ToString("N");
        File.WriteAllText(path, id);
        return id;
    }
}
