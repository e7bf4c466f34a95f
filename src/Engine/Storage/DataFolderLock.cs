using Brelt.Engine.Platform;

namespace Brelt.Engine.Storage;

/// <summary>
/// An exclusive hold on a data folder for the life of the process: a lock file inside it, opened without sharing. Two
/// games on one folder would each overwrite the other's progress; the operating system drops the hold when the
/// process ends, a crash included, so a stale lock file never keeps a game out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "game.lock";

    // What the operating system reports for a file locked by another process.
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;

    private readonly FileStream? _file;

    private DataFolderLock(string folder, FileStream? file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>False when the folder could not take a lock file (the game runs on; its store reports what it cannot keep).</summary>
    public bool IsHeld => _file is not null;

    /// <summary>
    /// Takes the hold on <paramref name="folder"/> (made when missing), or returns null when another process holds it.
    /// A folder that cannot take a lock file at all gives a lock that holds nothing, with a warning.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            // A link or a special file in its place is refused rather than opened.
            if (SafeFile.KindOf(path) is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"'{path}' is not a regular file.");
            return new DataFolderLock(full, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder '{full}' cannot be locked ({ex.Message}); another game started on it would not be kept out.");
            return new DataFolderLock(full, null);
        }
    }

    private static bool IsHeldElsewhere(IOException ex)
    {
        var code = ex.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows())
            return code is WindowsSharingViolation or WindowsLockViolation;
        return code == (OperatingSystem.IsLinux() ? LinuxWouldBlock : MacWouldBlock);
    }

    /// <summary>Lets the folder go; the lock file stays (removing it could pull it from under a game that just took it).</summary>
    public void Dispose() => _file?.Dispose();
}
