/*
 * Plays out a crash in the middle of buying a character, with a real server behind the app. The
 * open purchase is written into the preferences by hand, the balance is changed on the server, and
 * the app is opened again to settle it.
 */
using System.Text.Json;
using Kavro.App.Backend;
using Kavro.App.MainScreen;

namespace Kavro.App.Tests.Backend;

/// <summary>A paid New that a crash left open is settled at the next registration: result and charge together, or neither.</summary>
public class PurchaseSettlementTests
{
    /// <summary>
    /// A device starts with 20 credits and two characters, and the purchase costs 10. With nothing
    /// spent, 20 - 10 leaves 10 and a third character. With 15 spent, the remaining 5 do not cover
    /// it, so both stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 10)]
    [InlineData(15, 2, 5)]
    public async Task OpenPurchase_IsSentAgainWithItsKey_AndKeptExactlyWhenTheServerTakesTheCharge(int spentMeanwhile, int characters, int balance)
    {
        await using var server = await RealServer.StartAsync();
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        app.Host.Step();
        var key = OpenPurchases.KeyPrefix + GameHelper.AddCharacterType;
        // The state a crash would leave: price, request key and the roster as it would be after
        // the purchase, stored but not yet charged.
        app.Prefs.SetString(key, JsonSerializer.Serialize(new PendingPurchase(10, RequestKeys.NewKey(),
            app.Ui.rosterAfterPurchase(GameHelper.AddCharacterType))));
        await server.ChangeAsync(app.Device, -spentMeanwhile);

        app.Open();
        Assert.True(app.Pump(() => !app.Prefs.HasKey(key)), "the open purchase was not settled");
        app.Host.Step();

        Assert.Equal(characters, app.Ui.gameSaver.charectors.Count);
        Assert.Equal(balance, await server.BalanceAsync(app.Device));
        Assert.Equal(balance, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(characters, app.Ui.bottomCharecters.Transform.ChildCount);
    }
}
