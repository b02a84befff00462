using System.Globalization;
using System.Text.Json;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string PurchaseKeyPrefix = "pendingPurchase.";
    public const string PurchaseRestoredNotice = "Your last purchase is in: it was paid for just before Kavro closed.";

    /// <summary>A paid action between its charge and its save: what it costs, its request key and the roster it leaves.</summary>
    public sealed record PendingPurchase(int Cost, string Key, string Roster);

    /// <summary>
    /// Keeps the result of a paid action before its charge is sent, so that a crash between the
    /// server's acceptance and the save loses neither the charge nor what it paid for.
    /// </summary>
    private void keepPurchase(string crType, int cost, string key) =>
        Prefs.SetString(PurchaseKeyPrefix + crType, JsonSerializer.Serialize(new PendingPurchase(cost, key, uiManager.rosterAfterPurchase(crType))));

    private void forgetPurchase(string crType) => Prefs.DeleteKey(PurchaseKeyPrefix + crType);

    /// <summary>
    /// Settles purchases a crash left open: each is sent again with its request key. The server
    /// answers a change it applied with its first reply and applies one it never saw, so on
    /// acceptance the kept result is saved, and on a refusal the purchase is dropped; both stay
    /// together. Without an answer the purchase waits for the next registration.
    /// </summary>
    private void settlePurchases()
    {
        foreach (var crType in new[] { AddCharacterType, SaveCharacterType })
        {
            if (Prefs.GetString(PurchaseKeyPrefix + crType, "") is not { Length: > 0 } json) continue;
            PendingPurchase? purchase;
            try { purchase = JsonSerializer.Deserialize<PendingPurchase>(json); }
            catch (JsonException) { purchase = null; }
            if (purchase is not { Cost: > 0, Key.Length: > 0, Roster.Length: > 0 })
            {
                Engine.Log.Warn($"An unreadable open purchase \"{crType}\" was dropped.");
                forgetPurchase(crType);
                continue;
            }
            StartCoroutine(doWebRequest(Engine, reply => onPurchaseSettled(crType, purchase, reply),
            [
                new(Constants.FORM_FIELD_DEVICE, Device.DeviceUniqueIdentifier),
                new(Constants.FORM_FIELD_CREADIT, purchase.Cost.ToString(CultureInfo.InvariantCulture)),
                new(Constants.FORM_FIELD_CREADIT_TYPE, Constants.MONEY_TYPE_REMOVE.ToString(CultureInfo.InvariantCulture)),
                new(Constants.FORM_FIELD_TYPE, Constants.ADD_REMOVE_CREDIT),
                new(Constants.FORM_FIELD_REQUEST_KEY, purchase.Key),
            ]));
        }
    }

    private void onPurchaseSettled(string crType, PendingPurchase purchase, System.Text.Json.Nodes.JsonNode? reply)
    {
        if (reply == null) return;
        forgetPurchase(crType);
        if (!ServerReply.IsSuccess(reply))
        {
            Engine.Log.Info($"An open purchase \"{crType}\" was refused by the server; nothing was kept or charged.");
            return;
        }
        uiManager.restoreRoster(purchase.Roster);
        if (ServerReply.Int(reply[ServerReply.DataKey], "credits") is { } balance) Prefs.SetInt(MainScreen.UIManager.CreditKey, balance);
        refreshCeaditsUI();
        uiManager.showNotice(PurchaseRestoredNotice);
        Engine.Log.Info($"An open purchase \"{crType}\" was settled: its result is kept with its charge.");
    }
}
