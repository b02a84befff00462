using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Backend.Dialogs;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>
/// Credits earned (an advert watched, the wheel): sent with the ticket of the advert that pays
/// them; one the server did not take waits in the retry dialog until it is sent again from there.
/// </summary>
public sealed class Awards(CreditLedger ledger, RequestKeys keys)
{
    private const string AwardChange = "award";

    public required GameObject Loader { get; init; }
    public required GameObject RetryDialog { get; init; }
    public required GameObject SuccessDialog { get; init; }
    public required Text SuccessText { get; init; }

    /// <summary>The award that did not reach the server and can be sent again; 0 when none is pending.</summary>
    public int Pending { get; set; }

    // The advert ticket of the pending award, sent again with it.
    private string? pendingTicket;

    /// <summary><paramref name="answered"/> runs once the award has its outcome, whatever it is.</summary>
    public void Add(int mpoint, string? adTicket = null, Action? answered = null)
    {
        Show(Loader);
        var key = RequestKeys.NewKey();
        ledger.Change(ok =>
        {
            Hide(Loader);
            answered?.Invoke();
            if (ok) return;
            // The retry dialog now stands for this award, and its retries for this key.
            keys.Settle(AwardChange, key, !ledger.LastUnanswered);
            pendingTicket = adTicket;
            OpenRetry(mpoint);
        }, mpoint, Constants.MONEY_TYPE_ADD, key, adTicket);
    }

    public void OpenRetry(int mPoint)
    {
        Pending = mPoint;
        Show(RetryDialog);
    }

    /// <summary>The retry control of the award dialog: sends the pending award again.</summary>
    public void Retry()
    {
        Hide(RetryDialog);
        if (Pending <= 0) return;
        Show(Loader);
        if (!Utilty.checkInternetConnection())
        {
            Show(RetryDialog);
            Hide(Loader);
            return;
        }
        var key = keys.For(AwardChange);
        ledger.Change(ok =>
        {
            keys.Settle(AwardChange, key, !ledger.LastUnanswered);
            Hide(Loader);
            if (!ok)
            {
                Show(RetryDialog);
                return;
            }
            SuccessText.text = Pending + " credits";
            Show(SuccessDialog);
            Pending = 0;
            pendingTicket = null;
        }, Pending, Constants.MONEY_TYPE_ADD, key, pendingTicket);
    }
}
