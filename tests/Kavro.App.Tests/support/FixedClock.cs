namespace Kavro.App.Tests.Support;

/// <summary>A clock standing still at a local time (the local zone is UTC), moved by hand.</summary>
public sealed class FixedClock(DateTime local) : TimeProvider
{
    public DateTime Now { get; set; } = local;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
}
