using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Kavro.Server.Api;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>Advert videos come from storage in parts: whole, or the range asked for; beyond the cap of downloads, 503 and when to come back.</summary>
[Collection(AdvertsTable.Collection)]
public sealed class AdvertDownloadTests
{
    /// <summary>An MP4 header and random bytes: a few MB, more than one slice of storage and than the sockets buffer.</summary>
    private static byte[] Video(int megabytes) =>
        [0, 0, 0, 24, .. "ftypisom"u8.ToArray(), .. RandomNumberGenerator.GetBytes((megabytes << 20) - 12)];

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task AnAdvert_IsSentWhole_OrTheRangeAskedFor(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var bytes = Video(3);
        var id = await new AdvertStore(server.Store.Database, TimeProvider.System).AddAsync("Big", new AdvertVideo(bytes, TimeSpan.FromSeconds(5)));
        var path = Protocol.AdvertVideoPath + id + ".mp4";

        Assert.Equal(bytes, await server.Http.GetByteArrayAsync(path));
        // Across the edge of a slice, and the tail.
        foreach (var (from, to) in new[] { (100L, 199L), ((1L << 20) - 10, (1L << 20) + 10), (bytes.Length - 5L, bytes.Length - 1L) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.Range = new RangeHeaderValue(from, to);
            using var response = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
            Assert.Equal(bytes[(int)from..(int)(to + 1)], await response.Content.ReadAsByteArrayAsync());
        }
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync(Protocol.AdvertVideoPath + "0123456789ab.mp4")).StatusCode);
    }

    [Fact]
    public async Task ADownloadBeyondTheCap_GetsServiceUnavailableWithRetryAfter_AndOneLaterIsServed()
    {
        await using var server = await TestServer.StartAsync(options: TestServer.DefaultOptions() with { AdvertDownloads = 1 });
        var bytes = Video(16);
        var id = await new AdvertStore(server.Store.Database, TimeProvider.System).AddAsync("Big", new AdvertVideo(bytes, TimeSpan.FromSeconds(5)));
        var path = Protocol.AdvertVideoPath + id + ".mp4";

        // The first download is held open, unread, so it keeps its place.
        var held = await server.Http.GetAsync(path, HttpCompletionOption.ResponseHeadersRead);
        var turnedAway = await server.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, held.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, turnedAway.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(AdvertDownloads.RetryAfterSeconds), turnedAway.Headers.RetryAfter?.Delta);

        Assert.Equal(bytes, await held.Content.ReadAsByteArrayAsync());
        held.Dispose();
        // The place comes free as the first answer ends, just after its last byte has gone.
        HttpResponseMessage later;
        for (var attempt = 0; (later = await server.Http.GetAsync(path)).StatusCode == HttpStatusCode.ServiceUnavailable && attempt < 50; attempt++)
            await Task.Delay(20);
        Assert.Equal(bytes, await later.Content.ReadAsByteArrayAsync());
    }
}
