using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>The paid save of a recording and the internet dialog (<see cref="PaidSave"/>).</summary>
public partial class GameManagerHelper
{
    public const string LastImageName = PaidSave.LastImageName;
    public const string SecureDialog = PaidSave.SecureDialog;
    public const string NoSecureDialog = PaidSave.NoSecureDialog;
    public const int SaveVideoCost = PaidSave.Cost;

    public SharePanel? sharePanel;
    /// <summary>Shown when a paid recording could not be copied: copying it again costs nothing.</summary>
    public GameObject? saveAgainBtn;
    /// <summary>The player panel's line on what became of the last take: saved, or why not.</summary>
    public Text? takeOutcome;

    public PaidSave PaidSave { get; }

    public int getCredit() => PaidSave.Credit;

    public void SecureApiCall(string fileName) => PaidSave.Confirm(fileName);

    public void startReqSecond(string chName) => PaidSave.Charge(chName);

    /// <summary>"Save again" after a failed copy: the recording is paid for, only the copy is repeated.</summary>
    public void saveAgain() => PaidSave.SaveAgain();

    public void AddOrRemoveMoney(Action<bool> action, int value, int type, string? requestKey = null) => PaidSave.ChangeBalance(action, value, type, requestKey);

    public void startCreditsReq(Action<bool> action, int point, int dVal, string requestKey) => PaidSave.SendChange(action, point, dVal, requestKey);

    public void secureInternetPop() => PaidSave.ShowInternetDialog(SecureDialog);

    public void nonSecurePopup() => PaidSave.ShowInternetDialog(NoSecureDialog);

    public void retryInternet() => PaidSave.Retry();

    public void exitApplication() => Engine.Quit();
}
