using System.Net;
using System.Text.Json;

namespace Kavro.Server.Tests;

/// <summary>A reply of the form protocol as the test client received it.</summary>
public sealed record ProtocolReply(HttpStatusCode Code, JsonElement Json)
{
    public string? Status => Json.GetProperty("status").GetString();

    public bool Accepted => Status == "success";

    public JsonElement Data => Json.GetProperty("data");

    public string? Message => Json.TryGetProperty("message", out var m) ? m.GetString() : null;
}
