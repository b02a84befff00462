using System.Text.Json;
using Kavro.Server.Api;
using Kavro.Server.Bench;
using Kavro.Server.Configuration;
using Kavro.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Kavro.Server.Tests;

/// <summary>A real server on 127.0.0.1 at a free port, with a client that speaks the form protocol.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly KavroServer server;

    private TestServer(KavroServer server, ServerOptions options)
    {
        this.server = server;
        Options = options;
        Ids = new RequestIdFactory(options.KeySuffix, options.IV);
        Http = new HttpClient { BaseAddress = server.Address };
    }

    public ServerOptions Options { get; }
    public RequestIdFactory Ids { get; }
    public HttpClient Http { get; }
    public AccountStore Store => server.Store;

    /// <summary>
    /// Options from the settings beside the program, as the server itself reads them, without the shipped
    /// house adverts: each test adds the adverts it needs.
    /// </summary>
    public static ServerOptions DefaultOptions() => ServerOptions.From(ServerSettings.Load()) with { HouseAdvertsFolder = null };

    public static async Task<TestServer> StartAsync(string backend = "sqlite", ServerOptions? options = null, TimeProvider? clock = null)
    {
        options ??= DefaultOptions();
        var server = await KavroServer.StartAsync(options, TestBackend.Open(backend), "http://127.0.0.1:0", LogLevel.Warning, clock);
        return new TestServer(server, options);
    }

    public static string NewDevice() => "test-" + Guid.NewGuid().ToString("N");

    /// <summary>Posts the fields with a fresh request id for <paramref name="device"/> unless a header is given.</summary>
    public Task<ProtocolReply> PostAsync(string device, params (string Name, string Value)[] fields) =>
        PostRawAsync([(Protocol.FieldDevice, device), .. fields], [Ids.CreateNow(device)]);

    public async Task<ProtocolReply> PostRawAsync((string Name, string Value)[] fields, string[] requestIds)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Protocol.Path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        if (requestIds.Length > 0) request.Headers.Add(Protocol.RequestIdHeader, requestIds);
        return await SendAsync(request);
    }

    public async Task<ProtocolReply> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        return new ProtocolReply(response.StatusCode, JsonDocument.Parse(body).RootElement.Clone());
    }

    public Task<ProtocolReply> SetUserAsync(string device) =>
        PostAsync(device, (Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser));

    public Task<ProtocolReply> CreditAsync(string device, string amount, string direction, string? requestKey = null) =>
        PostAsync(device, [(Protocol.FieldCredit, amount), (Protocol.FieldCreditType, direction),
            .. requestKey is null ? Array.Empty<(string, string)>() : [(Protocol.FieldRequestKey, requestKey)],
            (Protocol.FieldType, Protocol.TypeAddRemoveCredit)]);

    public Task<ProtocolReply> WatermarkAsync(string device, string text) =>
        PostAsync(device, (Protocol.FieldWatermark, text), (Protocol.FieldType, Protocol.TypeSetWatermark));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await server.DisposeAsync();
        if (Store.Database is SqliteDatabase sqlite) Directory.Delete(Path.GetDirectoryName(sqlite.Path)!, recursive: true);
    }
}
