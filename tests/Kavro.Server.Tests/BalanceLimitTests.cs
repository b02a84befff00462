/*
 * Pushes balances against a ceiling of 100 from two sides: the client protocol on a running
 * server, and the operator's grant command on a bare store. The protocol tests run on the backends
 * the shared list supplies, the grant test on SQLite only. Accounts open with 20 credits, booked
 * as the first ledger entry, so both the balance and the ledger show whether a refused amount left
 * a trace.
 */
using System.Globalization;
using Kavro.Server.Api;
using Kavro.Server.Cli;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>Amounts and balances stay inside the ceiling "Server.MaxBalance"; nothing beyond it reaches the ledger.</summary>
public sealed class BalanceLimitTests
{
    private const int Max = 100;

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddRemoveCredit_PastTheCeiling_RefusedAndUpToItAccepted(string backend)
    {
        await using var server = await StartAsync(backend);
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);

        // Order matters, as the calls share one balance: 20 + 500 is refused, 20 + 80 lands
        // exactly on 100, one more is refused, and a removal brings it to 99.
        var tooMuch = await server.CreditAsync(device, "500", Protocol.CreditAdd);
        var upToTheCeiling = await server.CreditAsync(device, "80", Protocol.CreditAdd);
        var oneMore = await server.CreditAsync(device, "1", Protocol.CreditAdd);
        var removal = await server.CreditAsync(device, "1", Protocol.CreditRemove);

        Assert.Equal(("a balance cannot exceed 100 credits", true, "a balance cannot exceed 100 credits", true),
            (tooMuch.Message, upToTheCeiling.Accepted, oneMore.Message, removal.Accepted));
        Assert.Equal(99, await server.Store.BalanceAsync(device));
        // Refused amounts leave no entry; the three that remain add up to the balance of 99.
        Assert.Equal([20L, 80L, -1L], (await server.Store.LedgerAsync(device)).Select(e => e.Amount));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AddRemoveCredit_BalanceNearTheIntegerLimit_AddRefusedRemovalAccepted(string backend)
    {
        await using var server = await StartAsync(backend);
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);
        // A balance from before the ceiling existed, or set by hand in the database.
        await using (var connection = await server.Store.Database.OpenAsync(CancellationToken.None))
        {
            await using var command = connection.CreateCommand();
            // Writes past the store and its ceiling check. Only 2 is left below the largest long,
            // so adding 5 would overflow if the sum were formed before the comparison.
            command.CommandText = $"UPDATE devices SET credits = {long.MaxValue - 2} WHERE device = '{device}'";
            await command.ExecuteNonQueryAsync();
        }

        var add = await server.CreditAsync(device, "5", Protocol.CreditAdd);
        var remove = await server.CreditAsync(device, "5", Protocol.CreditRemove);

        Assert.Equal(("a balance cannot exceed 100 credits", true), (add.Message, remove.Accepted));
        // The removal goes through although the balance is still far above the ceiling: the limit
        // stops growth, and must not lock such an account.
        Assert.Equal(long.MaxValue - 7, await server.Store.BalanceAsync(device));
    }

    [Theory]
    [InlineData("9223372036854775807", 2, "")]
    [InlineData("-9223372036854775808", 2, "")]
    [InlineData("101", 2, "")]
    [InlineData("81", 1, "past the limit of 100")]
    [InlineData("80", 0, "100")]
    [InlineData("-21", 1, "too small")]
    public async Task AdminGrant_AmountOrBalanceOutsideTheCeiling_RefusedWithAClearMessage(string amount, int exitCode, string printed)
    {
        await using var db = TestBackend.Open("sqlite");
        var store = new AccountStore(db, TimeProvider.System, Max);
        await store.MigrateAsync();
        await store.RegisterAsync("dev", "1.5", 20);
        var (output, errors) = (new StringWriter(), new StringWriter());
        var admin = new AdminCommands(store, new AdvertStore(db, TimeProvider.System), output, errors);

        // An amount outside -100 to 100 is thrown as a usage error before any balance is looked
        // at, and is recorded here as 2. An amount within that range may still return 1: 20 + 81 =
        // 101 is too much and 20 - 21 = -1 too little.
        var code = 0;
        try { code = await admin.RunAsync(["grant", "dev", amount]); }
        catch (UsageException e)
        {
            code = 2;
            Assert.Contains("from -100 to 100", e.Message);
            Assert.Contains("Server.MaxBalance", e.Message);
        }

        Assert.Equal(exitCode, code);
        Assert.Contains(printed, code == 0 ? output.ToString() : errors.ToString());
        var expected = code == 0 ? 20 + long.Parse(amount, CultureInfo.InvariantCulture) : 20;
        Assert.Equal(expected, await store.BalanceAsync("dev"));
        // One entry is the opening 20; only a successful grant adds a second.
        Assert.Equal(code == 0 ? 2 : 1, (await store.LedgerAsync("dev")).Count);
    }

    /// <summary>
    /// The hourly allowance for credits without a ticket is set to 1000, above the amounts tried
    /// here, so it does not refuse them before the ceiling can.
    /// </summary>
    private static Task<TestServer> StartAsync(string backend) =>
        TestServer.StartAsync(backend, TestServer.DefaultOptions() with { StartingCredits = 20, MaxBalance = Max, UnticketedCreditsPerHour = 1000 });
}
