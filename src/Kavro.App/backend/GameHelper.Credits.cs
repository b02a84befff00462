using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string WatermarkType = CreditLedger.WatermarkType;
    public const string AddCharacterType = CreditLedger.AddCharacterType;
    public const string SaveCharacterType = CreditLedger.SaveCharacterType;
    public const string SaveVideoType = CreditLedger.SaveVideoType;

    /// <summary>Working copy of the balance while a change is in flight.</summary>
    public static int MainCredits { get => CreditLedger.Working; set => CreditLedger.Working = value; }

    public Text? creditsTxt;
    public Text? creditsTxt2;
    public GameObject awardRetryDialog = null!;
    public GameObject awardSuccessDialog = null!;
    public Text awardSuccessText = null!;

    private readonly RequestKeys requestKeys = new();
    private CreditLedger? ledger;
    private Awards? awards;

    private CreditLedger Ledger => ledger ??= new(this, uiManager, creditsTxt, creditsTxt2);
    private Awards Awards => awards ??= new(Ledger, requestKeys)
    {
        Loader = Loader, RetryDialog = awardRetryDialog, SuccessDialog = awardSuccessDialog, SuccessText = awardSuccessText,
    };
    private OpenPurchases Purchases => new(this, uiManager, Ledger);
    private WatermarkChange Watermark => new(this, uiManager, Ledger, requestKeys, gameSaver, Loader);
    private PaidActions Paid => new(uiManager, Ledger, requestKeys, Purchases, Watermark) { Loader = Loader, NoConnection = internetCheckDialog };

    /// <summary>The award that did not reach the server and can be sent again; 0 when none is pending.</summary>
    public int failerMoney { get => Awards.Pending; set => Awards.Pending = value; }

    /// <summary>The balance the server last confirmed.</summary>
    public int getCredit() => Ledger.Balance;

    public static int creditCost(string crType) => CreditLedger.Cost(crType);

    public void refreshCeaditsUI() => Ledger.Refresh();

    public void AddOrRemoveMoney(Action<bool> action, int value, int type, string? requestKey = null, string? adTicket = null) =>
        Ledger.Change(action, value, type, requestKey, adTicket);

    public void startCreditsReq(Action<bool> action, int point, int dVal, string requestKey, string? adTicket = null) =>
        Ledger.Send(action, point, dVal, requestKey, adTicket);

    /// <summary>The confirm control of the credit popup: pays for "watermark", "addCh" or "saveCh".</summary>
    public void deductCredits(string crType) => Paid.Pay(crType);

    /// <summary>Credits an award with the ticket of the advert that pays it; <paramref name="answered"/> runs once it has its outcome.</summary>
    public void addMoneyToStore(int mpoint, string? adTicket = null, Action? answered = null) => Awards.Add(mpoint, adTicket, answered);

    public void openAwardRetryDialog(int mPoint) => Awards.OpenRetry(mPoint);

    /// <summary>The retry control of the award dialog: sends the pending award again.</summary>
    public void retryAwardCredit() => Awards.Retry();

    /// <summary>Stores the watermark text on the server, then charges for it.</summary>
    public void startWatermarkReq(string watermark, string requestKey) => Watermark.Start(watermark, requestKey);
}
