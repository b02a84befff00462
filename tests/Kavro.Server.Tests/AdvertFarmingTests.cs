/*
 * Runs each way of farming awards against a server of its own and checks that the last claim is
 * refused for the expected reason. A case in Attacks uses a Farm to serve adverts, move the clock
 * and perhaps earn awards, then returns the amount and ticket of the claim to be refused. The
 * theory records balance and ledger, makes that claim itself and compares both again.
 */
using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>
/// Ways to farm advert awards, each refused with its own message and leaving the balance and the ledger
/// as they were before the refused award.
/// </summary>
public sealed class AdvertFarmingTests
{
    /// <summary>
    /// Thirty seconds keeps thirteen awards well inside one hour, which the hourly limit case
    /// depends on.
    /// </summary>
    private static readonly AdvertVideo Clip = new([0, 0, 0, 24, .. "ftypisom"u8.ToArray(), 0, 0, 2, 0], TimeSpan.FromSeconds(30));

    /// <summary>One device on a server of its own whose clock the case moves.</summary>
    public sealed class Farm(TestServer server, ManualClock clock, string device)
    {
        public ManualClock Clock => clock;

        public async Task<(string Ticket, int? Sector)> ServeAsync(string placement)
        {
            var reply = await server.PostAsync(device, (Protocol.FieldPlacement, placement), (Protocol.FieldType, Protocol.TypeGetAdvert));
            Assert.True(reply.Accepted, reply.Message);
            var sector = reply.Data.GetProperty("sector");
            // The sector is JSON null for slots other than the wheel, and becomes a C# null here.
            return (reply.Data.GetProperty("ticket").GetString()!,
                sector.ValueKind == System.Text.Json.JsonValueKind.Null ? null : sector.GetInt32());
        }

        /// <summary>
        /// Leaves the clock alone, so a case decides how much time passes between serving and
        /// claiming.
        /// </summary>
        public Task<ProtocolReply> AwardAsync(long amount, string ticket) =>
            server.PostAsync(device, (Protocol.FieldCredit, $"{amount}"), (Protocol.FieldCreditType, Protocol.CreditAdd),
                (Protocol.FieldAdTicket, ticket), (Protocol.FieldType, Protocol.TypeAddRemoveCredit));

        /// <summary>A credit advert served, watched to its end and paid.</summary>
        public async Task WatchAndPayAsync()
        {
            var (ticket, _) = await ServeAsync(AdvertStore.PlacementReward);
            clock.Now += Clip.Length;
            Assert.True((await AwardAsync(AdvertStore.RewardCredits, ticket)).Accepted);
        }
    }

    public static TheoryData<string, Func<Farm, Task<(long Amount, string Ticket)>>, string> Attacks => new()
    {
        { "the award before the advert's length has passed", async farm =>
            {
                var (ticket, _) = await farm.ServeAsync(AdvertStore.PlacementReward);
                // 29 of the 30 seconds pass, so the claim is one second early.
                farm.Clock.Now += Clip.Length - TimeSpan.FromSeconds(1);
                return (3, ticket);
            }, "an advert pays only once its own length has passed since it was served" },
        { "the ticket a later advert of its slot replaced", async farm =>
            {
                var (first, _) = await farm.ServeAsync(AdvertStore.PlacementReward);
                // Served for its effect alone: it replaces the first ticket. The full length
                // passes afterwards, so time is not what refuses the claim.
                await farm.ServeAsync(AdvertStore.PlacementReward);
                farm.Clock.Now += Clip.Length;
                return (3, first);
            }, "no advert served to this device explains this award" },
        { "the 13th award in an hour", async farm =>
            {
                // Twelve paid adverts take 12 x 30 s = 6 minutes and the next ends at 6.5, so all
                // fall within the hour. The 13th ticket is sound in itself, and the limit alone
                // refuses it.
                for (var paid = 0; paid < 12; paid++) await farm.WatchAndPayAsync();
                var (ticket, _) = await farm.ServeAsync(AdvertStore.PlacementReward);
                farm.Clock.Now += Clip.Length;
                return (3, ticket);
            }, "advert awards are limited to 12 an hour" },
        { "a wheel award of another amount than its sector's", async farm =>
            {
                // Amounts 0, 1, 2 and 3 become 1, 2, 3 and 1, so the claim differs from the
                // sector's amount whichever sector is drawn.
                var (ticket, sector) = await farm.ServeAsync(AdvertStore.PlacementWheel);
                farm.Clock.Now += Clip.Length;
                // The sector's amount plus one, kept within what a wheel ever pays.
                return (AdvertStore.WheelSectorCredits[sector!.Value] % 3 + 1, ticket);
            }, "no advert served to this device pays this amount" },
        { "a spent ticket again", async farm =>
            {
                var (ticket, _) = await farm.ServeAsync(AdvertStore.PlacementReward);
                farm.Clock.Now += Clip.Length;
                // This claim must succeed, or the ticket would not be spent when it is returned
                // for the second one.
                Assert.True((await farm.AwardAsync(3, ticket)).Accepted);
                return (3, ticket);
            }, "no advert served to this device explains this award" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task AFarmedAward_IsRefused_AndLeavesBalanceAndLedgerUntouched(string why,
        Func<Farm, Task<(long Amount, string Ticket)>> attack, string message)
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(clock: clock);
        await new AdvertStore(server.Store.Database, clock).AddAsync("Clip", Clip);
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);
        var farm = new Farm(server, clock, device);

        // Runs before the balance and ledger are read, since a case may earn awards of its own;
        // the comparison then covers the refused claim alone.
        var (amount, ticket) = await attack(farm);
        var balance = await server.Store.BalanceAsync(device);
        var ledger = await server.Store.LedgerAsync(device);
        var reply = await farm.AwardAsync(amount, ticket);

        Assert.False(reply.Accepted, why);
        // The message is checked because a claim refused for another reason would not show that
        // this rule works.
        Assert.StartsWith(message, reply.Message);
        Assert.Equal(balance, await server.Store.BalanceAsync(device));
        Assert.Equal(ledger, await server.Store.LedgerAsync(device));
    }
}
