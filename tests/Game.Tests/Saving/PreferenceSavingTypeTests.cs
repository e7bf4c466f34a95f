/*
 * Stores texts through PreferenceSavingType and reads them back, then checks that it and
 * PreferenceSaveService keep one key index. Both work over the in-memory store of the SaveHost,
 * which is disposed after each test.
 */
using Brelt.Engine.Storage;
using Main.Saving;
using Quillmoor.Modules.Saving.Runtime.Services;

namespace Brelt.Game.Tests.Saving;

public sealed class PreferenceSavingTypeTests : IDisposable
{
    private readonly SaveHost _host = new(new MemoryPreferenceStore());
    private readonly PreferenceSavingType _older = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("12", "12")]
    [InlineData("-1", "-1")]
    [InlineData("-1.5", "-1.5")]
    [InlineData("-1.0", "-1")]
    [InlineData("-1.0000001", "-1.0000001")]
    [InlineData("-2.0", "-2")]
    [InlineData("abc", "abc")]
    public void RawValues_AreTexts_ThatReadBackAsTheKindTheyWereStoredAs(string written, string read)
    {
        _older.SaveRaw("k", written);

        Assert.Equal(read, _older.LoadRaw("k"));
        // Raw saves stay out of the key index.
        Assert.Empty(_older.GetAllKeys());
    }

    [Fact]
    public void TheKeyIndexIsShared_DeleteAllKeepsTheCount_AndEmptyNamesAreListed()
    {
        _older.Save("a", 1);
        new PreferenceSaveService().Save("", 2);
        Assert.Equal(["a", ""], _older.GetAllKeys());

        // DeleteAll drops the values but not the count: it stays at 2, so "b" takes slot 2 and
        // raises it to 3.
        _older.DeleteAll();
        _older.Save("b", 3);

        Assert.Equal("", _older.LoadRaw("a"));
        Assert.Contains("ss.2=String:b", _host.Entries());
        Assert.Contains("ss.keysCount=Int:3", _host.Entries());
    }
}
