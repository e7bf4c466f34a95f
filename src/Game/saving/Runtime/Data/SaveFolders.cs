using Brelt.Engine;

namespace Quillmoor.Modules.Saving.Runtime.Data;

/// <summary>
/// The one place a save folder and a save file's name are made from configured texts. Every choice of folder lands
/// in the persistent data folder (see <see cref="SaveGamePath.DataPath"/>), and names that would lead out of it
/// (separators, "..", a rooted path) are refused with an error naming the setting.
/// </summary>
public static class SaveFolders
{
    /// <summary>The full path of the save folder <paramref name="folderName"/> for <paramref name="folder"/>.</summary>
    /// <exception cref="ArgumentException">The folder name is empty or is not a plain name.</exception>
    public static string DirectoryPath(SaveGamePath folder, string folderName)
    {
        CheckPlainName(folderName, "the save folder name");
        if (folder is not (SaveGamePath.PersistentDataPath or SaveGamePath.DataPath))
            throw new ArgumentException($"{(int)folder} names no save folder: use PersistentDataPath (0) or DataPath (1).", nameof(folder));
        return Path.GetFullPath(Path.Combine(App.PersistentDataPath, folderName));
    }

    /// <summary>The full path of the save file <paramref name="fileName"/> + "." + <paramref name="fileFormat"/> in <paramref name="directory"/>.</summary>
    public static string FilePath(string directory, string fileName, string fileFormat)
    {
        CheckPlainName(fileName, "the save file name");
        CheckPlainName(fileFormat, "the save file format", allowEmpty: true);
        return Path.Combine(directory, fileFormat.Length == 0 ? fileName : fileName + "." + fileFormat);
    }

    private static void CheckPlainName(string? name, string what, bool allowEmpty = false)
    {
        if (name is null || (name.Length == 0 && !allowEmpty))
            throw new ArgumentException($"{char.ToUpperInvariant(what[0])}{what[1..]} is empty.");
        if (name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(name))
            throw new ArgumentException($"'{name}' is refused as {what}: it must be a plain name, without folders.");
    }
}
