/*
 * Tests the path from a served advert to its credits against a real test server. ServeAsync asks
 * for an advert and gets a ticket, and AwardAsync moves the clock past the clip and claims credits
 * with that ticket. Every test has its own server and device, and the store made here shares the
 * server's database and clock, so adverts added directly are the ones served. Balances are counted
 * from the 20 credits a new device holds.
 */
using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>Awards that only an advert served to the same device explains; each refusal leaves the balance as it was.</summary>
public sealed class AdvertAwardTests : IAsyncLifetime
{
    private static readonly byte[] ClipBytes = [0, 0, 0, 24, .. "ftypisom"u8.ToArray(), 0, 0, 2, 0];
    /// <summary>
    /// The length is stated here, not read from the bytes, so a clip that cannot be played will do.
    /// </summary>
    private static readonly AdvertVideo Clip = new(ClipBytes, TimeSpan.FromSeconds(2));
    /// <summary>
    /// Server and store share this clock, so moving Now moves time for both without waiting.
    /// </summary>
    private readonly ManualClock clock = new();
    private TestServer server = null!;
    private AdvertStore adverts = null!;
    private readonly string device = TestServer.NewDevice();

    public async Task InitializeAsync()
    {
        // The store needs the started server's database, so the server comes first; xUnit awaits
        // this before each test, which is why the fields may start as null!.
        server = await TestServer.StartAsync(clock: clock);
        adverts = new AdvertStore(server.Store.Database, clock);
        await server.SetUserAsync(device);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private Task<ProtocolReply> ServeAsync(string who, string placement) =>
        server.PostAsync(who, (Protocol.FieldPlacement, placement), (Protocol.FieldType, Protocol.TypeGetAdvert));

    private Task<ProtocolReply> AwardAsync(string who, string amount, string ticket, string? requestKey = null)
    {
        // Each award comes once its clip has played.
        clock.Now += Clip.Length;
        // Without a request key the field is left out, not sent empty, so a second call counts as
        // a new claim rather than a retry.
        return server.PostAsync(who, [(Protocol.FieldCredit, amount), (Protocol.FieldCreditType, Protocol.CreditAdd),
            (Protocol.FieldAdTicket, ticket),
            .. requestKey is null ? Array.Empty<(string, string)>() : [(Protocol.FieldRequestKey, requestKey)],
            (Protocol.FieldType, Protocol.TypeAddRemoveCredit)]);
    }

    private async Task<string> TicketAsync(string placement, string? who = null)
    {
        var reply = await ServeAsync(who ?? device, placement);
        // A refusal fails here with the server's own message, so an advert must be stored before a
        // ticket is asked for.
        Assert.True(reply.Accepted, reply.Message);
        return reply.Data.GetProperty("ticket").GetString()!;
    }

    /// <summary>A wheel ticket whose sector pays something (asking again replaces the one that pays nothing).</summary>
    private async Task<(string Ticket, long Pays)> PayingWheelTicketAsync()
    {
        while (true)
        {
            var reply = await ServeAsync(device, AdvertStore.PlacementWheel);
            // The reply names a sector by its index in WheelSectorCredits, and the claim must ask
            // for the amount found there.
            var pays = AdvertStore.WheelSectorCredits[reply.Data.GetProperty("sector").GetInt32()];
            if (pays > 0) return (reply.Data.GetProperty("ticket").GetString()!, pays);
        }
    }

    [Fact]
    public async Task AServedAdvert_PaysOnce_AndItsVideoIsFetchedFromTheServer()
    {
        var id = await adverts.AddAsync("Dance-off", Clip);
        var reply = await ServeAsync(device, AdvertStore.PlacementReward);
        Assert.True(reply.Accepted);
        Assert.Equal("Dance-off", reply.Data.GetProperty("title").GetString());
        var video = await server.Http.GetByteArrayAsync(reply.Data.GetProperty("video").GetString());
        Assert.Equal(ClipBytes, video);
        Assert.Equal(id, reply.Data.GetProperty("id").GetString());

        var ticket = reply.Data.GetProperty("ticket").GetString()!;
        Assert.True((await AwardAsync(device, "3", ticket)).Accepted);
        // The same ticket without a request key is a second claim, and the ticket is spent: the
        // balance stays at 20 + 3 = 23, with one advert entry in the ledger.
        var replay = await AwardAsync(device, "3", ticket);

        Assert.False(replay.Accepted);
        Assert.Contains("no advert", replay.Message);
        Assert.Equal(23, await server.Store.BalanceAsync(device));
        Assert.Single(await server.Store.LedgerAsync(device), e => e.Reason == AccountStore.ReasonAdvert);
    }

    [Fact]
    public async Task ARetriedAward_WithItsRequestKey_GetsTheFirstReply_AndIsCreditedOnce()
    {
        await adverts.AddAsync("Wheel", Clip);
        var (ticket, pays) = await PayingWheelTicketAsync();

        var first = await AwardAsync(device, $"{pays}", ticket, "key-1");
        // The key marks this as the same request, so it is answered as the first was. If the
        // sector pays 2, both the reply and the balance say 22, not 24.
        var retry = await AwardAsync(device, $"{pays}", ticket, "key-1");

        Assert.True(first.Accepted);
        Assert.True(retry.Accepted);
        Assert.Equal(20 + pays, retry.Data.GetProperty("credits").GetInt64());
        Assert.Equal(20 + pays, await server.Store.BalanceAsync(device));
    }

    /// <summary>
    /// The data is static and made without a server, so each case holds a function that gets its
    /// ticket later, from the running test instance.
    /// </summary>
    public static TheoryData<string, string, Func<AdvertAwardTests, Task<string>>> Unexplained => new()
    {
        { "made-up ticket", "3", _ => Task.FromResult("0123456789abcdef0123456789abcdef") },
        { "another device's ticket", "3", async t =>
            {
                // The other device is set up and its ticket is really served, so the device is all
                // that is wrong with the claim.
                var other = TestServer.NewDevice();
                await t.server.SetUserAsync(other);
                return await t.TicketAsync(AdvertStore.PlacementReward, other);
            } },
        { "credit advert paying 2", "2", t => t.TicketAsync(AdvertStore.PlacementReward) },
        { "wheel paying 4", "4", t => t.TicketAsync(AdvertStore.PlacementWheel) },
        { "full-screen advert paying", "1", t => t.TicketAsync(AdvertStore.PlacementInterstitial) },
    };

    [Theory]
    [MemberData(nameof(Unexplained))]
    public async Task AnAward_NoServedAdvertExplains_IsRefused_AndCreditsNothing(string why, string amount, Func<AdvertAwardTests, Task<string>> ticket)
    {
        await adverts.AddAsync("Clip", Clip);
        // The ticket is fetched before AwardAsync moves the clock, so the clip's length has passed
        // and the refusal is not about time.
        var reply = await AwardAsync(device, amount, await ticket(this));

        Assert.False(reply.Accepted, why);
        Assert.Contains("no advert", reply.Message);
        Assert.Equal(20, await server.Store.BalanceAsync(device));
    }

    [Theory]
    [InlineData("rewardedVideo", "no advert ready")]
    [InlineData("somewhere", "\"placement\"")]
    public async Task GetAdvert_WithoutAdvertsOrWithAnUnknownSlot_IsRefused(string placement, string message)
    {
        // No advert is stored in this test, so a known slot is refused for want of one, and an
        // unknown slot for its placement field.
        var reply = await ServeAsync(device, placement);
        Assert.False(reply.Accepted);
        Assert.Contains(message, reply.Message);
    }

    [Fact]
    public async Task ATicket_WithARemoval_IsRefused()
    {
        await adverts.AddAsync("Clip", Clip);
        var ticket = await TicketAsync(AdvertStore.PlacementReward);
        // Posted directly because AwardAsync sends CreditAdd; the balance must become neither 23
        // nor 17.
        var reply = await server.PostAsync(device, (Protocol.FieldCredit, "3"), (Protocol.FieldCreditType, Protocol.CreditRemove),
            (Protocol.FieldAdTicket, ticket), (Protocol.FieldType, Protocol.TypeAddRemoveCredit));
        Assert.False(reply.Accepted);
        Assert.Equal(20, await server.Store.BalanceAsync(device));
    }

    [Fact]
    public async Task TheOperator_AddsListsAndRemovesAdverts_WithTheirLength_AndAFileFfprobeCannotRead_IsRefused()
    {
        var folder = Directory.CreateTempSubdirectory("kavro-ads-").FullName;
        try
        {
            // A shipped house advert: seven seconds of picture and sound.
            var clip = Path.Combine(folder, "clip.mp4");
            File.Copy(Path.Combine(AppContext.BaseDirectory, "adverts", "farm-friends.mp4"), clip);
            var text = Path.Combine(folder, "notes.mp4");
            var header = Path.Combine(folder, "header.mp4");
            await File.WriteAllTextAsync(text, "not a video");
            // The two bad files fail at different checks: the text is not an MP4 at all, while
            // these bytes pass that check and are refused by ffprobe.
            await File.WriteAllBytesAsync(header, ClipBytes);
            var (output, errors) = (new StringWriter(), new StringWriter());
            var admin = new Kavro.Server.Cli.AdminCommands(server.Store, adverts, output, errors);

            Assert.Equal(0, await admin.RunAsync(["ads", "add", clip], "Dance-off"));
            // A successful add prints just the new id, which the list and remove commands below
            // need.
            var id = output.ToString().Trim();
            Assert.Equal(1, await admin.RunAsync(["ads", "add", text], "Notes"));
            Assert.Contains("not an MP4", errors.ToString());
            Assert.Equal(1, await admin.RunAsync(["ads", "add", header], "Header"));
            Assert.Contains($"error: {header} is refused: not a video ffprobe can read", errors.ToString());
            // Cleared so that the output compared below is the list's alone; its single line also
            // shows that neither refused file was stored.
            output.GetStringBuilder().Clear();
            Assert.Equal(0, await admin.RunAsync(["ads", "list"]));
            Assert.Equal($"{id}\t{new FileInfo(clip).Length}\t7.0s\tDance-off", output.ToString().Trim());

            Assert.Equal(0, await admin.RunAsync(["ads", "remove", id]));
            // The advert is already gone, so a second removal returns 1.
            Assert.Equal(1, await admin.RunAsync(["ads", "remove", id]));
            Assert.Empty(await adverts.ListAsync());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
