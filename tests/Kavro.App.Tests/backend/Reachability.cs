using Kavro.Platform.Services;

namespace Kavro.App.Tests.Backend;

/// <summary>A network that is there or not, as the test says.</summary>
public sealed class Reachability : INetworkStatus
{
    public bool IsReachable { get; set; } = true;
}
