using Kavro.Platform.Tasks;

namespace Kavro.Platform.Net;

/// <summary>
/// A web request in flight. It completes on the main thread, so a step-wise task that yields it
/// resumes with the result in hand; a failed transfer leaves <see cref="Text"/> null.
/// </summary>
public sealed class WebOperation : IWaitable
{
    public bool IsDone { get; private set; }
    /// <summary>True when the server answered with a success status.</summary>
    public bool Succeeded { get; private set; }
    public int StatusCode { get; private set; }
    public string? Text { get; private set; }
    public byte[]? Bytes { get; private set; }
    /// <summary>Why the request failed: a refused connection, a time-out, an error status.</summary>
    public string? Error { get; private set; }

    internal void Complete(int status, byte[]? body, string? error)
    {
        StatusCode = status;
        Bytes = body;
        Succeeded = error == null && status is >= 200 and < 300;
        Text = Succeeded && body != null ? System.Text.Encoding.UTF8.GetString(body) : null;
        Error = error ?? (Succeeded ? null : $"HTTP {status}");
        IsDone = true;
    }
}
