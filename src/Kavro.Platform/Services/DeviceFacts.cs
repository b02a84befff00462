namespace Kavro.Platform.Services;

/// <summary>What the program knows about the device it runs on: its identifier and the program's version string.</summary>
public sealed class DeviceFacts(string deviceId, string version)
{
    public string DeviceUniqueIdentifier { get; } = deviceId;
    public string Version { get; } = version;
}
