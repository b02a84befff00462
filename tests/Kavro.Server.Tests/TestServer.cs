using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Api;
using Kavro.Server.Auth;
using Kavro.Server.Bench;
using Kavro.Server.Configuration;
using Kavro.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Kavro.Server.Tests;

/// <summary>
/// A real server on 127.0.0.1 at a free port, with a client that speaks the form protocol as the
/// application does: it keeps the secret each "SetUser" issues and signs the device's later requests.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>One key for every test server, as every instance on one database shares it.</summary>
    private static readonly byte[] SecretKey = RandomNumberGenerator.GetBytes(RequestSignature.SecretBytes);

    private readonly KavroServer server;
    private readonly Lazy<RequestTimeIndex> times;

    private TestServer(KavroServer server, ServerOptions options)
    {
        this.server = server;
        Options = options;
        Ids = new RequestIdFactory(options.KeySuffix, options.IV);
        Http = new HttpClient { BaseAddress = server.Address };
        Client = new SigningClient(Http, Ids);
        times = new(() => new RequestTimeIndex(options.FreshnessSeconds * 1000L));
    }

    public ServerOptions Options { get; }
    public RequestIdFactory Ids { get; }
    public HttpClient Http { get; }
    public SigningClient Client { get; }
    public AccountStore Store => server.Store;

    /// <summary>
    /// Options from the settings beside the program, as the server itself reads them, without the shipped
    /// house adverts (each test adds the adverts it needs) and with room for the many devices tests register
    /// from 127.0.0.1; a test of the registration limit sets its own.
    /// </summary>
    public static ServerOptions DefaultOptions() => ServerOptions.From(ServerSettings.Load()) with
    {
        HouseAdvertsFolder = null, RegistrationsPerAddressPerHour = 1_000_000, DeviceSecretKey = SecretKey,
    };

    public static Task<TestServer> StartAsync(string backend = "sqlite", ServerOptions? options = null, TimeProvider? clock = null) =>
        StartAsync(TestBackend.Open(backend), options, clock);

    /// <summary>A server on the given database, such as a second instance on the database of another.</summary>
    public static async Task<TestServer> StartAsync(Database db, ServerOptions? options = null, TimeProvider? clock = null)
    {
        options ??= DefaultOptions();
        var server = await KavroServer.StartAsync(options, db, "http://127.0.0.1:0", LogLevel.Warning, clock);
        return new TestServer(server, options);
    }

    /// <summary>
    /// A random name keeps tests apart in the shared PostgreSQL database, where accounts of earlier
    /// runs remain.
    /// </summary>
    public static string NewDevice() => "test-" + Guid.NewGuid().ToString("N");

    /// <summary>Posts the fields with a fresh request id for <paramref name="device"/>, signed when it holds a secret.</summary>
    public async Task<ProtocolReply> PostAsync(string device, params (string Name, string Value)[] fields) =>
        Reply(await Client.PostAsync(device, fields));

    /// <summary>
    /// Posts the fields with exactly these request ids; a request with one valid id for a device that holds
    /// a secret is signed with that id's time, as the application would sign it.
    /// </summary>
    public async Task<ProtocolReply> PostRawAsync((string Name, string Value)[] fields, string[] requestIds)
    {
        var device = fields.FirstOrDefault(f => f.Name == Protocol.FieldDevice).Value ?? "";
        var signature = Client.SecretOf(device) is not null && requestIds is [var id] && TimeOf(device, id) is { } time
            ? Client.Signature(device, fields, time, id)
            : null;
        return Reply(await Client.SendAsync(fields, requestIds, signature is null ? [] : [signature]));
    }

    /// <summary>Posts the device and the fields with a fresh request id and no signature, as an old client or an outsider would.</summary>
    public async Task<ProtocolReply> PostUnsignedAsync(string device, params (string Name, string Value)[] fields) =>
        Reply(await Client.SendAsync([(Protocol.FieldDevice, device), .. fields], [Ids.CreateNow(device)], []));

    /// <summary>Posts the fields with these request ids and signature headers, whatever they hold.</summary>
    public async Task<ProtocolReply> PostSignedAsync((string Name, string Value)[] fields, string[] requestIds, string[] signatures) =>
        Reply(await Client.SendAsync(fields, requestIds, signatures));

    /// <summary>Posts the device and the fields ("SetUser" when none) with a fresh request id, signed with this secret whatever the device holds.</summary>
    public Task<ProtocolReply> PostSignedWithAsync(byte[] secret, string device, (string Name, string Value)[]? request = null)
    {
        (string Name, string Value)[] fields = [(Protocol.FieldDevice, device),
            .. request ?? [(Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser)]];
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var id = Ids.Create(device, now);
        return PostSignedAsync(fields, [id], [RequestSignature.Create(secret, fields[^1].Value, device,
            fields.Select(f => KeyValuePair.Create(f.Name, f.Value)), now, id)]);
    }

    public async Task<ProtocolReply> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        return new ProtocolReply(response.StatusCode, System.Text.Json.JsonDocument.Parse(body).RootElement.Clone());
    }

    public Task<ProtocolReply> SetUserAsync(string device) =>
        PostAsync(device, (Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser));

    /// <summary>
    /// Without a request key the field is left out entirely, not sent empty. Amount and direction
    /// are plain strings, so a test can send values that are not valid.
    /// </summary>
    public Task<ProtocolReply> CreditAsync(string device, string amount, string direction, string? requestKey = null) =>
        PostAsync(device, [(Protocol.FieldCredit, amount), (Protocol.FieldCreditType, direction),
            .. requestKey is null ? Array.Empty<(string, string)>() : [(Protocol.FieldRequestKey, requestKey)],
            (Protocol.FieldType, Protocol.TypeAddRemoveCredit)]);

    public Task<ProtocolReply> WatermarkAsync(string device, string text) =>
        PostAsync(device, (Protocol.FieldWatermark, text), (Protocol.FieldType, Protocol.TypeSetWatermark));

    /// <summary>Begins a graceful stop, as a SIGTERM would; the task ends once the server has stopped.</summary>
    public Task StopAsync()
    {
        server.RequestStop();
        return server.WaitForShutdownAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await server.DisposeAsync();
        // Two instances on one file: the first to stop removes it.
        if (Store.Database is SqliteDatabase sqlite && Path.GetDirectoryName(sqlite.Path) is { } folder && Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private static ProtocolReply Reply((System.Net.HttpStatusCode Code, System.Text.Json.JsonElement Json) reply) =>
        new(reply.Code, reply.Json);

    /// <summary>The time a request id of the device carries, when it is one the server would find.</summary>
    private long? TimeOf(string device, string requestId)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = RequestKey.Derive(device, Options.KeySuffix);
            var hashHex = Encoding.ASCII.GetString(aes.DecryptCbc(Convert.FromBase64String(requestId), Options.IV, PaddingMode.PKCS7));
            return times.Value.Find(Convert.FromHexString(hashHex), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }
}
