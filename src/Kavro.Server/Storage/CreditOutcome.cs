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
    /// <summary>An award whose advert ticket was not served to this device, was spent or replaced already, or has expired.</summary>
    NoAdvert,
    /// <summary>An addition without an advert ticket past what such additions may add in their window.</summary>
    UnticketedLimit,
    /// <summary>An award whose ticket pays another amount (the credit advert's, or the wheel sector's the server drew).</summary>
    AdvertPaysOther,
    /// <summary>An award sooner after its advert was served than the advert's own length.</summary>
    AdvertNotOver,
    /// <summary>An advert award past the device's awards in its hour.</summary>
    AwardLimit,
}
