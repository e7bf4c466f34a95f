/*
 * Exercises saving and loading through SaveManager and, in places, through PreferenceSaveService
 * directly, and checks the entries left in a memory store. Beside the saved values the store keeps
 * a key index: ss.N holds the key in slot N, ss i.key holds that key's slot, and ss.keysCount
 * holds the number of slots handed out. Saving fills the index, GetAllKeys walks it, and deletion
 * marks a key without freeing its slot. Raw saves and direct preference writes bypass it.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Json;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Saving.Runtime.Services;

namespace Brelt.Game.Tests.Saving;

public sealed class PreferenceSaveServiceTests : IDisposable
{
    private readonly SaveHost _host = new(new MemoryPreferenceStore());
    private readonly PreferenceSaveService _service = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SaveInt_StoresTheValueAndItsKeyIndexEntries_OncePerKey()
    {
        Assert.Equal(7, SaveManager.Load("k", 7));

        SaveManager.Save("k", 3);
        SaveManager.Save("k", 4);
        SaveManager.Save("other", 1.5f);

        Assert.Equal(4, SaveManager.Load("k", 7));
        // Entries come in key order, and a space sorts before a dot, so the "ss i." entries
        // precede the "ss." ones. The second save of k reuses slot 0, which is why the count is 2
        // after three saves.
        Assert.Equal(
            ["k=Int:4", "other=Float:1.5", "ss i.k=Int:0", "ss i.other=Int:1", "ss.0=String:k", "ss.1=String:other", "ss.keysCount=Int:2"],
            _host.Entries());
    }

    /// <summary>
    /// Only int and float get their own entry kind here; the rest become text. The table fixes the
    /// JSON form: fields in declaration order with inherited ones first, an enum as its number
    /// (Angry is 5), a null string as null, the sign of -0 kept, and neither RuntimeOnly nor
    /// Computed written.
    /// </summary>
    public static TheoryData<object?, PreferenceKind, string> StoredForms => new()
    {
        { 3, PreferenceKind.Int, "3" },
        { -1.25f, PreferenceKind.Float, "-1.25" },
        { "text", PreferenceKind.String, "text" },
        { null, PreferenceKind.String, "" },
        { new Vector3(1, 2, 3), PreferenceKind.String, """{"x":1,"y":2,"z":3}""" },
        { new Vector3(0.1f, -0f, 1e-7f), PreferenceKind.String, """{"x":0.1,"y":-0,"z":1E-07}""" },
        { true, PreferenceKind.String, "true" },
        { new SavedDerived(), PreferenceKind.String, """{"First":1,"Second":2}""" },
        {
            new SavedSample { Key = "k\"1", Number = -4, Ticks = 638000000000000001, Ratio = 0.3f, Flag = true, Mood = SavedMood.Angry, At = Vector3.UnitY,
                Inner = new SavedInner { Label = "Щ", Count = 2 }, Values = [1, 2], Names = ["a"] },
            PreferenceKind.String,
            """{"Key":"k\"1","Number":-4,"Ticks":638000000000000001,"Ratio":0.3,"Flag":true,"Mood":5,"At":{"x":0,"y":1,"z":0},"Inner":{"Label":"Щ","Count":2},"Values":[1,2],"Names":["a"],"Empty":null}"""
        },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Save_WritesTheEntryKindAndContentOfTheValuesRunTimeType(object? value, PreferenceKind kind, string content)
    {
        // The argument is declared as object, so the entry kind can come only from the value's
        // run-time type.
        _service.Save("v", value);

        Assert.Equal(kind, _host.Store.KindOf("v"));
        Assert.Equal(content, Convert.ToString(_host.Store.GetEntries().Single(e => e.Key == "v").Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ARecordSaved_LoadsBackEqual_AndMembersMissingFromTheTextKeepTheirDefaults()
    {
        var saved = new SavedSample
        {
            Key = "run",
            Number = int.MinValue,
            Ticks = long.MaxValue,
            Ratio = float.Epsilon,
            Flag = true,
            Mood = SavedMood.Angry,
            At = new Vector3(1, 2, 3),
            Inner = new SavedInner { Label = "inner", Count = -1 },
            Values = [3, 2, 1],
            Names = ["x", "y"],
        };
        SaveManager.Save("record", saved);
        SaveManager.Save("vector", new Vector3(1, 2, 3));
        _host.Store.SetString("partial", """{"Number": 5, "Unknown": [1, 2]}""");

        var loaded = SaveManager.Load<SavedSample>("record", null!);
        var partial = SaveManager.Load<SavedSample>("partial", null!);

        // SavedSample is a class without its own Equals, so the two instances are compared by
        // their JSON text.
        Assert.Equal(FieldJson.ToJson(saved), FieldJson.ToJson(loaded));
        Assert.Equal(99, loaded.RuntimeOnly);
        Assert.Equal(new Vector3(1, 2, 3), SaveManager.Load("vector", Vector3.Zero));
        Assert.Equal(5, partial.Number);
        Assert.Equal("", partial.Key);
        Assert.Empty(partial.Values);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsInsideJson_ReadBackToTheSameBits(float value)
    {
        SaveManager.Save("vector", new Vector3(value, 0, 0));

        var loaded = SaveManager.Load("vector", Vector3.One);

        // Bits are compared because 0 equals -0 by value, which would hide a lost sign. The case
        // 16777217 is already rounded to 16777216 when it becomes a float.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded.X));
    }

    [Fact]
    public void ANullString_IsStoredEmpty_AndARecordStoredEmptyLoadsAsTheDefault()
    {
        SaveManager.Save("name", (string?)null);
        SaveManager.Save("record", (SavedSample?)null);
        SaveManager.Save("optional", (Vector3?)null);

        Assert.Equal("", SaveManager.Load("name", "x"));
        var fallback = new SavedSample();
        // A null string still reads back as a string, but a record or vector finds nothing to
        // parse in its entry and takes the caller's fallback, the same instance for a class.
        Assert.Same(fallback, SaveManager.Load("record", fallback));
        Assert.Equal(Vector3.One, SaveManager.Load("optional", Vector3.One));
        Assert.Equal(Vector3.One, SaveManager.Load("missing", Vector3.One));
    }

    [Fact]
    public void Load_ReadsAsTheDeclaredType_AndAnotherKindReturnsTheDefaultWithAnErrorNamingTheKey()
    {
        SaveManager.Save("number", 5);
        SaveManager.Save("ratio", 0.5f);
        using var log = Log.Capture();

        Assert.Equal(-3f, SaveManager.Load("number", -3f));
        Assert.Equal("d", SaveManager.Load("number", "d"));
        Assert.Equal(-3, SaveManager.Load("ratio", -3));
        Assert.Equal(Vector3.One, SaveManager.Load("number", Vector3.One));

        // One error per key and run.
        Assert.Equal(["number", "ratio"], log.Errors.Select(static e => e.Message.Split('"')[1]));
    }

    [Fact]
    public void MalformedJsonOfARecord_IsReadAsTheDefault_WithTheParseErrorLogged()
    {
        _host.Store.SetString("broken", "{\"Number\": ");
        _host.Store.SetString("mistyped", """{"Number": "five"}""");
        var fallback = new SavedSample { Number = 7 };
        using var log = Log.Capture();

        Assert.Same(fallback, SaveManager.Load("broken", fallback));
        Assert.Same(fallback, SaveManager.Load("mistyped", fallback));
        Assert.Contains("SavedSample.Number: expected a number", log.Errors.Single(static e => e.Message.Contains("\"mistyped\"")).Message);
        // The service lets the parse error out; through the manager the same text gives a logged
        // error and the fallback.
        Assert.Throws<JsonTextException>(() => _service.Load<SavedSample>("broken", null!));
    }

    [Fact]
    public void DeletedKeys_LeaveTheIndex_AndStayOutOfGetAllKeysEvenWhenSavedAgain()
    {
        SaveManager.Save("a", 1);
        SaveManager.Save("b", "two");
        SaveManager.Save("c", 3f);

        SaveManager.DeleteKey("b");
        // GetAllKeys is lazy, so its result must be copied here; walked later, it would reflect
        // the index after the second save.
        var afterDelete = SaveManager.GetAllKeys().ToArray();
        SaveManager.Save("b", "again");

        Assert.Equal(["a", "c"], afterDelete);
        Assert.Equal(["a", "c"], SaveManager.GetAllKeys());
        Assert.True(SaveManager.HasKey("b"));
        Assert.Equal("again", SaveManager.Load("b", ""));
        // Deletion sets the key's slot to -1 and the later save leaves it so, which keeps b out of
        // GetAllKeys although it has a value. Slot 1 still holds its name and the count stays 3,
        // since it counts slots and not live keys.
        Assert.Equal(-1, _host.Store.GetInt("ss i.b"));
        Assert.Equal("b", _host.Store.GetString("ss.1"));
        Assert.Equal(3, _host.Store.GetInt("ss.keysCount"));
    }

    [Fact]
    public void GetAllKeys_IsLazy_AndEachWalkStartsAtTheFirstSlot()
    {
        SaveManager.Save("a", 1);
        var keys = SaveManager.GetAllKeys();
        SaveManager.Save("b", 2);

        Assert.Equal(["a", "b"], keys);
        Assert.Equal(["a", "b"], keys);
        Assert.Throws<NotSupportedException>(() => keys.GetEnumerator().Reset());
    }

    [Fact]
    public void DeleteAll_RemovesEveryEntry_ThoseWrittenDirectlyIncluded_AndTheIndexStartsAgain()
    {
        SaveManager.Save("a", 1);
        // Written past the save manager, so it has no index entry; a deletion driven by the index
        // would miss it.
        Preferences.SetInt("Sound_Enabled", 0);

        SaveManager.DeleteAll();
        Assert.Equal(0, _host.Store.Count);
        SaveManager.Save("b", 2);

        Assert.Equal(["b"], SaveManager.GetAllKeys());
        Assert.Equal(["b=Int:2", "ss i.b=Int:0", "ss.0=String:b", "ss.keysCount=Int:1"], _host.Entries());
    }

    [Fact]
    public void TheSlotCount_IsReadFromEachHostsOwnStore()
    {
        SaveManager.Save("first", 1);
        // The test class disposes this host again at the end. The folder is gone by then, and
        // SaveHost swallows the IOException that the second delete raises.
        _host.Dispose();
        using var other = new SaveHost(new MemoryPreferenceStore());
        // A planted count of 5 makes the next key take slot 5; a count carried over from the first
        // host would give slot 1.
        other.Store.SetInt("ss.keysCount", 5);

        SaveManager.Save("second", 1);

        Assert.Equal(5, other.Store.GetInt("ss i.second"));
        Assert.Equal("second", other.Store.GetString("ss.5"));
    }

    /// <summary>
    /// Minus one appears both as int and as float because it is an ordinary value and must not be
    /// taken as the sign of an absent entry. A missing key reads as text.
    /// </summary>
    public static TheoryData<Action<IPreferenceStore>, object, string> RawValues => new()
    {
        { s => s.SetInt("r", -1), -1, "-1" },
        { s => s.SetInt("r", -2), -2, "-2" },
        { s => s.SetInt("r", 7), 7, "7" },
        { s => s.SetFloat("r", -1f), -1f, "-1" },
        { s => s.SetFloat("r", -2f), -2f, "-2" },
        { s => s.SetFloat("r", 2.5f), 2.5f, "2.5" },
        { s => s.SetString("r", "abc"), "abc", "abc" },
        { _ => { }, "", "" },
    };

    [Theory]
    [MemberData(nameof(RawValues))]
    public void LoadRaw_TellsTheStoredKind_AMinusOneIncluded(Action<IPreferenceStore> store, object raw, string text)
    {
        store(_host.Store);

        var value = _service.LoadRaw("r");

        Assert.Equal(raw.GetType(), value.GetType());
        Assert.Equal(raw, value);
        Assert.Equal(text, SaveManager.LoadRaw("r"));
    }

    /// <summary>
    /// The text decides the kind: the string 40 becomes an int, while 1,5 with its comma and 1e400,
    /// beyond the range of float, stay text. True keeps its capital, unlike the lowercase form that
    /// Save writes.
    /// </summary>
    [Theory]
    [InlineData(12, PreferenceKind.Int, "12")]
    [InlineData(-0.5f, PreferenceKind.Float, "-0.5")]
    [InlineData("40", PreferenceKind.Int, "40")]
    [InlineData("abc", PreferenceKind.String, "abc")]
    [InlineData("1,5", PreferenceKind.String, "1,5")]
    [InlineData("1e400", PreferenceKind.String, "1e400")]
    [InlineData(true, PreferenceKind.String, "True")]
    public void SaveRaw_StoresTheTextAsTheKindItReadsAs_WithoutIndexingTheKey(object value, PreferenceKind kind, string text)
    {
        SaveManager.SaveRaw("r", value);

        Assert.Equal(kind, _host.Store.KindOf("r"));
        Assert.Equal(text, SaveManager.LoadRaw("r"));
        Assert.Empty(SaveManager.GetAllKeys());
        Assert.False(_host.Store.HasKey("ss i.r"));
    }

    [Theory]
    [InlineData("ss.keysCount")]
    [InlineData("ss.0")]
    [InlineData("ss i.a")]
    public void KeysOfTheIndex_CannotBeWrittenAsValues(string key)
    {
        // Saving a first creates all three index entries, so each refused key names one that
        // exists and that a stored 9 would corrupt.
        SaveManager.Save("a", 1);

        var save = Assert.Throws<ArgumentException>(() => SaveManager.Save(key, 9));
        Assert.Throws<ArgumentException>(() => SaveManager.SaveRaw(key, 9));

        Assert.Contains($"'{key}'", save.Message);
        Assert.Equal(["a"], SaveManager.GetAllKeys());
        Assert.Equal(1, _host.Store.GetInt("ss.keysCount"));
    }
}
