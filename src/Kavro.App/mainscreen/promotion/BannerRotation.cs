using Kavro.App.Backend;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;

namespace Kavro.App.MainScreen;

/// <summary>The cross-promotion banner: the next promoted application at each opening, hidden while the Store is open.</summary>
public sealed class BannerRotation(GameObject banner, GameHelper backend)
{
    /// <summary>Shows the entry after the one shown last, wrapping to the first.</summary>
    public void ShowNext(string appList)
    {
        var prefs = banner.Engine.Services.Get<EncryptedPrefStore>();
        var list = GameHelper.ReadPromotionList(appList, prefs.GetString(GameHelper.AdsUrlKey, ""), banner.Engine.Log.Warn);
        if (list is null || Next(list, prefs.GetString(GameHelper.LastPromotedKey, "")) is not { } next) return;
        prefs.SetString(GameHelper.LastPromotedKey, next.path);
        backend.showFinalAdsContainer(next);
    }

    /// <summary>
    /// From the first entry with the last shown path onwards, the next entry with another path;
    /// the first entry when nothing was shown, the path is gone or no other follows it; null for an empty list.
    /// </summary>
    public static GameHelper.AdsModel? Next(IReadOnlyList<GameHelper.AdsModel> list, string lastPath)
    {
        if (list.Count == 0) return null;
        var from = lastPath.Length == 0 ? -1 : list.ToList().FindIndex(e => e.path == lastPath);
        if (from < 0) return list[0];
        return list.Skip(from).FirstOrDefault(e => e.path != lastPath) ?? list[0];
    }

    /// <summary>The banner goes with the Store: hidden over it, back when it closes.</summary>
    public void BesideStore(bool storeOpens)
    {
        if (string.IsNullOrEmpty(backend.basePathApp)) return;
        banner.SetActive(!storeOpens);
    }
}
