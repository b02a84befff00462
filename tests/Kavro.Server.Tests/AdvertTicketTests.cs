/*
 * Each test opens a Fixture, which prepares a database with one registered device and one advert,
 * then serves tickets, moves the ManualClock and presents the tickets for credits. AdvertStore
 * issues a ticket and AccountStore pays it, so a serve has to come before its award. Both stores
 * use the same database and clock, so one step of the clock ages the tickets and the hourly window
 * alike. Outcomes are checked beside balances, ledger entries or ticket rows, which shows that a
 * refusal changed nothing.
 */
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>
/// The time rules of advert tickets on both engines, with a clock moved by hand: a ticket pays from its
/// advert's length after it was served until its lifetime is over, what its placement or wheel sector pays,
/// at most so many times an hour; only open tickets are kept.
/// </summary>
[Collection(AdvertsTable.Collection)]
public sealed class AdvertTicketTests
{
    /// <summary>
    /// Stated for the adverts built on Header, so moving the clock by this much makes a freshly
    /// served ticket payable without any real waiting.
    /// </summary>
    private static readonly TimeSpan Length = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Holds no video that could be measured. The adverts made from it rely on the length stated
    /// beside it, and the last test uses it as the one ffprobe cannot read.
    /// </summary>
    private static readonly byte[] Header = [0, 0, 0, 24, .. "ftypisom"u8.ToArray(), 0, 0, 2, 0];

    private sealed class Fixture : IAsyncDisposable
    {
        public ManualClock Clock { get; } = new();
        public Database Db { get; }
        public AccountStore Store { get; }
        public AdvertStore Adverts { get; }
        /// <summary>
        /// New for each fixture, so balances, ledger entries and ticket rows looked up by device
        /// are not mixed with those other tests leave in a shared database.
        /// </summary>
        public string Device { get; } = TestServer.NewDevice();

        private Fixture(Database db)
        {
            Db = db;
            Store = new AccountStore(db, Clock, 1000);
            Adverts = new AdvertStore(db, Clock);
        }

        /// <summary>
        /// The order matters: the tables must exist before the device registers, and adverts left
        /// by other tests must go before Clip is added. With Clip the only advert, every ticket is
        /// known to need exactly Length. Registration gives the 20 credits that the balance checks
        /// start from.
        /// </summary>
        public static async Task<Fixture> OpenAsync(string backend)
        {
            var fixture = new Fixture(TestBackend.Open(backend));
            await fixture.Store.MigrateAsync();
            await fixture.Store.RegisterAsync(fixture.Device, "1.5", 20);
            await fixture.Adverts.ClearAsync();
            await fixture.Adverts.AddAsync("Clip", new AdvertVideo(Header, Length));
            return fixture;
        }

        /// <summary>
        /// The result is taken as not null because each test keeps an advert that can be served.
        /// </summary>
        public async Task<ServedAdvert> ServeAsync(string placement) => (await Adverts.ServeAsync(Device, placement))!;

        /// <summary>
        /// The default limit stays out of the way: tests that don't pass their own make at most
        /// three attempts, so a refusal there comes from the ticket and not from the hourly count.
        /// </summary>
        public async Task<CreditOutcome> AwardAsync(long amount, string ticket, long perHour = 12) =>
            (await Store.AwardAsync(Device, amount, ticket, perHour)).Outcome;

        /// <summary>The tickets kept for this device.</summary>
        public async Task<long> TicketRowsAsync()
        {
            await using var connection = await Db.OpenAsync(CancellationToken.None);
            await using var count = connection.CreateCommand();
            count.CommandText = $"SELECT COUNT(*) FROM advert_tickets WHERE device = '{Device}'";
            // Converted rather than cast, so the integer type each engine's driver returns for a
            // count does not matter.
            return Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        }

