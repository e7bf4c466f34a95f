/*
 * Runs the same expectations against the memory store and the database, chosen by a string that
 * the theory data passes to Create. Database stores live in one temporary folder per test case, so
 * closing a store and calling Create again reads back what reached the file. That is how the tests
 * tell a stored value from one that was only held in memory.
 */
using Brelt.Engine.Storage;

namespace Brelt.Engine.Tests.Storage;

/// <summary>What every preference store promises, for the memory store and the database alike.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Database stores to close at the end. Reopen closes a store that stays in this list, so such
    /// a store is disposed twice and must accept that.
    /// </summary>
    private readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        // Stores are closed before the folder goes, because an open database file can keep the
        // folder from being deleted.
        foreach (var d in _open)
            d.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string> Stores => new() { "memory", "database" };

    /// <summary>
    /// Opens the database in the test's own folder, so a second call within one test opens the same
    /// file again.
    /// </summary>
    private IPreferenceStore Create(string kind)
    {
        if (kind == "memory")
            return new MemoryPreferenceStore();
        var store = SqlitePreferenceStore.OpenIn(_folder.Path);
        _open.Add(store);
        // A store that had fallen back to memory would pass many of these tests without using a
        // database, so persistence is checked here.
        Assert.True(store.IsPersistent);
        return store;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AnEntryReadAsAnotherKind_OrMissing_ReturnsTheDefault_NeverAConversion(string kind)
    {
        var store = Create(kind);
        store.SetInt("i", -1);
        store.SetFloat("f", -1f);
        store.SetString("s", "-1");

        // The defaults differ from the stored values so that a conversion would show: turning the
        // float -1 into an int would give -1, not the default -2.
        Assert.Equal((-2, -2f, "x"), (store.GetInt("f", -2), store.GetFloat("i", -2f), store.GetString("i", "x")));
        Assert.Equal((-2, -2f), (store.GetInt("s", -2), store.GetFloat("s", -2f)));
        Assert.Equal("x", store.GetString("f", "x"));
        Assert.Equal((-1, -1f, "-1"), (store.GetInt("i", -2), store.GetFloat("f", -2f), store.GetString("s", "x")));
        Assert.Equal((7, 7f, "none"), (store.GetInt("missing", 7), store.GetFloat("missing", 7f), store.GetString("missing", "none")));
        // A null default comes back as null, so a caller can tell a missing text from an empty
        // one.
        Assert.Null(store.GetString("missing", null));
        Assert.True(store.HasKey("i") && store.HasKey("f") && store.HasKey("s"));
        Assert.False(store.HasKey("missing"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void WritingAnotherKind_ReplacesTheEntry_AndDeletesRemoveOneOrAll(string kind)
    {
        var store = Create(kind);
        store.SetInt("k", 1);
        store.SetString("k", "one");
        store.SetFloat("other", 2f);

        Assert.Equal(PreferenceKind.String, store.KindOf("k"));
        // The int written first is gone, not hidden behind the text, so the read falls back to 0.
        Assert.Equal(0, store.GetInt("k"));
        store.DeleteKey("k");
        // Deleting a key that does not exist must neither throw nor change the count.
        store.DeleteKey("never there");
        Assert.Equal(PreferenceKind.None, store.KindOf("k"));
        Assert.Equal(1, store.Count);
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.Empty(store.GetEntries());
    }

    /// <summary>
    /// Includes values that a text or number conversion could change: negative zero, the smallest
    /// and largest magnitudes, infinity, and a NaN built from its own bit pattern.
    /// </summary>
    public static TheoryData<string, float> Floats => Cross(0.1f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity, BitConverter.Int32BitsToSingle(0x7FC00001));

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_ComeBackBitForBit_AfterTheStoreIsOpenedAgain(string kind, float value)
    {
        var store = Create(kind);
        store.SetFloat("f", value);

        var read = kind == "memory" ? store : Reopen(store);

        // Bits are compared because float equality takes -0 for 0 and Equals takes one NaN for
        // another. The default 1 is not among the values, so a lost entry shows too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.GetFloat("f", 1f)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void TextsAndKeys_OfAnyValidUnicode_ComeBackTheSame_AfterTheStoreIsOpenedAgain(string kind)
    {
        var store = Create(kind);
        string[] texts = ["", "plain", "Имя конфига", "🎲 dice", "quote ' and \" and ; DROP TABLE entries; --", "line\nbreak\0nul"];
        // A text is also part of its own key, so quotes, line breaks and nul characters are tried
        // in both places.
        for (var i = 0; i < texts.Length; i++)
            store.SetString(texts[i] + "#key", texts[i]);
        store.SetInt(int.MaxValue.ToString(), int.MinValue);

        var read = kind == "memory" ? store : Reopen(store);

        foreach (var text in texts)
            Assert.Equal(text, read.GetString(text + "#key", "missing"));
        Assert.Equal(int.MinValue, read.GetInt(int.MaxValue.ToString()));
        // Six texts and one int make 7 entries; a key cut short at a special character could merge
        // with another or fail to be found.
        Assert.Equal(texts.Length + 1, read.Count);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void HalfASurrogatePair_IsRefusedAsKeyOrText_AndNothingIsStored(string kind)
    {
        var store = Create(kind);

        // A lone high or low surrogate has no valid UTF-8 form, so storing it could only bring
        // back a different string. The message names the key whose text was refused.
        var text = Assert.Throws<ArgumentException>(() => store.SetString("name", "bad \ud800"));
        var key = Assert.Throws<ArgumentException>(() => store.SetInt("bad \udc00", 1));

        Assert.Contains("'name'", text.Message);
        Assert.Contains("surrogate", key.Message);
        // The database is opened again so that the count comes from the file, not from the store
        // that refused the writes.
        Assert.Equal(0, (kind == "memory" ? store : Reopen(store)).Count);
    }

    /// <summary>
    /// Closes the store and opens the same folder, so later reads must come from the file. Callers
    /// keep memory stores out, since the result is a database store whatever was passed.
    /// </summary>
    private IPreferenceStore Reopen(IPreferenceStore store)
    {
        ((IDisposable)store).Dispose();
        return Create("database");
    }

    /// <summary>
    /// Pairs both store kinds with each value: the 7 floats above give 14 cases.
    /// </summary>
    private static TheoryData<string, float> Cross(params float[] values)
    {
        var data = new TheoryData<string, float>();
        foreach (var kind in (string[])["memory", "database"])
            foreach (var v in values)
                data.Add(kind, v);
        return data;
    }
}
