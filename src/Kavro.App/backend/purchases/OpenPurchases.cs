using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>A paid action between its charge and its save: what it costs, its request key and the roster it leaves.</summary>
public sealed record PendingPurchase(int Cost, string Key, string Roster);

/// <summary>
/// Paid actions kept from before their charge is sent until their result is saved, so that a crash
/// between the server's acceptance and the save loses neither the charge nor what it paid for.
/// </summary>
public sealed class OpenPurchases(Component owner, IMainScreen screen, CreditLedger ledger)
{
    public const string KeyPrefix = "pendingPurchase.";
    public const string RestoredNotice = "Your last purchase is in: it was paid for just before Kavro closed.";

    private EncryptedPrefStore Prefs => owner.Engine.Services.Get<EncryptedPrefStore>();

    public void Keep(string crType, int cost, string key) =>
        Prefs.SetString(KeyPrefix + crType, JsonSerializer.Serialize(new PendingPurchase(cost, key, screen.RosterAfterPurchase(crType))));

    public void Forget(string crType) => Prefs.DeleteKey(KeyPrefix + crType);

    /// <summary>
    /// Settles purchases a crash left open: each is sent again with its request key. The server
    /// answers a change it applied with its first reply and applies one it never saw, so on
    /// acceptance the kept result is saved, and on a refusal the purchase is dropped; both stay
    /// together. Without an answer the purchase waits for the next registration.
    /// </summary>
    public void Settle()
    {
        foreach (var crType in new[] { CreditLedger.AddCharacterType, CreditLedger.SaveCharacterType })
        {
            if (Prefs.GetString(KeyPrefix + crType, "") is not { Length: > 0 } json) continue;
            PendingPurchase? purchase;
            try { purchase = JsonSerializer.Deserialize<PendingPurchase>(json); }
            catch (JsonException) { purchase = null; }
            if (purchase is not { Cost: > 0, Key.Length: > 0, Roster.Length: > 0 })
            {
                owner.Engine.Log.Warn($"An unreadable open purchase \"{crType}\" was dropped.");
                Forget(crType);
                continue;
            }
            owner.StartCoroutine(ServerClient.Post(owner.Engine, reply => OnSettled(crType, purchase, reply),
            [
                new(Constants.FORM_FIELD_DEVICE, owner.Engine.Services.Get<DeviceFacts>().DeviceUniqueIdentifier),
                new(Constants.FORM_FIELD_CREADIT, purchase.Cost.ToString(CultureInfo.InvariantCulture)),
                new(Constants.FORM_FIELD_CREADIT_TYPE, Constants.MONEY_TYPE_REMOVE.ToString(CultureInfo.InvariantCulture)),
                new(Constants.FORM_FIELD_TYPE, Constants.ADD_REMOVE_CREDIT),
                new(Constants.FORM_FIELD_REQUEST_KEY, purchase.Key),
            ]));
        }
    }

    private void OnSettled(string crType, PendingPurchase purchase, JsonNode? reply)
    {
        if (reply == null) return;
        Forget(crType);
        if (!ServerReply.IsSuccess(reply))
        {
            owner.Engine.Log.Info($"An open purchase \"{crType}\" was refused by the server; nothing was kept or charged.");
            return;
        }
        screen.RestoreRoster(purchase.Roster);
        if (ServerReply.Int(reply[ServerReply.DataKey], "credits") is { } balance) CreditBalance.Set(Prefs, balance);
        ledger.Refresh();
        screen.ShowNotice(RestoredNotice);
        owner.Engine.Log.Info($"An open purchase \"{crType}\" was settled: its result is kept with its charge.");
    }
}
