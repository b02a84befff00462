/*
 * Runs each paid action against a canned server and checks that its result comes only after the
 * charge was accepted. The constructor sets up keys and a balance of 100, and PaidActions() wires
 * the real ledger, purchases and watermark change to a recording screen. That screen notes what it
 * is asked to do, so the order of its calls can be compared as one string. A refused request must
 * leave balance, screen and watermark as they were.
 */
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Backend;

/// <summary>The paid actions on their own, with no main screen: what they ask of the screen, and when.</summary>
public sealed class PaidActionsTests : IDisposable
{
    /// <summary>
    /// An empty component, there only to give the ledger and the other parts an owner in the scene.
    /// </summary>
    private sealed class Owner : Component;

    private readonly BackendScreen app = new(null);
    private readonly RecordingScreen screen = new() { WatermarkInput = "Made by me" };
    private readonly GameObject loader;
    private readonly GameSaver gameSaver = new();

    public PaidActionsTests()
    {
        // The keys are set up by hand, because no main screen registers the device in these tests.
        AESCripto.InitializeNew("paid-actions-test-device", null);
        app.Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        app.Prefs.SetInt(CreditBalance.Key, 100);
        loader = app.Engine.Scenes.Active.Create("Loader");
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// From 100 credits, saving a character or a video costs 5, a new character 10 and a watermark
    /// 50. In the refused rows the second value names the request type that the server turns down,
    /// and the balance stays at 100.
    /// </summary>
    [Theory]
    [InlineData(CreditLedger.SaveCharacterType, null, 95, "SaveGame,CloseEditor")]
    [InlineData(CreditLedger.AddCharacterType, null, 90, "AddNewCharacter")]
    [InlineData(CreditLedger.SaveVideoType, null, 95, "KeepInterruptedRecording")]
    [InlineData(CreditLedger.WatermarkType, null, 50, "SaveGame,CloseStore")]
    [InlineData(CreditLedger.SaveCharacterType, "AddRemoveCredit", 100, "")]
    [InlineData(CreditLedger.AddCharacterType, "AddRemoveCredit", 100, "")]
    [InlineData(CreditLedger.SaveVideoType, "AddRemoveCredit", 100, "")]
    [InlineData(CreditLedger.WatermarkType, "SetWatermark", 100, "")]
    [InlineData(CreditLedger.WatermarkType, "AddRemoveCredit", 100, "")]
    public void Pay_DoesWhatWasPaidForOnlyOnceTheServerAcceptedTheCharge(string crType, string? refused, int balance, string calls)
    {
        using var server = new CannedServer("""{"status":"success"}""")
        {
            Answer = form => form.Split('&').Contains("type=" + refused) ? """{"status":"fail"}""" : """{"status":"success"}""",
        };
        // The address is static and must be set before Pay sends its first request.
        GameHelper.basePath = server.Url;
        var paid = PaidActions();

        paid.Pay(crType);

        Assert.True(app.Pump(() => !loader.ActiveSelf), "the busy overlay stayed");
        Assert.Equal(calls, string.Join(",", screen.Calls));
        Assert.Equal(balance, app.Prefs.GetInt(CreditBalance.Key, 0));
        Assert.Equal(refused == null && crType == CreditLedger.WatermarkType ? "Made by me" : "", gameSaver.WaterMark.text);
        // A refused watermark text is never charged for.
        Assert.Equal(crType == CreditLedger.WatermarkType && refused != "SetWatermark" ? 2 : 1, server.Requests.Count);
        // A roster purchase stays open only while its charge is unanswered.
        Assert.Equal("", app.Prefs.GetString(OpenPurchases.KeyPrefix + crType, ""));
    }

    /// <summary>
    /// The ledger and the request keys are created once and shared by the parts, so that they all
    /// work on the same balance and keys.
    /// </summary>
    private PaidActions PaidActions()
    {
        var owner = app.Engine.Scenes.Active.Create("Owner").AddComponent<Owner>();
        var ledger = new CreditLedger(owner, screen, null, null);
        var keys = new RequestKeys();
        var noConnection = app.Engine.Scenes.Active.Create("NoConnection");
        noConnection.SetActive(false);
        return new PaidActions(screen, ledger, keys, new OpenPurchases(owner, screen, ledger),
            new WatermarkChange(owner, screen, ledger, keys, gameSaver, loader)) { Loader = loader, NoConnection = noConnection };
    }
}
