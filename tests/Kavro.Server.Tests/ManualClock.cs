namespace Kavro.Server.Tests;

/// <summary>A clock the test moves by hand, for the rules that depend on time.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => Now;
}
