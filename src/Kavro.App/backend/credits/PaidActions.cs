using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Backend.Dialogs;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>
/// The confirm control of the credit popup: pays for "watermark", "addCh", "saveCh" or an
/// interrupted recording, and does what was paid for once the server accepted the charge.
/// </summary>
public sealed class PaidActions(IMainScreen screen, CreditLedger ledger, RequestKeys keys, OpenPurchases purchases, WatermarkChange watermark)
{
    public const string UnreachableNotice = "Couldn't reach the server. Nothing was charged.";

    public required GameObject Loader { get; init; }
    public required GameObject NoConnection { get; init; }

    public void Pay(string crType)
    {
        Show(Loader);
        if (!Utilty.checkInternetConnection())
        {
            Hide(Loader);
            Show(NoConnection);
            return;
        }
        var cost = CreditLedger.Cost(crType);
        if (ledger.Balance < cost)
        {
            Hide(Loader);
            return;
        }
        // What is paid for must be kept: a folder that cannot take the result is found before the charge.
        if (screen.StoreWriteProblem() is { } problem)
        {
            Hide(Loader);
            screen.ShowSaveFailed(problem);
            return;
        }
        // Paying again for the same action after an unanswered attempt is a retry of that payment.
        var key = keys.For(crType);
        switch (crType)
        {
            case CreditLedger.SaveCharacterType:
                Charge(crType, cost, key, screen.SaveGame, screen.CloseEditor);
                break;
            case CreditLedger.AddCharacterType:
                Charge(crType, cost, key, screen.AddNewCharacter);
                break;
            case CreditLedger.SaveVideoType:
                ledger.Change(ok =>
                {
                    keys.Settle(crType, key, !ledger.LastUnanswered);
                    Hide(Loader);
                    if (ok) screen.KeepInterruptedRecording();
                    else if (ledger.LastUnanswered) screen.ShowNotice(UnreachableNotice);
                }, cost, Constants.MONEY_TYPE_REMOVE, key);
                break;
            default:
                watermark.Start(screen.WatermarkInput, key);
                break;
        }
    }

    /// <summary>
    /// A roster purchase: kept open before the charge, done and forgotten on acceptance. One whose
    /// request got no reply says so briefly and stays open for a retry; a refusal is silent and closes it.
    /// </summary>
    private void Charge(string crType, int cost, string key, Action done, Action? then = null)
    {
        purchases.Keep(crType, cost, key);
        ledger.Change(ok =>
        {
            keys.Settle(crType, key, !ledger.LastUnanswered);
            Hide(Loader);
            if (!ok)
            {
                if (ledger.LastUnanswered) screen.ShowNotice(UnreachableNotice);
                else purchases.Forget(crType);
                return;
            }
            done();
            purchases.Forget(crType);
            then?.Invoke();
        }, cost, Constants.MONEY_TYPE_REMOVE, key);
    }
}
