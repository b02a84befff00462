namespace Kavro.Server.Auth;

/// <summary>Outcome of checking a request's "X_REQUEST_ID" header.</summary>
public enum RequestCheck
{
    Valid,
    Missing,
    Repeated,
    NotBase64,
    DoesNotDecrypt,
    NotATimeHash,
    StaleOrUnknownTime,
}
