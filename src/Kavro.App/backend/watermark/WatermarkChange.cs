using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using static Kavro.App.Backend.Dialogs;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>
/// The paid watermark change: the text is stored on the server, then charged for; only a charge
/// the server accepted keeps the text on the device.
/// </summary>
public sealed class WatermarkChange(Component owner, IMainScreen screen, CreditLedger ledger, RequestKeys keys, GameSaver gameSaver, GameObject loader)
{
    /// <summary>The busy overlay is up on entry and down on every way out.</summary>
    public void Start(string watermark, string requestKey) =>
        owner.StartCoroutine(ServerClient.Post(owner.Engine, reply =>
        {
            if (!ServerReply.IsSuccess(reply))
            {
                Hide(loader);
                if (reply == null) screen.ShowNotice(PaidActions.UnreachableNotice);
                return;
            }
            ledger.Change(ok => Charged(ok, watermark, requestKey), Constants.MONEY_REMOVE_WATERMARK, Constants.MONEY_TYPE_REMOVE, requestKey);
        },
        [
            new(Constants.FORM_FIELD_DEVICE, owner.Engine.Services.Get<DeviceFacts>().DeviceUniqueIdentifier),
            new(Constants.FORM_FIELD_WATERMARK, watermark),
            new(Constants.FORM_FIELD_TYPE, Constants.USER_SET_WATERMARK),
        ]));

    private void Charged(bool ok, string watermark, string requestKey)
    {
        keys.Settle(CreditLedger.WatermarkType, requestKey, !ledger.LastUnanswered);
        Hide(loader);
        if (!ok)
        {
            if (ledger.LastUnanswered) screen.ShowNotice(PaidActions.UnreachableNotice);
            return;
        }
        var prefs = owner.Engine.Services.Get<EncryptedPrefStore>();
        prefs.SetInt(DeviceRegistration.WatermarkFlagKey, 1);
        prefs.SetString(DeviceRegistration.WatermarkValueKey, watermark);
        gameSaver.WaterMark.text = watermark;
        screen.SaveGame();
        screen.CloseStore();
    }
}
