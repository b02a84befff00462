using System.Security.Cryptography;

namespace Kavro.App.Backend;

/// <summary>
/// Request keys of credit changes, by the change they stand for. A change that got no reply may still
/// have been applied, so its key is kept: the retry of the same change sends it again, and the server,
/// which answers a repeated key with its first reply, applies the change at most once.
/// </summary>
public sealed class RequestKeys
{
    private readonly Dictionary<string, string> unanswered = [];

    public static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The key to send for <paramref name="change"/>: the one kept from its unanswered attempt, else a new one.</summary>
    public string For(string change) => unanswered.TryGetValue(change, out var key) ? key : NewKey();

    /// <summary>Keeps the key after an attempt that got no reply; forgets it once the server has answered.</summary>
    public void Settle(string change, string key, bool answered)
    {
        if (answered) unanswered.Remove(change);
        else unanswered[change] = key;
    }
}
