using Kavro.Server.Storage;

namespace Kavro.Server.Api;

/// <summary>
/// Sends advert videos from storage a part at a time, range requests answered, at most
/// <paramref name="concurrent"/> at once: a download beyond them gets 503 with "Retry-After", so many
/// downloads of a large clip cost the server buffers, never whole videos.
/// </summary>
public sealed class AdvertDownloads(AdvertStore adverts, int concurrent) : IDisposable
{
    /// <summary>When a turned-away download is told to come back, in seconds.</summary>
    public const int RetryAfterSeconds = 5;

    private readonly SemaphoreSlim slots = new(concurrent, concurrent);

    public async Task SendAsync(HttpContext context, string file)
    {
        var cancel = context.RequestAborted;
        if (!file.EndsWith(".mp4", StringComparison.Ordinal))
        {
            await Results.NotFound().ExecuteAsync(context);
            return;
        }
        if (!await slots.WaitAsync(0, cancel))
        {
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Results.StatusCode(StatusCodes.Status503ServiceUnavailable).ExecuteAsync(context);
            return;
        }
        try
        {
            // The result disposes the stream (and the connection it holds) once the answer is sent.
            var video = await adverts.OpenVideoAsync(file[..^4], cancel);
            await (video is null ? Results.NotFound() : Results.Stream(video, "video/mp4", enableRangeProcessing: true)).ExecuteAsync(context);
        }
        finally { slots.Release(); }
    }

    public void Dispose() => slots.Dispose();
}
