namespace Vornel.Tests;

/// <summary>A settable clock whose local time zone is UTC.</summary>
public sealed class FakeClock : TimeProvider
{
    public DateTimeOffset now = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan span) => now += span;
}
