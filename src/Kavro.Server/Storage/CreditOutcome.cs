namespace Kavro.Server.Storage;

public enum CreditOutcome
{
    Accepted,
    UnknownDevice,
    InsufficientCredits,
    /// <summary>The addition would take the balance past the store's ceiling.</summary>
    BalanceLimit,
    /// <summary>The request key was first sent with another amount or direction.</summary>
    RequestKeyReused,
    /// <summary>An award whose advert ticket was not served to this device, was used already or has expired.</summary>
    NoAdvert,
    /// <summary>An addition without an advert ticket past what such additions may add in their window.</summary>
    UnticketedLimit,
}
