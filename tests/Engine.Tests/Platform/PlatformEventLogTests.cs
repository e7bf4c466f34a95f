/*
 * Checks a log that keeps platform events in memory and can also append them as JSON lines to a
 * file. The file tests prepare a damaged file or a symbolic link, record events, then compare the
 * file's text with the Entries list. The others use a fixed clock, so time stamps and whole lines
 * can be compared exactly.
 */
using Brelt.Engine.Platform;

namespace Brelt.Engine.Tests.Platform;

/// <summary>The readable log of the events sent to the stand-in platform services.</summary>
public sealed class PlatformEventLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets a folder of its own and Dispose
    /// removes it with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("brelt-eventlog-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// This name hides the System.IO.File class inside the tests, which is why that class is
    /// written out in full.
    /// </summary>
    private string File(string name) => Path.Combine(_folder, name);

    [Fact]
    public void ALineCutShortByACrash_IsEndedBeforeTheNextEvent_SoEveryWholeLineStillReads()
    {
        var path = File("events.jsonl");
        // One whole line, then a fragment with no line break after it. If the next event were
        // appended directly it would join the fragment, giving two lines with the last one
        // unreadable, not three.
        System.IO.File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"kind\":\"design\",\"id\":\"A\"}\n{\"time\":\"2026-01-0");
        var log = new PlatformEventLog(path);

        log.Record(PlatformEvent.DesignKind, "B");

        var lines = System.IO.File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("\"id\":\"B\"}", lines[2]);
        // Entries holds only what this log recorded; the line already in the file is not loaded.
        Assert.Equal("B", log.Entries.Single().Id);
    }

    [Fact]
    public void ALinkInPlaceOfTheLog_IsNotWrittenThrough_TheEventsStayInMemoryWithOneError()
    {
        var elsewhere = File("elsewhere.txt");
        System.IO.File.WriteAllText(elsewhere, "keep");
        var path = File("events.jsonl");
        System.IO.File.CreateSymbolicLink(path, elsewhere);
        using var capture = Log.Capture();
        var log = new PlatformEventLog(path);

        log.Record(PlatformEvent.DesignKind, "A");
        // A second event shows that the refusal is reported once, not for each event, while both
        // events stay in memory.
        log.Record(PlatformEvent.ActivationKind, "app");

        Assert.Equal("keep", System.IO.File.ReadAllText(elsewhere));
        Assert.Equal(["A", "app"], log.Entries.Select(static e => e.Id));
        Assert.Contains("symbolic link", Assert.Single(capture.Errors).Message);
    }

    [Fact]
    public void WithoutAFile_EventsAreKeptInOrder_StampedByTheWallClock()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 19, 30, 0, TimeSpan.Zero));
        // A null path means memory only, so no file is involved.
        var log = new PlatformEventLog(null, clock);

        log.Record(PlatformEvent.DesignKind, "A");

        Assert.Equal(new PlatformEvent(clock.Now, "design", "A"), log.Entries.Single());
        Assert.Equal("""{"time":"2026-12-23T19:30:00.000Z","kind":"design","id":"A"}""", PlatformEventLog.ToJsonLine(log.Entries[0]));
    }

    [Fact]
    public void AHostsEvents_AreStampedByTheWallClockItWasGiven()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 19, 30, 0, TimeSpan.Zero));
        using var host = new HeadlessHost(options: new EngineOptions { WallClock = clock });

        host.Engine.Devices.Events.Record(PlatformEvent.DesignKind, "A");

        // The host also publishes its clock through the static Clock, so both routes must give the
        // same object.
        Assert.Same(clock, Clock.WallClock);
        Assert.Equal(clock.Now, host.Engine.Devices.Events.Entries.Single().Time);
    }

    [Theory]
    [InlineData("plain", "level_start:3")]
    [InlineData("quote\" back\\slash", "new\nline\ttab")]
    [InlineData("<html> & 'apostrophe'", "Üben ещё €")]
    [InlineData("", "\u0001\u001f\ud83d\ude00")]
    public void ALine_IsTheJsonObjectOfItsThreeFields_EscapedAsTheSerializerEscapes(string kind, string id)
    {
        var entry = new PlatformEvent(new DateTimeOffset(2026, 12, 23, 19, 30, 0, 123, TimeSpan.Zero), kind, id);

        var expected = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = "2026-12-23T19:30:00.123Z",
            ["kind"] = kind,
            ["id"] = id,
        });
        Assert.Equal(expected, PlatformEventLog.ToJsonLine(entry));
    }

    /// <summary>
    /// A clock that stands still. Now exposes the same instant the log reads through GetUtcNow, for
    /// use in expected values.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now => now;

        public override DateTimeOffset GetUtcNow() => now;
    }
}
