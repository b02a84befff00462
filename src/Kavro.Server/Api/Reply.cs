using System.Text.Json;

namespace Kavro.Server.Api;

/// <summary>JSON replies: "status" plus "data" on success or "message" on refusal.</summary>
public static class Reply
{
    private static readonly JsonSerializerOptions Json = new();

    public static IResult Success(object data) =>
        Results.Json(new { status = Protocol.StatusSuccess, data }, Json);

    /// <summary>Writes a reply of each shape once, so the first request's is not held up by setting up their JSON.</summary>
    public static void WarmUp()
    {
        object data = new Dictionary<string, object?> { ["registered"] = false, ["credits"] = 0, ["watermark"] = null, ["version"] = "" };
        JsonSerializer.Serialize(new { status = Protocol.StatusSuccess, data }, Json);
        JsonSerializer.Serialize(new { status = Protocol.StatusError, message = "" }, Json);
    }

    /// <summary>A refusal travels as a normal reply so the caller reads it instead of seeing a failed transfer.</summary>
    public static IResult Refusal(string message) =>
        Results.Json(new { status = Protocol.StatusError, message }, Json);

    /// <summary>A body that is no readable form at all comes from a broken client, so it gets an HTTP error.</summary>
    public static IResult Malformed(string message) =>
        Results.Json(new { status = Protocol.StatusError, message }, Json, statusCode: StatusCodes.Status400BadRequest);

    public static IResult ServerError() =>
        Results.Json(new { status = Protocol.StatusError, message = "server error, try again later" }, Json,
            statusCode: StatusCodes.Status500InternalServerError);
}
