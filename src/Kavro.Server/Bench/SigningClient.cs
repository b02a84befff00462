using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Kavro.Server.Api;
using Kavro.Server.Auth;

namespace Kavro.Server.Bench;

/// <summary>
/// Posts form requests the way the application does, for load runs and tests: an "X_REQUEST_ID" of the
/// time and, for a device whose secret it holds, an "X_REQUEST_SIGNATURE" of the same time over the fields
/// in the order sent. It keeps the secret a "SetUser" reply issues.
/// </summary>
public sealed class SigningClient(HttpClient http, RequestIdFactory ids)
{
    private readonly ConcurrentDictionary<string, byte[]> secrets = new();
    private long lastTime;

    public byte[]? SecretOf(string device) => secrets.GetValueOrDefault(device);

    /// <summary>The signature header for the fields (device and type among them) at the time; null when the device holds no secret.</summary>
    public string? Signature(string device, IReadOnlyList<(string Name, string Value)> fields, long unixMs, string requestId) =>
        SecretOf(device) is { } secret
            ? RequestSignature.Create(secret, Value(fields, Protocol.FieldType), device,
                fields.Select(f => KeyValuePair.Create(f.Name, f.Value)), unixMs, requestId)
            : null;

    /// <summary>Posts the device and the fields now, signed when the device holds a secret.</summary>
    public Task<(HttpStatusCode Code, JsonElement Reply)> PostAsync(string device, IReadOnlyList<(string Name, string Value)> fields)
    {
        (string, string)[] all = [(Protocol.FieldDevice, device), .. fields];
        var now = NextTime();
        var requestId = ids.Create(device, now);
        return SendAsync(all, [requestId], Signature(device, all, now, requestId) is { } signature ? [signature] : []);
    }

    /// <summary>Posts the fields with exactly these headers, keeping a secret the reply issues.</summary>
    public async Task<(HttpStatusCode Code, JsonElement Reply)> SendAsync(IReadOnlyList<(string Name, string Value)> fields,
        string[] requestIds, string[] signatures)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Protocol.Path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        if (requestIds.Length > 0) request.Headers.Add(Protocol.RequestIdHeader, requestIds);
        if (signatures.Length > 0) request.Headers.Add(Protocol.SignatureHeader, signatures);
        using var response = await http.SendAsync(request);
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        if (reply.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object &&
            data.TryGetProperty(Protocol.DataSecret, out var secret))
            secrets[Value(fields, Protocol.FieldDevice)] = Convert.FromHexString(secret.GetString()!);
        return (response.StatusCode, reply);
    }

    /// <summary>
    /// Now, but later than every time handed out before: two requests with the same fields in the same
    /// millisecond would carry the same signature, and the second would be refused as a replay.
    /// </summary>
    private long NextTime()
    {
        while (true)
        {
            var last = Interlocked.Read(ref lastTime);
            var next = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), last + 1);
            if (Interlocked.CompareExchange(ref lastTime, next, last) == last) return next;
        }
    }

    private static string Value(IReadOnlyList<(string Name, string Value)> fields, string name) =>
        fields.FirstOrDefault(f => f.Name == name).Value ?? "";
}
