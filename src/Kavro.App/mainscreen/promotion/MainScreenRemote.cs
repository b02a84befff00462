using System.Numerics;
using Kavro.App.Backend;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>What the remote settings show: the server-error notice, the two update dialogs and the promotion banner on Home.</summary>
public static class MainScreenRemote
{
    private const string CancelButtonPath = "PopupDialog/BottomView/Button";
    private const string ConfirmButtonPath = "PopupDialog/BottomView/Button2";
    private static readonly Vector2 DialogSize = new(680, 380);
    private static readonly Vector2 BannerSize = new(400, 67);

    public static void Build(GameObject popups, UIManager ui, GameHelper helper)
    {
        helper.appUpdater = Popup(popups, "AppUpdater", "A new Kavro is out",
            "A newer version of Kavro is ready, with fresh things to try.", "Later", "Update", DialogSize);
        OnClick(helper.appUpdater, CancelButtonPath, () => helper.appUpdater.GetComponent<PopupDialogScript>()!.hidePopup());
        OnClick(helper.appUpdater, ConfirmButtonPath, ui.appUpdate);

        // Forced: no way past it but the update, except to the user's own videos.
        helper.forceUpdateDialog = Popup(popups, "ForceUpdateDialog", "Please update Kavro",
            "This version no longer works with Kavro's server. Update to keep making videos; your gallery stays open to you.",
            "My videos", "Update", DialogSize);
        OnClick(helper.forceUpdateDialog, CancelButtonPath, helper.OpenGalleryPastUpdate);
        OnClick(helper.forceUpdateDialog, ConfirmButtonPath, ui.appUpdate);
        popups.GetComponent<EscapeClosesPopup>()!.Gates.Add(helper.forceUpdateDialog);

        // Over the update dialogs: it is read and closed first.
        helper.ServerErrorDialog = Popup(popups, "ServerErrorDialog", "Server trouble",
            "Kavro's server has a problem right now. Your characters and videos are safe; paid actions may fail until it is fixed.",
            "OK", null, DialogSize);

        // Top left of Home, clear of the title, the place cards and the tiles.
        var banner = Card(ui.mainCanvas.Find("Home")!, "PromotionBanner", new Vector2(0, 1), new Vector2(24 + BannerSize.X / 2, -20 - BannerSize.Y / 2),
            BannerSize, MainScreenStyle.White, radius: 12);
        helper.adsContainner = Rect(banner, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, BannerSize)
            .AddComponent(new RawImage { PreserveAspect = true });
        helper.adsContainner.GameObject.AddComponent<Button>();
        helper.adsContainner.GameObject.AddComponent(new Tooltip { Text = "See this app" });
        helper.adsContainnerObj = ui.adsContainnerObj = banner;
        banner.SetActive(false);
    }

    private static void OnClick(GameObject dialog, string path, Action action) =>
        dialog.Find(path)!.GetComponent<Button>()!.onClick.AddListener(action);
}
