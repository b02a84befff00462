namespace Kavro.Server.Auth;

/// <summary>Outcome of checking the "X_REQUEST_SIGNATURE" header of a device that holds a secret.</summary>
public enum SignatureCheck
{
    Valid,
    Missing,
    Repeated,
    Malformed,
    NotTheRequestIdTime,
    Mismatch,
    Replayed,
}
