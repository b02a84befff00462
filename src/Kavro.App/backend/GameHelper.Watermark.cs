using Kavro.App.MainScreen;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    /// <summary>
    /// Stores <paramref name="watermark"/> on the server, then charges for it; only a charge the
    /// server accepted keeps the text on the device. The busy overlay is up on entry and down on
    /// every way out.
    /// </summary>
    public void startWatermarkReq(string watermark, string requestKey)
    {
        StartCoroutine(doWebRequest(Engine, reply =>
        {
            if (!ServerReply.IsSuccess(reply))
            {
                Hide(Loader);
                if (reply == null) uiManager.showNotice(UnreachableNotice);
                return;
            }
            AddOrRemoveMoney(ok =>
            {
                requestKeys.Settle(WatermarkType, requestKey, !lastChangeUnanswered);
                Hide(Loader);
                if (!ok)
                {
                    if (lastChangeUnanswered) uiManager.showNotice(UnreachableNotice);
                    return;
                }
                Prefs.SetInt(WatermarkFlagKey, 1);
                Prefs.SetString(WatermarkValueKey, watermark);
                gameSaver.WaterMark.text = watermark;
                uiManager.saveGame();
                uiManager.hideShowPanelUI(UIManager.StorePanel + "," + UIManager.NoPanel);
            }, Constants.MONEY_REMOVE_WATERMARK, Constants.MONEY_TYPE_REMOVE, requestKey);
        },
        [
            new(Constants.FORM_FIELD_DEVICE, Device.DeviceUniqueIdentifier),
            new(Constants.FORM_FIELD_WATERMARK, watermark),
            new(Constants.FORM_FIELD_TYPE, Constants.USER_SET_WATERMARK),
        ]));
    }
}
