using Kavro.App.Backend;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>The cross-promotion banner's operations.</summary>
public partial class UIManager
{
    private BannerRotation promotion = null!;

    /// <summary>The cross-promotion banner, hidden while the Store is open.</summary>
    public GameObject adsContainnerObj = null!;

    /// <summary>A desktop cannot tell which applications are installed: the whole list goes on to the choice.</summary>
    public void checkAppInstalled(string pkgList) => onAppInstalledCheck(pkgList);

    public void onAppInstalledCheck(string appList) => promotion.ShowNext(appList);

    public static GameHelper.AdsModel? NextPromotion(IReadOnlyList<GameHelper.AdsModel> list, string lastPath) => BannerRotation.Next(list, lastPath);
}
