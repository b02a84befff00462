using System.Text.RegularExpressions;

namespace Kavro.App.Backend;

/// <summary>
/// What a piece of a link that comes from outside (a push message, the promotion list, a remote
/// setting) must look like before the program builds an address from it. Anything else is dropped.
/// </summary>
public static partial class OutwardLink
{
    /// <summary>A store application id in reverse-domain form: "com.maker.app".</summary>
    public static bool IsApplicationId(string? id) => id != null && ApplicationIdPattern().IsMatch(id);

    /// <summary>A video id: exactly 11 letters, digits, "-" or "_".</summary>
    public static bool IsVideoId(string? id) => id != null && VideoIdPattern().IsMatch(id);

    /// <summary>True for an absolute https address with a host, no user part and no control characters.</summary>
    public static bool IsSafeAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps &&
        uri.Host.Length > 0 && uri.UserInfo.Length == 0 && !address.Any(char.IsControl);

    /// <summary>True for an absolute http or https address with a host and no user part: a server the program may talk to.</summary>
    public static bool IsServerAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" &&
        uri.Host.Length > 0 && uri.UserInfo.Length == 0 && !address.Any(char.IsControl);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z")]
    private static partial Regex ApplicationIdPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{11}\z")]
    private static partial Regex VideoIdPattern();
}
