namespace Kavro.Platform.Services;

/// <summary>Whether the machine can reach a network at all.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}
