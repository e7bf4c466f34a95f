/*
 * Exercises FileSaveService on real files under the data folder of a SaveHost, with log errors
 * captured. Some tests address files by full paths from GetFullPath, which refuses unsuitable
 * names; others pass plain keys, which PathOf turns into file names inside the Saves folder. The
 * rest cover what happens when a file is missing, damaged, unwritable or not a regular file. The
 * tests that save nothing first must create the folder themselves before placing anything in it.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Platform;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Saving.Runtime.Data;
using Quillmoor.Modules.Saving.Runtime.Services;

namespace Brelt.Game.Tests.Saving;

public sealed class FileSaveServiceTests : IDisposable
{
    /// <summary>
    /// Initializers run in textual order, so the host is up before the service is built.
    /// </summary>
    private readonly SaveHost _host = new(new MemoryPreferenceStore());
    private readonly FileSaveService _service = new();
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private string Saves => Path.Combine(_host.DataDir, "Saves");

    [Theory]
    [InlineData(SaveGamePath.DataPath)]
    [InlineData(SaveGamePath.PersistentDataPath)]
    public void TheSaveFolder_IsThePersistentDataFolders_NeverTheShippedContent(SaveGamePath folder)
    {
        // Both settings must lead to the same folder, so a configuration that names the data path
        // still cannot direct saves into the shipped content.
        var configured = new FileSavingConfiguration { SaveGameFolder = folder };
        var service = new FileSaveService(configured);

        Assert.Equal(Saves, service.GetDirectoryPath());
        Assert.Equal(Saves, configured.GetDirectoryPath());
        Assert.Equal(Path.Combine(Saves, "slot1.sav"), service.GetFullPath("slot1"));
        Assert.False(service.GetDirectoryPath().StartsWith(Brelt.Engine.App.DataPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first four rows spoil the folder name, the fifth the file format and the last the file
    /// name.
    /// </summary>
    [Theory]
    [InlineData("..", "sav", "slot")]
    [InlineData("a/b", "sav", "slot")]
    [InlineData("/etc", "sav", "slot")]
    [InlineData("", "sav", "slot")]
    [InlineData("Saves", "x/y", "slot")]
    [InlineData("Saves", "sav", "../../escape")]
    public void NamesThatWouldLeadOutOfTheSaveFolder_AreRefused(string folder, string format, string file)
    {
        var service = new FileSaveService(new FileSavingConfiguration { FolderName = folder, FileFormat = format });

        // Only this call is expected to throw: constructing the service with a bad name has to
        // succeed.
        var ex = Assert.Throws<ArgumentException>(() => service.GetFullPath(file));

        Assert.Matches("is refused as the save .*: it must be a plain name|is empty", ex.Message);
    }

    [Fact]
    public void ARecordSavedToAFile_LoadsBack_AndTheFolderListsAndDeletesItsFilesOnly()
    {
        var path = _service.GetFullPath("slot");
        var other = _service.GetFullPath("other");
        _service.Save(path, new SavedSample { Key = "file", Number = 3, At = new Vector3(1, 2, 3) });
        _service.SaveRaw(other, 12);
        // Two decoys: a file in a subfolder, which must survive DeleteAll, and a leftover
        // temporary file directly in the folder, which must stay out of the listing yet be gone at
        // the end.
        Directory.CreateDirectory(Path.Combine(Saves, "sub"));
        File.WriteAllText(Path.Combine(Saves, "sub", "kept.sav"), "1");
        File.WriteAllText(Path.Combine(Saves, ".slot.sav.0123456789abcdef01234567.tmp"), "a write cut short");

        var loaded = _service.Load<SavedSample>(path, null!);

        Assert.Equal(("file", 3, new Vector3(1, 2, 3)), (loaded.Key, loaded.Number, loaded.At));
        Assert.StartsWith("""{"Key":"file","Number":3,""", File.ReadAllText(path));
        Assert.Equal(12, _service.LoadRaw(other));
        Assert.True(_service.HasKey(path));
        // Sorted because the listing promises no order here; "other" comes before "slot".
        Assert.Equal([other, path], _service.GetAllKeys().Order());
        _service.DeleteKey(other);
        Assert.Equal([path], _service.GetAllKeys());
        _service.DeleteAll();
        Assert.Empty(Directory.GetFiles(Saves));
        Assert.True(File.Exists(Path.Combine(Saves, "sub", "kept.sav")));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AMissingFile_LoadsTheDefault_ButIsAnErrorForLoadRaw_AndAMissingFolderFailsTheListing()
    {
        var path = _service.GetFullPath("none");

        Assert.Equal(5, _service.Load(path, 5));
        Assert.False(_service.HasKey(path));
        Assert.Throws<FileNotFoundException>(() => _service.LoadRaw(path));
        // ToList forces the enumeration, so the exception surfaces even if the listing is lazy.
        // Nothing has been saved yet, hence the missing folder.
        Assert.Throws<DirectoryNotFoundException>(() => _service.GetAllKeys().ToList());
        Assert.Throws<DirectoryNotFoundException>(() => _service.DeleteAll());
    }

    [Fact]
    public void AValueThatCannotBeWritten_LeavesTheOldFileWhole_WithAnError()
    {
        var path = _service.GetFullPath("slot");
        _service.Save(path, new SavedSample { Number = 1 });
        var before = File.ReadAllText(path);

        // The path already holds a good record, so a write that emptied the file before
        // serializing would lose it.
        _service.Save(path, new Dictionary<string, int> { ["a"] = 1 });

        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(2, _log.Errors.Count());
        Assert.Contains($"Nothing was written to '{path}'", _log.Errors.Last().Message);
        // The old file must also be the only one left, with no temporary file beside it.
        Assert.Equal([path], Directory.GetFiles(Saves));
    }

    [Fact]
    public void ADamagedFile_IsLoggedAndReadAsTheDefault_NotThrown()
    {
        var path = _service.GetFullPath("slot");
        Directory.CreateDirectory(Saves);
        File.WriteAllText(path, "{ \"Number\": ");

        var loaded = _service.Load(path, new SavedSample());

        // The result is null, the default of the type, and not the instance passed in; a missing
        // file, by contrast, gives back the argument.
        Assert.Null(loaded);
        Assert.Contains("could not be read from JSON", Assert.Single(_log.Errors).Message);
    }

    /// <summary>
    /// Separators, spaces, percent signs and non-ASCII letters become the percent codes of their
    /// UTF-8 bytes, and a dot is coded only when it leads. So "../escape" turns into
    /// "%2E.%2Fescape": first dot coded, second kept, slash coded. As "%" itself becomes "%25", the
    /// bare "%" of the empty key cannot clash with another key's name.
    /// </summary>
    [Theory]
    [InlineData("LevelIndexSaveKey", "LevelIndexSaveKey.sav")]
    [InlineData("Unlocks.Skin_Mint-2", "Unlocks.Skin_Mint-2.sav")]
    [InlineData("../escape", "%2E.%2Fescape.sav")]
    [InlineData("..", "%2E..sav")]
    [InlineData("/etc/passwd", "%2Fetc%2Fpasswd.sav")]
    [InlineData("a\\b", "a%5Cb.sav")]
    [InlineData("ss i.Skin 1", "ss%20i.Skin%201.sav")]
    [InlineData("100%", "100%25.sav")]
    [InlineData("ключ", "%D0%BA%D0%BB%D1%8E%D1%87.sav")]
    [InlineData("", "%.sav")]
    public void AKey_IsAFileDirectlyInsideTheSaveFolder(string key, string file)
    {
        Assert.Equal(Path.Combine(Saves, file), _service.PathOf(key));
    }

    [Fact]
    public void PathsOfTheSaveFolder_StayWhereTheyAre_AndNoOtherPathLeadsOut()
    {
        var slot = _service.GetFullPath("slot");

        Assert.Equal(slot, _service.PathOf(slot));
        // This path begins with the save folder's text but climbs out through "..", so comparing
        // prefixes alone would let it through.
        Assert.Equal(Saves, Path.GetDirectoryName(_service.PathOf(Path.Combine(Saves, "..", "outside.sav"))));
        Assert.Equal(Saves, Path.GetDirectoryName(_service.PathOf(Path.Combine(Saves, "sub", "x.sav"))));
        Assert.Equal(Saves, Path.GetDirectoryName(_service.PathOf(new string('k', 400))));
        // Cutting long keys to a fixed length would give both the same name, and one save would
        // overwrite the other.
        Assert.NotEqual(_service.PathOf(new string('k', 400)), _service.PathOf(new string('k', 401)));
    }

    [Fact]
    public void SavedKeys_GoToTheDataFoldersSaves_SoAnotherDataFolderStartsFresh()
    {
        _service.Save("LevelIndexSaveKey", 3);

        Assert.Equal(3, _service.Load("LevelIndexSaveKey", 0));
        Assert.Equal([Path.Combine(Saves, "LevelIndexSaveKey.sav")], Directory.GetFiles(Saves));
        // A relative path is resolved against the working directory, so this shows the key was not
        // used as a path by itself.
        Assert.False(File.Exists("LevelIndexSaveKey"));
        // The first host has to go before the second takes over. The class's Dispose calls it
        // again afterwards, so SaveHost must tolerate being disposed twice.
        _host.Dispose();
        using var other = new SaveHost(new MemoryPreferenceStore());
        Assert.Equal(0, new FileSaveService().Load("LevelIndexSaveKey", 0));
    }

    /// <summary>
    /// The first item of each row must match the wording of the error message. The link points to
    /// an existing regular file, so code that followed it would see nothing wrong. The pipe needs
    /// the mkfifo command, and opening it for reading without a writer would block, so the kind has
    /// to be checked before opening.
    /// </summary>
    public static TheoryData<string, Action<string>> NoFiles => new()
    {
        { "a folder", static path => Directory.CreateDirectory(path) },
        { "a symbolic link", static path => File.CreateSymbolicLink(path, typeof(FileSaveServiceTests).Assembly.Location) },
        { "a device, pipe or socket", static path => System.Diagnostics.Process.Start("mkfifo", path).WaitForExit() },
    };

    [Theory]
    [MemberData(nameof(NoFiles))]
    public void SomethingElseThanAFile_InASaveFilesPlace_IsRefused_AndLeftAsItIs(string kind, Action<string> make)
    {
        Directory.CreateDirectory(Saves);
        var path = _service.PathOf("Meta.Daily.Timer");
        make(path);
        var before = SafeFile.KindOf(path);

        // The order matters: before any save the load throws, while after the refused saves it
        // returns the value held in memory.
        var read = Assert.Throws<StoredValueException>(() => _service.Load("Meta.Daily.Timer", 0));
        _service.Save("Meta.Daily.Timer", 5);
        _service.Save("Meta.Daily.Timer", 6);

        Assert.Contains($"is {kind}, not a regular file", read.Message);
        // Two saves were refused but one error is expected, so the second must stay silent.
        Assert.Contains("\"Meta.Daily.Timer\" was not saved", Assert.Single(_log.Errors).Message);
        Assert.Equal(before, SafeFile.KindOf(path));
        Assert.Equal(6, _service.Load("Meta.Daily.Timer", 0)); // kept for the run, so the game can go on
    }
}
