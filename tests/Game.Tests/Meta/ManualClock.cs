namespace Brelt.Game.Tests.Meta;

/// <summary>
/// A wall clock that stands still until a test moves it. <see cref="Now"/> is the device's local date and time; the
/// clock's zone is UTC, so the local time read back has exactly the ticks set, wherever the tests run.
/// </summary>
public sealed class ManualClock(DateTime now) : TimeProvider
{
    public DateTime Now { get; set; } = now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(Now.Ticks, TimeSpan.Zero);
}
