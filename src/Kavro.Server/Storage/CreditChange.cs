namespace Kavro.Server.Storage;

/// <summary>Result of a credit change; <see cref="Balance"/> is the new balance when accepted.</summary>
public sealed record CreditChange(CreditOutcome Outcome, long Balance = 0);
