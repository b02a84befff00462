using System.Globalization;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>
/// The credit balance: the copy the server last confirmed (<see cref="CreditBalance"/>), its two labels,
/// and every change of it, which goes through the server and is written here only on acceptance.
/// </summary>
public sealed class CreditLedger(Component owner, IMainScreen screen, Text? label, Text? label2)
{
    public const string WatermarkType = "watermark";
    public const string AddCharacterType = "addCh";
    public const string SaveCharacterType = "saveCh";
    public const string SaveVideoType = "saveVideo";

    /// <summary>Working copy of the balance while a change is in flight; process-wide.</summary>
    public static int Working { get; set; }

    /// <summary>Whether the last change failed for want of a reply rather than by a refusal.</summary>
    public bool LastUnanswered { get; private set; }

    private EncryptedPrefStore Prefs => owner.Engine.Services.Get<EncryptedPrefStore>();

    /// <summary>The balance the server last confirmed.</summary>
    public int Balance => CreditBalance.Get(Prefs);

    /// <summary>The cost of a paid action.</summary>
    public static int Cost(string crType) => crType switch
    {
        WatermarkType => Constants.MONEY_REMOVE_WATERMARK,
        AddCharacterType => Constants.MONEY_REMOVE_ADD_PERSON,
        SaveCharacterType => Constants.MONEY_REMOVE_COSTOMIZE_PERSON,
        SaveVideoType => Constants.MONEY_REMOVE_SAVE_VIDEO,
        _ => throw new ArgumentException($"\"{crType}\" is no paid action.", nameof(crType)),
    };

    /// <summary>The working copy and the labels (on the main screen only) take the confirmed balance.</summary>
    public void Refresh()
    {
        Working = Balance;
        if (label == null || !screen.IsShown) return;
        label.text = Working.ToString(CultureInfo.InvariantCulture);
        if (label2 != null) label2.text = label.text;
    }

    /// <summary>Takes the balance a server reply brought and shows it.</summary>
    public void Confirm(int balance)
    {
        CreditBalance.Set(Prefs, balance);
        Refresh();
    }

    /// <summary>
    /// Changes the balance by <paramref name="value"/> (<paramref name="type"/> 1 adds, 0 removes)
    /// through the server; the local copy is written only when the server accepts. A retry of a change
    /// passes the <paramref name="requestKey"/> of its first attempt; without one the change is new.
    /// </summary>
    public void Change(Action<bool> action, int value, int type, string? requestKey = null, string? adTicket = null)
    {
        LastUnanswered = false;
        Working = Balance;
        if (type == Constants.MONEY_TYPE_REMOVE)
        {
            if (Working < value)
            {
                action(false);
                return;
            }
            Working -= value;
        }
        else Working += value;

        var balance = Working;
        Send(ok =>
        {
            if (ok) Confirm(balance);
            action(ok);
        }, value, type, requestKey ?? RequestKeys.NewKey(), adTicket);
    }

    /// <summary>Sends one credit change; true only when the server accepted it.</summary>
    public void Send(Action<bool> action, int point, int dVal, string requestKey, string? adTicket = null) =>
        owner.StartCoroutine(ServerClient.Post(owner.Engine, reply =>
        {
            LastUnanswered = reply == null;
            action(ServerReply.IsSuccess(reply));
        },
        [
            new(Constants.FORM_FIELD_DEVICE, owner.Engine.Services.Get<DeviceFacts>().DeviceUniqueIdentifier),
            new(Constants.FORM_FIELD_CREADIT, point.ToString(CultureInfo.InvariantCulture)),
            new(Constants.FORM_FIELD_CREADIT_TYPE, dVal.ToString(CultureInfo.InvariantCulture)),
            new(Constants.FORM_FIELD_TYPE, Constants.ADD_REMOVE_CREDIT),
            new(Constants.FORM_FIELD_REQUEST_KEY, requestKey),
            .. adTicket is null ? Array.Empty<KeyValuePair<string, string>>() : [new(Constants.FORM_FIELD_AD_TICKET, adTicket)],
        ]));
}
