using System.Text.RegularExpressions;
using Kavro.Platform.Host;
using Kavro.Platform.Storage;

namespace Kavro.App.MainScreen;

/// <summary>
/// The main screen's outward links: store pages, the maker's video channel, a video's watch page
/// and the share text. Every address is checked to be a plain https address before the desktop
/// opens it, and the pieces that come from outside (application and video ids) must look like ids.
/// </summary>
public sealed partial class AppLinks(Settings settings, Log log, Action<string> open, Action<string> share)
{
    public string ApplicationId => settings.Get("App.Id", "com.kavro.app");
    public string DownloadLink => settings.Get("App.DownloadLink", "https://kavro.app/get");
    private string ChannelAddress => settings.Get("App.ChannelUrl", "https://www.youtube.com/@kavro");
    private string WatchAddress => settings.Get("App.WatchUrl", "https://www.youtube.com/watch?v=");
    /// <summary>Where a desktop shows the store page that a phone's "market://" link opens.</summary>
    private string StorePageAddress => settings.Get("App.StorePageUrl", "https://kavro.app/apps/");

    /// <summary>The store page of an application: a phone opens "market://details?id=" + the id; a desktop its web page.</summary>
    public void OpenStorePage(string appId)
    {
        if (!ApplicationIdPattern().IsMatch(appId ?? ""))
        {
            log.Warn($"Not an application id: \"{appId}\"");
            return;
        }
        Open(StorePageAddress + appId);
    }

    public void OpenVideo(string id)
    {
        if (!VideoIdPattern().IsMatch(id ?? ""))
        {
            log.Warn($"Not a video id: \"{id}\"");
            return;
        }
        Open(WatchAddress + id);
    }

    public void OpenChannel() => Open(ChannelAddress);

    public void ShareText(string text) => share(text);

    /// <summary>True for an absolute https address with a host and no user part.</summary>
    public static bool IsSafeAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps &&
        uri.Host.Length > 0 && uri.UserInfo.Length == 0 && !address.Any(char.IsControl);

    private void Open(string address)
    {
        if (IsSafeAddress(address)) open(address);
        else log.Warn($"Refused to open \"{address}\"");
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex ApplicationIdPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{6,20}$")]
    private static partial Regex VideoIdPattern();
}
