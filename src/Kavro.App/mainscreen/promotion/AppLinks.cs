using Kavro.App.Backend;
using Kavro.Platform.Host;
using Kavro.Platform.Storage;

namespace Kavro.App.MainScreen;

/// <summary>
/// The main screen's outward links: store pages, the maker's video channel and a video's watch
/// page. Every address is checked to be a plain https address before the desktop opens it, and the
/// pieces that come from outside (application and video ids) must look like ids (<see cref="OutwardLink"/>). Each opening
/// returns the address and whether anything opened it, or null when the address was refused.
/// </summary>
public sealed class AppLinks(Settings settings, Log log, Func<string, bool> open)
{
    public string ApplicationId => settings.Get("App.Id", "com.kavro.app");
    public string DownloadLink => settings.Get("App.DownloadLink", "https://kavro.app/get");
    public string ChannelAddress => settings.Get("App.ChannelUrl", "https://www.youtube.com/@kavro");
    /// <summary>Where the project publishes its releases: the update dialogs send the user there.</summary>
    public string ReleasePageAddress => settings.Get("App.ReleasesUrl", "https://kavro.app/releases");
    private string WatchAddress => settings.Get("App.WatchUrl", "https://www.youtube.com/watch?v=");
    /// <summary>Where a desktop shows the store page that a phone's "market://" link opens.</summary>
    private string StorePageAddress => settings.Get("App.StorePageUrl", "https://kavro.app/apps/");

    /// <summary>The store page of an application: a phone opens "market://details?id=" + the id; a desktop its web page.</summary>
    public LinkOpening? OpenStorePage(string appId)
    {
        if (OutwardLink.IsApplicationId(appId)) return Open(StorePageAddress + appId);
        log.Warn($"Not an application id: \"{appId}\"");
        return null;
    }

    public LinkOpening? OpenVideo(string id)
    {
        if (OutwardLink.IsVideoId(id)) return Open(WatchAddress + id);
        log.Warn($"Not a video id: \"{id}\"");
        return null;
    }

    public LinkOpening? OpenChannel() => Open(ChannelAddress);

    public LinkOpening? OpenReleasePage() => Open(ReleasePageAddress);

    private LinkOpening? Open(string address)
    {
        if (OutwardLink.IsSafeAddress(address)) return new LinkOpening(address, open(address));
        log.Warn($"Refused to open \"{address}\"");
        return null;
    }
}
