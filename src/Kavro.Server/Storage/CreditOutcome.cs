namespace Kavro.Server.Storage;

public enum CreditOutcome
{
    Accepted,
    UnknownDevice,
    InsufficientCredits,
}
