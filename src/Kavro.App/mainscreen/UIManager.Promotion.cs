using Kavro.App.Backend;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;

namespace Kavro.App.MainScreen;

public partial class UIManager
{
    /// <summary>The cross-promotion banner, hidden while the Store is open.</summary>
    public GameObject adsContainnerObj = null!;

    /// <summary>A desktop cannot tell which applications are installed: the whole list goes on to the choice.</summary>
    public void checkAppInstalled(string pkgList) => onAppInstalledCheck(pkgList);

    /// <summary>Shows the entry after the one shown last, wrapping to the first.</summary>
    public void onAppInstalledCheck(string appList)
    {
        var prefs = Engine.Services.Get<EncryptedPrefStore>();
        var list = GameHelper.ReadPromotionList(appList, prefs.GetString(GameHelper.AdsUrlKey, ""), Engine.Log.Warn);
        if (list is null || NextPromotion(list, prefs.GetString(GameHelper.LastPromotedKey, "")) is not { } next) return;
        prefs.SetString(GameHelper.LastPromotedKey, next.path);
        gameHelper.showFinalAdsContainer(next);
    }

    /// <summary>
    /// From the first entry with the last shown path onwards, the next entry with another path;
    /// the first entry when nothing was shown, the path is gone or no other follows it; null for an empty list.
    /// </summary>
    public static GameHelper.AdsModel? NextPromotion(IReadOnlyList<GameHelper.AdsModel> list, string lastPath)
    {
        if (list.Count == 0) return null;
        var from = lastPath.Length == 0 ? -1 : list.ToList().FindIndex(e => e.path == lastPath);
        if (from < 0) return list[0];
        return list.Skip(from).FirstOrDefault(e => e.path != lastPath) ?? list[0];
    }

    /// <summary>The banner goes with the Store: hidden over it, back when it closes.</summary>
    private void ShowBannerBesideStore(bool storeOpens)
    {
        if (string.IsNullOrEmpty(gameHelper.basePathApp)) return;
        adsContainnerObj.SetActive(!storeOpens);
    }
}
