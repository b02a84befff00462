namespace Kavro.Server.Storage;

/// <summary>One accepted balance change: the signed amount and the balance right after it.</summary>
public sealed record LedgerEntry(long Id, string Device, long Amount, long BalanceAfter, string Reason, long CreatedAtMs);
