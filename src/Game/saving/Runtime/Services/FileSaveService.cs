using System.Text;
using System.Text.RegularExpressions;
using Brelt.Engine;
using Brelt.Engine.Platform;
using Quillmoor.Modules.Saving.Runtime.Configuration;
using Quillmoor.Modules.Saving.Runtime.Data;
using Quillmoor.Modules.Saving.Runtime.Interfaces;
using Quillmoor.Modules.Utils.Serialization.Attributes;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Quillmoor.Modules.Saving.Runtime.Services;

/// <summary>
/// Stores one file per key in the save folder, written by the serializer of <see cref="SaveConfig"/>. A key is a
/// file's name there (<see cref="PathOf"/>): a plain key such as "LevelIndexSaveKey" is the file
/// "LevelIndexSaveKey.sav", any other character is written as %XX, and a full path is taken as it is only when it
/// names a file directly inside the save folder (what <see cref="GetFullPath"/> and <see cref="GetAllKeys"/> give), so
/// no key can lead out of the folder. A file is written whole or not at all: the bytes go to a temporary file beside
/// it that replaces it only once complete, so a crash mid-write leaves the old file as it was. A folder, link, device
/// or pipe in a save file's place is refused: read, it is an unreadable value (the save manager reads the default
/// with an error); written, it is left as it was, with an error. Texts are UTF-8.
/// </summary>
[Serializable]
[AddTypeMenu("Saving/Services/File", 1)]
public sealed partial class FileSaveService : IRawSaveService
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private string _folderName = "Saves";
    private string _fileFormat = "sav";
    private SaveGamePath _saveGameFolder = SaveGamePath.DataPath;
    [NonSerialized] private ISerializer? _serializer;

    public FileSaveService()
    {
    }

    /// <summary>A service that always writes with <paramref name="serializer"/>, whatever the configuration names.</summary>
    public FileSaveService(ISerializer serializer)
    {
        _serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));
    }

    public FileSaveService(FileSavingConfiguration configuration)
    {
        _folderName = configuration.FolderName;
        _fileFormat = configuration.FileFormat;
        _saveGameFolder = configuration.SaveGameFolder;
    }

    private ISerializer Serializer => _serializer ?? SaveConfigReader.Current.Serializer;

    /// <summary>The save folder: the persistent data folder's "Saves" (see <see cref="SaveGamePath.DataPath"/>).</summary>
    public string GetDirectoryPath() => SaveFolders.DirectoryPath(_saveGameFolder, _folderName);

    /// <summary>The path of the save file called <paramref name="fileName"/> in the save folder, with the file format as extension.</summary>
    public string GetFullPath(string fileName) => SaveFolders.FilePath(GetDirectoryPath(), fileName, _fileFormat);

    /// <summary>
    /// The save file of <paramref name="key"/>, always directly inside the save folder: a full path that already names
    /// such a file with a plain name, else the key made a plain name (see the class summary) with the file format.
    /// </summary>
    public string PathOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var directory = GetDirectoryPath();
        if (Path.IsPathFullyQualified(key))
        {
            var full = Path.GetFullPath(key);
            if (string.Equals(Path.GetDirectoryName(full), directory, StringComparison.Ordinal) && IsPlainName(Path.GetFileName(full)))
                return full;
        }
        return GetFullPath(SaveFolders.FileNameOf(key));
    }

    public void Save<T>(string key, T value) => Write(key, value, stream => Serializer.Serialize(value, stream, Utf8));

    public void SaveRaw(string key, object value) => Write(key, value, stream => Serializer.Serialize(value, stream, Utf8));

    /// <summary>The file's value; <paramref name="defaultValue"/> when there is no file. What the serializer cannot read is logged and read as the default of T.</summary>
    /// <exception cref="StoredValueException">Something other than a regular file is in the file's place.</exception>
    public T Load<T>(string key, T defaultValue)
    {
        var path = PathOf(key);
        if (Unsaved.TryGetValue(path, out var kept) && kept is T value)
            return value;
        if (!IsFile(key, path))
            return defaultValue;
        using var stream = Open(key, path);
        return Serializer.Deserialize<T>(stream, Utf8)!;
    }

    /// <summary>The file's value as the serializer reads it without a type; a missing file is an error.</summary>
    public object LoadRaw(string key)
    {
        var path = PathOf(key);
        if (!IsFile(key, path))
            throw new FileNotFoundException($"'{key}': there is no save file.", path);
        using var stream = Open(key, path);
        return Serializer.Deserialize<object>(stream, Utf8) ?? "";
    }

    /// <summary>Something is stored in the key's place (what is not a regular file is refused when it is read).</summary>
    public bool HasKey(string key) => SafeFile.KindOf(PathOf(key)) != FileKind.Missing;

    public void DeleteKey(string key) => File.Delete(PathOf(key));

    /// <summary>Deletes every file directly inside the save folder (not in folders below it); fails when the folder does not exist.</summary>
    public void DeleteAll()
    {
        foreach (var file in Directory.GetFiles(GetDirectoryPath()))
            File.Delete(file);
    }

    /// <summary>The full paths of the save files directly inside the save folder; fails when the folder does not exist.</summary>
    public IEnumerable<string> GetAllKeys()
    {
        foreach (var file in Directory.EnumerateFiles(GetDirectoryPath()))
            if (!TemporaryFile().IsMatch(Path.GetFileName(file)))
                yield return file;
    }

    private void Write(string key, object? value, Action<Stream> serialize)
    {
        var path = PathOf(key);
        using var buffer = new MemoryStream();
        serialize(buffer);
        // Serializers log their own failures and write nothing; an empty result must not replace what was saved before.
        if (buffer.Length == 0)
        {
            Log.Error($"Nothing was written to '{path}': the value of \"{key}\" could not be serialised (see above); the file was left as it was.");
            return;
        }
        try
        {
            Directory.CreateDirectory(GetDirectoryPath());
            SafeFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            Unsaved.Remove(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A save that cannot be written must not stop the game: what was there stays as it was, and the value is
            // read back from memory for the rest of the run (a licence accepted must not be asked for again and again).
            if (Unsaved.TryAdd(path, value))
                Log.Error($"The value of \"{key}\" was not saved ({ex.Message.TrimEnd('.')}); it is kept for this run only.");
            else
                Unsaved[path] = value;
        }
    }

    /// <summary>The values of this run that could not be written, by file.</summary>
    private Dictionary<string, object?> Unsaved
    {
        get
        {
            var byService = RunScope.Current.Get<UnsavedValues>().ByService;
            if (!byService.TryGetValue(this, out var unsaved))
                byService.Add(this, unsaved = new Dictionary<string, object?>());
            return unsaved;
        }
    }

    // What each file service of the run could not write; a new engine host starts with none.
    private sealed class UnsavedValues
    {
        public readonly Dictionary<FileSaveService, Dictionary<string, object?>> ByService = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// A regular file is in the key's place. Anything else that is there is refused: a device or pipe could keep a read
    /// waiting forever, a link could lead out of the save folder, and a folder holds no value.
    /// </summary>
    private static bool IsFile(string key, string path) => SafeFile.KindOf(path) switch
    {
        FileKind.Regular => true,
        FileKind.Missing => false,
        var kind => throw new StoredValueException(key, $"its save file '{path}' is {Describe(kind)}, not a regular file"),
    };

    /// <summary>A save file that is there but cannot be opened (no permission, a failing disk) is an unreadable value, not a crash.</summary>
    private static FileStream Open(string key, string path)
    {
        try
        {
            return File.OpenRead(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoredValueException(key, $"its save file '{path}' cannot be opened: {ex.Message.TrimEnd('.')}");
        }
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "a device, pipe or socket",
    };

    // The folder was checked already; a write in progress is no key of its own.
    private static bool IsPlainName(string name) => name.Length > 0 && !TemporaryFile().IsMatch(name);

    /// <summary>What a write in progress (or one cut short by a crash) leaves beside its target: no key of its own.</summary>
    [GeneratedRegex(@"^\..+\.[0-9a-f]{24}\.tmp$")]
    private static partial Regex TemporaryFile();
}
