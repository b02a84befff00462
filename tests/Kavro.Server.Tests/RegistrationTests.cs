/*
 * Checks what a device gets back from SetUser and what the store holds afterwards, once for each
 * backend in TestBackend.All. Each test starts its own server with the options it needs, sends
 * requests through the server's helpers, then reads balances and ledger directly from the store.
 * The ledger is the proof of a single registration, since a second grant of starting credits would
 * add a second entry.
 */
using System.Text.Json;
using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

public sealed class RegistrationTests
{
    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task SetUser_NewDevice_RegisteredOnceWithStartingBalance(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, TestServer.DefaultOptions() with { StartingCredits = 20 });
        var device = TestServer.NewDevice();

        var first = await server.SetUserAsync(device);
        var second = await server.SetUserAsync(device);

        Assert.True(first.Accepted, first.Message);
        // Checking the kind rather than the value pins the JSON type: a string "true" or a number
        // 1 would fail.
        Assert.Equal(JsonValueKind.True, first.Data.GetProperty("registered").ValueKind);
        Assert.Equal(20, first.Data.GetProperty("credits").GetInt64());
        Assert.Equal(0, first.Data.GetProperty("notification").GetInt32());
        Assert.Equal(JsonValueKind.Number, first.Data.GetProperty("version").ValueKind);
        Assert.Equal(server.Options.LatestVersion, first.Data.GetProperty("version").GetDecimal());
        Assert.Equal(server.Options.ForceUpdate, first.Data.GetProperty("fUpdate").GetString());
        // The property must be present and null; GetProperty throws if it is left out.
        Assert.Equal(JsonValueKind.Null, first.Data.GetProperty("watermark").ValueKind);

        Assert.True(second.Accepted, second.Message);
        Assert.Equal(JsonValueKind.False, second.Data.GetProperty("registered").ValueKind);
        Assert.Equal(20, second.Data.GetProperty("credits").GetInt64());
        // One entry after two calls: registration granted 20 and left a balance of 20, and the
        // second call added nothing.
        var entry = Assert.Single(await server.Store.LedgerAsync(device));
        Assert.Equal((20L, 20L, AccountStore.ReasonRegister), (entry.Amount, entry.BalanceAfter, entry.Reason));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task SetUser_KnownDevice_ReportsChangedBalanceAndWatermark(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, TestServer.DefaultOptions() with { StartingCredits = 7 });
        var device = TestServer.NewDevice();
        await server.SetUserAsync(device);
        Assert.True((await server.CreditAsync(device, "3", Protocol.CreditAdd)).Accepted);
        // The non-ASCII text has to survive the form encoding, the store and the JSON reply
        // unchanged.
        Assert.True((await server.WatermarkAsync(device, "Ünïcode ✓")).Accepted);

        var reply = await server.SetUserAsync(device);

        Assert.False(reply.Data.GetProperty("registered").GetBoolean());
        // The 7 starting credits plus the 3 added, so the reply reports the current balance and
        // not the starting one.
        Assert.Equal(10, reply.Data.GetProperty("credits").GetInt64());
        Assert.Equal("Ünïcode ✓", reply.Data.GetProperty("watermark").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task SetUser_SameNewDeviceConcurrently_RegisteredExactlyOnce(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var device = TestServer.NewDevice();

        // WhenAll enumerates the sequence at once, so all twelve requests are started before any
        // reply is awaited.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.SetUserAsync(device)));

        // One reply registers the device. A request that reached the check after a secret was issued came
        // unsigned and, the secret still pending, issued a new one in its place (or none, when another replaced
        // the same one at once): of the secrets the replies carry, the last issued alone signs.
        var accepted = replies.Where(r => r.Accepted).ToList();
        Assert.All(replies.Except(accepted), r => Assert.Equal("request not authorised", r.Message));
        // Several replies may be accepted, but just one may say it registered the device.
        Assert.Single(accepted, r => r.Data.GetProperty("registered").GetBoolean());
        // Not every accepted reply has to carry a secret, hence the TryGetProperty filter.
        var issued = accepted.Where(r => r.Data.TryGetProperty(Protocol.DataSecret, out _))
            .Select(r => Convert.FromHexString(r.Data.GetProperty(Protocol.DataSecret).GetString()!)).ToList();
        Assert.NotEmpty(issued);
        var signing = new List<byte[]>();
        // Tries the secrets one after another, and exactly one may produce an accepted signature.
        foreach (var secret in issued)
            if ((await server.PostSignedWithAsync(secret, device)).Accepted) signing.Add(secret);
        Assert.Single(signing);
        Assert.Single(await server.Store.LedgerAsync(device));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task SetUser_NewDevicesPastTheAddressLimit_RefusedSayingSoWhileKnownDevicesAreServed(string backend)
    {
        // The last ledger check reads entries for all devices, so the store must hold none from
        // other tests.
        await using var server = await TestServer.StartAsync(await TestBackend.OpenIsolatedAsync(backend),
            TestServer.DefaultOptions() with { RegistrationsPerAddressPerHour = 3 });
        var devices = Enumerable.Range(0, 5).Select(_ => TestServer.NewDevice()).ToList();
        // Awaited one by one, so the three allowed registrations are used up before the other two
        // devices ask.
        foreach (var device in devices[..3]) Assert.True((await server.SetUserAsync(device)).Accepted);

        var refused = await Task.WhenAll(devices[3..].Select(server.SetUserAsync));
        var known = await server.SetUserAsync(devices[0]);

        Assert.All(refused, r => Assert.Equal(("error", "at most 3 new devices an hour from one address", false),
            (r.Status, r.Message, r.Json.TryGetProperty("data", out _))));
        foreach (var device in devices[3..]) Assert.Null(await server.Store.BalanceAsync(device));
        // Sorted on both sides, so only the set of devices counts: the three accepted ones, with
        // one entry each.
        Assert.Equal(devices[..3].Order(), (await server.Store.LedgerAsync(null)).Select(e => e.Device).Order());
        Assert.True(known.Accepted, known.Message);
        // This test doesn't set StartingCredits, so the 20 rests on TestServer.DefaultOptions. The
        // known device is served although the address has used up its limit.
        Assert.Equal(20, known.Data.GetProperty("credits").GetInt64());
    }
}
