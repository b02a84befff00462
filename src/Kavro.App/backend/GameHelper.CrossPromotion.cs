using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string AdsUrlKey = PromotionBanner.AdsUrlKey;
    public const string LastPromotedKey = PromotionBanner.LastPromotedKey;

    /// <summary>One promoted application: its banner picture and its application id.</summary>
    public sealed class AdsModel
    {
        public string img = "";
        public string path = "";
    }

    public RawImage adsContainner = null!;
    public GameObject adsContainnerObj = null!;

    private PromotionBanner? banner;
    private PromotionBanner Banner => banner ??= new(this, uiManager, adsContainner, adsContainnerObj);

    /// <summary>The application id of the banner on screen; empty until one is shown.</summary>
    public string basePathApp { get => Banner.AppPath; set => Banner.AppPath = value; }

    /// <summary>The promotion list: downloaded when its address is new, else the copy kept from the last download.</summary>
    public void getAdsData(string url, bool isNew) => Banner.GetList(url, isNew);

    /// <summary>A click on the banner opens the store page of the application it shows.</summary>
    private void initPromotionBanner() => adsContainner.GameObject.GetComponent<Button>()!.onClick.AddListener(() => uiManager.OpenOtherApp(basePathApp));

    public void finalAdsData(string adsList) => uiManager.CheckAppInstalled(adsList);

    /// <summary>Shows the entry's banner once its picture has arrived; its id is what a click opens.</summary>
    public void showFinalAdsContainer(AdsModel adsModel) => StartCoroutine(SetBannerImage(adsModel.img, adsModel.path));

    public IEnumerator<object?> SetBannerImage(string url, string appPath) => Banner.SetPicture(url, appPath);

    public static List<AdsModel>? ReadPromotionList(string text, string listAddress, Action<string> log) =>
        PromotionBanner.ReadList(text, listAddress, log);
}
