using System.Text;
using System.Text.RegularExpressions;
using Brelt.Engine;
using Brelt.Engine.Platform;
using Quillmoor.Modules.Saving.Runtime.Configuration;
using Quillmoor.Modules.Saving.Runtime.Data;
using Quillmoor.Modules.Saving.Runtime.Interfaces;
using Quillmoor.Modules.Utils.Serialization.Serializers;
using Quillmoor.Modules.Utils.Serialization.Attributes;

namespace Quillmoor.Modules.Saving.Runtime.Services;

/// <summary>
/// Stores one file per key, written by the serializer of <see cref="SaveConfig"/> (looked up at every call); the key
/// is the file's path (<see cref="GetFullPath"/> makes one in the save folder). A file is written whole or not at
/// all: the bytes go to a temporary file beside it that replaces it only once complete, so a crash mid-write leaves
/// the old file as it was. Errors of the file system reach the caller; texts are UTF-8.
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

    private ISerializer Serializer => _serializer ?? ((ISaveConfiguration)SaveConfig.Instance).Serializer
        ?? throw new InvalidOperationException("The save configuration Configs/SaveConfig names no serializer: its field \"Serializer\" is empty.");

    /// <summary>The save folder: the persistent data folder's "Saves" (see <see cref="SaveGamePath.DataPath"/>).</summary>
    public string GetDirectoryPath() => SaveFolders.DirectoryPath(_saveGameFolder, _folderName);

    /// <summary>The path of the save file called <paramref name="fileName"/> in the save folder, with the file format as extension.</summary>
    public string GetFullPath(string fileName) => SaveFolders.FilePath(GetDirectoryPath(), fileName, _fileFormat);

    public void Save<T>(string key, T value) => Write(key, stream => Serializer.Serialize(value, stream, Utf8));

    public void SaveRaw(string key, object value) => Write(key, stream => Serializer.Serialize(value, stream, Utf8));

    /// <summary>The file's value; <paramref name="defaultValue"/> when there is no file. What the serializer cannot read is logged and read as the default of T.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        if (!IsFile(key))
            return defaultValue;
        using var stream = File.OpenRead(key);
        return Serializer.Deserialize<T>(stream, Utf8)!;
    }

    /// <summary>The file's value as the serializer reads it without a type; a missing file is an error.</summary>
    public object LoadRaw(string key)
    {
        if (!IsFile(key))
            throw new FileNotFoundException($"'{key}': there is no save file.", key);
        using var stream = File.OpenRead(key);
        return Serializer.Deserialize<object>(stream, Utf8) ?? "";
    }

    public bool HasKey(string key) => IsFile(key);

    public void DeleteKey(string key) => File.Delete(key);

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

    private void Write(string key, Action<Stream> serialize)
    {
        ArgumentNullException.ThrowIfNull(key);
        Directory.CreateDirectory(GetDirectoryPath());
        using var buffer = new MemoryStream();
        serialize(buffer);
        // Serializers log their own failures and write nothing; an empty result must not replace what was saved before.
        if (buffer.Length == 0)
        {
            Log.Error($"Nothing was written to '{key}': its value could not be serialised (see above); the file was left as it was.");
            return;
        }
        SafeFile.WriteAllBytes(key, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>A regular file (links followed) is there; a device or pipe is refused, as reading it could wait forever.</summary>
    private static bool IsFile(string path) => SafeFile.KindOf(path, followLinks: true) switch
    {
        FileKind.Regular => true,
        FileKind.Special => throw new IOException($"'{path}': refused: it is a device, pipe or socket, not a save file."),
        _ => false,
    };

    /// <summary>What a write in progress (or one cut short by a crash) leaves beside its target: no key of its own.</summary>
    [GeneratedRegex(@"^\..+\.[0-9a-f]{24}\.tmp$")]
    private static partial Regex TemporaryFile();
}
