using System.Globalization;
using System.Security.Cryptography;
using System.Text;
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

    /// <summary>
    /// The file name (without format) a save key is stored under: the key itself when it is made of letters, digits and
    /// "-_.,+=@" and does not begin with a dot, else each other character written as % and its UTF-8 bytes in hex (so
    /// "a/b" is "a%2Fb" and ".." is "%2E."), which no two keys share. A name too long for a file system keeps its
    /// first characters and adds "~" and a digest of the whole key.
    /// </summary>
    public static string FileNameOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
            return "%";
        var name = new StringBuilder(key.Length + 8);
        Span<byte> bytes = stackalloc byte[4];
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (IsKept(c) && !(i == 0 && c == '.'))
            {
                name.Append(c);
                continue;
            }
            if (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])))
            {
                // A lone half of a pair has no UTF-8 form of its own.
                name.Append("%u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                continue;
            }
            var length = char.IsHighSurrogate(c)
                ? Encoding.UTF8.GetBytes(key.AsSpan(i++, 2), bytes)
                : Encoding.UTF8.GetBytes(key.AsSpan(i, 1), bytes);
            for (var b = 0; b < length; b++)
                name.Append('%').Append(bytes[b].ToString("X2", CultureInfo.InvariantCulture));
        }
        if (name.Length <= MaxNameLength)
            return name.ToString();
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..32];
        return name.ToString(0, MaxNameLength - 33) + "~" + digest;
    }

    // Well below the 255 bytes of a file name, leaving room for the format and the temporary file's additions.
    private const int MaxNameLength = 160;

    private static bool IsKept(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ',' or '+' or '=' or '@';

    private static void CheckPlainName(string? name, string what, bool allowEmpty = false)
    {
        if (name is null || (name.Length == 0 && !allowEmpty))
            throw new ArgumentException($"{char.ToUpperInvariant(what[0])}{what[1..]} is empty.");
        if (name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(name))
            throw new ArgumentException($"'{name}' is refused as {what}: it must be a plain name, without folders.");
    }
}