        public ValueTask DisposeAsync() => Db.DisposeAsync();
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task ATicket_PaysFromItsAdvertsLengthOn_UntilItsLifetimeIsOver(string backend)
    {
        await using var f = await Fixture.OpenAsync(backend);

        var early = await f.ServeAsync(AdvertStore.PlacementReward);
        // One millisecond short of the length, at 9.999 s, the ticket is refused but stays open;
        // at exactly 10 s the same ticket pays, so the lower bound is inclusive.
        f.Clock.Now += Length - TimeSpan.FromMilliseconds(1);
        var tooSoon = await f.AwardAsync(3, early.Ticket);
        f.Clock.Now += TimeSpan.FromMilliseconds(1);
        var inTime = await f.AwardAsync(3, early.Ticket);
        var late = await f.ServeAsync(AdvertStore.PlacementReward);
        f.Clock.Now += AdvertStore.TicketLifetime + TimeSpan.FromSeconds(1);
        var expired = await f.AwardAsync(3, late.Ticket);

        Assert.Equal([CreditOutcome.AdvertNotOver, CreditOutcome.Accepted, CreditOutcome.NoAdvert], [tooSoon, inTime, expired]);
        // 20 from registration plus the one accepted award of 3; the early and the expired
        // attempts added nothing.
        Assert.Equal(23, await f.Store.BalanceAsync(f.Device));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task Awards_StopAtTheHourlyLimit_AndARefusedTicketPaysOnceTheNextHourOpens(string backend)
    {
        await using var f = await Fixture.OpenAsync(backend);
        var outcomes = new List<CreditOutcome>();
        // Awards are tried at 10, 20, 30 and 40 s. The first three fill the limit of 3 and the
        // fourth is refused.
        for (var n = 0; n < 4; n++)
        {
            var served = await f.ServeAsync(AdvertStore.PlacementReward);
            f.Clock.Now += Length;
            outcomes.Add(await f.AwardAsync(3, served.Ticket, perHour: 3));
        }
        // Served at 40 s and refused at 50 s by the limit, not by its own age. The refusal must
        // leave it open, because the same ticket is presented again below.
        var kept = await f.ServeAsync(AdvertStore.PlacementReward);
        f.Clock.Now += Length;
        outcomes.Add(await f.AwardAsync(3, kept.Ticket, perHour: 3));
        // The window opened with the first award, one length after the start.
        f.Clock.Now += AccountStore.UnticketedWindow - 4 * Length;
        outcomes.Add(await f.AwardAsync(3, kept.Ticket, perHour: 3));

        Assert.Equal([CreditOutcome.Accepted, CreditOutcome.Accepted, CreditOutcome.Accepted, CreditOutcome.AwardLimit,
            CreditOutcome.AwardLimit, CreditOutcome.Accepted], outcomes);
        Assert.Equal(20 + 4 * 3, await f.Store.BalanceAsync(f.Device));
        // Registration and four paid awards make five entries, so the two refusals wrote none.
        Assert.Equal(5, (await f.Store.LedgerAsync(f.Device)).Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task TheWheel_DrawsEverySector_AndItsTicketPaysThatSectorsAmountOnly(string backend)
    {
        await using var f = await Fixture.OpenAsync(backend);
        var drawn = new HashSet<int>();
        // Were the eight sectors equally likely, 200 draws would miss one about twice in 100
        // billion runs, so a failure here points to the draw and not to chance.
        for (var n = 0; n < 200; n++) drawn.Add((await f.ServeAsync(AdvertStore.PlacementWheel)).Sector!.Value);
        Assert.Equal(Enumerable.Range(0, 8), drawn.Order());
        Assert.Null((await f.ServeAsync(AdvertStore.PlacementReward)).Sector);

        ServedAdvert wheel;
        // Draws again until the sector pays something, since a sector worth 0 gives no amount to
        // claim. The clock stands still meanwhile, so the ticket kept is the newest one and its
        // length starts now.
        do wheel = await f.ServeAsync(AdvertStore.PlacementWheel);
        while (AdvertStore.WheelSectorCredits[wheel.Sector!.Value] == 0);
        var pays = AdvertStore.WheelSectorCredits[wheel.Sector.Value];
        f.Clock.Now += Length;
        var others = new List<CreditOutcome>();
        // Leaves two wrong amounts only if the sector pays 1, 2 or 3; any other value would give
        // three refusals and fail the check below. Wrong claims must not use up the ticket, which
        // then pays its own amount.
        foreach (var other in new long[] { 1, 2, 3 }.Where(a => a != pays)) others.Add(await f.AwardAsync(other, wheel.Ticket));

        Assert.Equal([CreditOutcome.AdvertPaysOther, CreditOutcome.AdvertPaysOther], others);
        Assert.Equal(CreditOutcome.Accepted, await f.AwardAsync(pays, wheel.Ticket));
        Assert.Equal(20 + pays, await f.Store.BalanceAsync(f.Device));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task OnlyOpenTickets_AreKept_OnePerPlacement(string backend)
    {
        await using var f = await Fixture.OpenAsync(backend);
        var rows = new List<long>();

        // Each serve replaces the device's open ticket for that placement, so twenty leave one
        // row.
        for (var n = 0; n < 20; n++) await f.ServeAsync(AdvertStore.PlacementReward);
        rows.Add(await f.TicketRowsAsync());
        var wheel = await f.ServeAsync(AdvertStore.PlacementWheel);
        await f.ServeAsync(AdvertStore.PlacementInterstitial);
        rows.Add(await f.TicketRowsAsync());
        // Replaces the open reward ticket, so the count stays at three until the award removes it
        // and leaves the wheel and interstitial tickets.
        var reward = await f.ServeAsync(AdvertStore.PlacementReward);
        f.Clock.Now += Length;
        Assert.Equal(CreditOutcome.Accepted, await f.AwardAsync(3, reward.Ticket));
        rows.Add(await f.TicketRowsAsync());
        // Another device's "GetAdvert" after the lifetime takes the expired ones away.
        f.Clock.Now += AdvertStore.TicketLifetime + TimeSpan.FromSeconds(1);
        var other = TestServer.NewDevice();
        await f.Store.RegisterAsync(other, "1.5", 20);
        await f.Adverts.ServeAsync(other, AdvertStore.PlacementReward);
        rows.Add(await f.TicketRowsAsync());

        Assert.Equal([1L, 3L, 2L, 0L], rows);
        Assert.NotNull(wheel.Sector);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AdvertsFromBeforeLengthsWereKept_AreMeasuredAtStart_AndOneFfprobeCannotRead_IsNotServed(string backend)
    {
        await using var f = await Fixture.OpenAsync(backend);
        // Clip goes too, so that Old and Broken are the only adverts that could be served.
        await f.Adverts.ClearAsync();
        var shipped = await AdvertVideo.ReadAsync(Path.Combine(AppContext.BaseDirectory, "adverts", "farm-friends.mp4"));
        var old = await f.Adverts.AddAsync("Old", shipped);
        var broken = await f.Adverts.AddAsync("Broken", new AdvertVideo(Header, Length));
        await using (var connection = await f.Db.OpenAsync(CancellationToken.None))
        await using (var forget = connection.CreateCommand())
        {
            // As a database from before keeps them.
            forget.CommandText = "UPDATE adverts SET length_ms = NULL";
            await forget.ExecuteNonQueryAsync();
        }
        var warnings = new List<string>();

        await f.Adverts.MeasureAsync(warnings.Add);

        var listed = (await f.Adverts.ListAsync()).ToDictionary(a => a.Id, a => a.Length);
        // Compared to the whole millisecond, because the length is kept in milliseconds and a
        // finer part of the measured one may be lost.
        Assert.Equal(shipped.Length.TotalMilliseconds, listed[old]!.Value.TotalMilliseconds, 0);
        Assert.Null(listed[broken]);
        Assert.Contains(warnings, w => w.Contains($"advert {broken} is not served", StringComparison.Ordinal));
        // Repeated because a single serve could pick the readable advert by luck even if the
        // broken one were still a candidate.
        for (var n = 0; n < 10; n++) Assert.Equal(old, (await f.ServeAsync(AdvertStore.PlacementReward)).Id);
    }
}
