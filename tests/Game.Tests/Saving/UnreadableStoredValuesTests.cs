/*
 * Puts bad values straight into the preference store, beneath the game's own readers, then reads
 * them through PlayerStats and SaveManager and counts the captured errors. The two data tables
 * pair a delegate that does the damage with one that reads, so both run inside the test, against
 * the store of its own host. The remaining tests follow a counter through reading, raising and
 * writing back.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Core.Player;
using Quillmoor.Modules.Saving.Runtime;

namespace Brelt.Game.Tests.Saving;

/// <summary>
/// Stored entries that cannot be read as what the game asks for: each is read as the default with one error naming
/// its key, the game goes on, and the next save replaces the damage.
/// </summary>
public sealed class UnreadableStoredValuesTests : IDisposable
{
    private readonly SaveHost _host = new(new MemoryPreferenceStore());

    public void Dispose() => _host.Dispose();

    /// <summary>A timer's stored record, as a daily reward keeps it.</summary>
    [Serializable]
    public sealed class TimerRecord
    {
        /// <summary>
        /// A number, so a stored text such as "soon" makes the whole record unreadable even though
        /// its JSON is well formed.
        /// </summary>
        public long LastTicks;
        public int Day;
    }

    /// <summary>
    /// Covers text that is no number, entries of another stored type, text that is no JSON, and
    /// JSON with a wrongly typed field. Stored types are not converted: an int 4 under "PlaysCount"
    /// is read as 0, not 4. A record's default is null, which the reader turns into "none" so that
    /// it can be compared.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, Func<object>, object> Damaged => new()
    {
        { "PlaysCount", static s => s.SetString("PlaysCount", "lots"), static () => PlayerStats.PlaysCount, 0d },
        { "WinsCount", static s => s.SetString("WinsCount", ""), static () => PlayerStats.WinsCount, 0d },
        { "PlaysCount", static s => s.SetInt("PlaysCount", 4), static () => PlayerStats.PlaysCount, 0d },
        { "Currency.Coins", static s => s.SetString("Currency.Coins", "ten"), static () => SaveManager.Load("Currency.Coins", 0), 0 },
        { "Music", static s => s.SetFloat("Music", 1f), static () => SaveManager.Load("Music", "True"), "True" },
        { "Meta.Daily.Timer", static s => s.SetString("Meta.Daily.Timer", "12:00 yesterday"), static () => SaveManager.Load<TimerRecord?>("Meta.Daily.Timer", null) ?? (object)"none", "none" },
        { "Meta.Daily.Timer", static s => s.SetString("Meta.Daily.Timer", """{"LastTicks": "soon"}"""), static () => SaveManager.Load<TimerRecord?>("Meta.Daily.Timer", null) ?? (object)"none", "none" },
        { "Meta.Daily.Timer", static s => s.SetInt("Meta.Daily.Timer", 3), static () => SaveManager.Load<TimerRecord?>("Meta.Daily.Timer", null) ?? (object)"none", "none" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedEntry_IsReadAsTheDefault_WithOneErrorNamingTheKey(string key, Action<IPreferenceStore> damage, Func<object> read, object expected)
    {
        damage(_host.Store);
        using var log = Log.Capture();

        Assert.Equal(expected, read());
        // Read a second time on purpose: the default comes back again, but the damage is reported
        // once, not on each read.
        Assert.Equal(expected, read());

        var error = Assert.Single(log.Errors);
        Assert.Contains($"\"{key}\"", error.Message);
    }

    /// <summary>
    /// Must agree with the length written out in the expected message below.
    /// </summary>
    private const int Huge = 20_000_000;

    /// <summary>
    /// The last case is a 1 followed by Huge - 1 zeros: exactly Huge digits, far beyond what a long
    /// can hold. In both record cases the stored JSON is a little longer than Huge, so the length
    /// in the error is that of the unreadable value, not of the record.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, Func<object>> HugeValues => new()
    {
        { "a text for a count", static s => s.SetString("PlaysCount", new string('x', Huge)), static () => PlayerStats.PlaysCount },
        { "a text in a record", static s => s.SetString("Meta.Daily.Timer", $$"""{"LastTicks": "{{new string('x', Huge)}}"}"""), static () => SaveManager.Load<TimerRecord?>("Meta.Daily.Timer", null) ?? (object)"none" },
        { "a number in a record", static s => s.SetString("Meta.Daily.Timer", $$"""{"LastTicks": 1{{new string('0', Huge - 1)}}}"""), static () => SaveManager.Load<TimerRecord?>("Meta.Daily.Timer", null) ?? (object)"none" },
    };

    /// <summary>A 20 MB stored value once made a 20 MB log line; the error quotes its head and its length.</summary>
    [Theory]
    [MemberData(nameof(HugeValues))]
    public void AHugeUnreadableValue_IsQuotedByItsFirstCharactersAndItsLength(string _, Action<IPreferenceStore> damage, Func<object> read)
    {
        damage(_host.Store);
        using var log = Log.Capture();

        read();

        var error = Assert.Single(log.Errors).Message;
        // The bound leaves room for the key, the explanation and a short quotation, but not for
        // the value.
        Assert.True(error.Length < 600, $"the error is {error.Length:N0} characters long");
        Assert.Contains("(20,000,000 characters)", error);
    }

    [Fact]
    public void TheCounters_GoOnFromTheDefault_AndTheNextSaveRepairsTheEntry()
    {
        _host.Store.SetString(PlayerStats.PlaysCountKey, "#!");
        using var log = Log.Capture();

        // Each += reads and then writes. The first reads the damaged text as 0, logs the error and
        // stores 1; the second reads that 1 without complaint and stores 2.
        PlayerStats.PlaysCount += 1;
        PlayerStats.PlaysCount += 1;

        Assert.Equal(2d, PlayerStats.PlaysCount);
        Assert.Equal("2", _host.Store.GetString(PlayerStats.PlaysCountKey));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("3", 3d)]
    [InlineData("0", 0d)]
    [InlineData(null, 0d)]
    public void StoredCounts_AreReadAsTheirNumber_AndWrittenAsInvariantText(string? stored, double expected)
    {
        // Null stands for an entry that was never stored, which reads as 0 and, unlike a damaged
        // one, logs nothing.
        if (stored is not null)
            _host.Store.SetString(PlayerStats.WinsCountKey, stored);
        using var log = Log.Capture();

        Assert.Equal(expected, PlayerStats.WinsCount);
        PlayerStats.WinsCount = 1234.5;

        // The decimal separator is a point, as in the invariant culture.
        Assert.Equal("1234.5", _host.Store.GetString(PlayerStats.WinsCountKey));
        Assert.Empty(log.Errors);
    }
}
