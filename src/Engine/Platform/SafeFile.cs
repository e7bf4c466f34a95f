using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Brelt.Engine.Platform;

/// <summary>
/// Writes the files the game leaves behind (reports, screenshots) whole or not at all. The bytes go to a temporary
/// file created exclusively, under an unpredictable name, beside the target; it is flushed to disk and renamed over
/// the target, so a reader never sees half a file and a failed write leaves the old file as it was. A target that is
/// a directory, a symbolic link or no regular file at all (a device, a pipe, a socket), or whose folder does not
/// exist, is refused with an <see cref="IOException"/> that names it. No folder is created on the way.
/// </summary>
public static partial class SafeFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark) to <paramref name="path"/>.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file renamed over it.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var target = CheckTarget(path);
        var temp = CreateTemp(target, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // Checked again: the target may have been replaced while the bytes were written.
            CheckTarget(path);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Refuses <paramref name="path"/> unless a file can be written there: no directory, link or special file in its
    /// place, an existing folder, and that folder takes a new file (tried by creating and removing a temporary one).
    /// Returns the full path.
    /// </summary>
    public static string CheckWritable(string path)
    {
        var target = CheckTarget(path);
        var temp = CreateTemp(target, out var stream);
        stream.Dispose();
        TryDelete(temp);
        return target;
    }

    /// <summary>
    /// Refuses <paramref name="path"/> unless it is a folder files can be written into, or a folder still to be made
    /// in an existing one that takes new files. A link to a folder counts as that folder (a user may keep their data
    /// elsewhere); anything but a folder is refused. Returns the full path.
    /// </summary>
    public static string CheckWritableFolder(string path)
    {
        var full = FullPath(path);
        switch (KindOf(full, followLinks: true))
        {
            case FileKind.Directory:
                Probe(full, full);
                return full;
            case FileKind.Missing:
                var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(full));
                if (parent is null || KindOf(parent, followLinks: true) != FileKind.Directory)
                    throw new IOException($"'{path}': its parent folder does not exist.");
                Probe(parent, full);
                return full;
            case var kind:
                throw new IOException($"'{path}': refused: it is {Describe(kind)}, not a folder.");
        }
    }

    /// <summary>The full path of a target that may be written; throws <see cref="IOException"/> naming the reason otherwise.</summary>
    public static string CheckTarget(string path)
    {
        var full = FullPath(path);
        if (Path.EndsInDirectorySeparator(full) || Path.GetFileName(full).Length == 0)
            throw new IOException($"'{path}': refused: it names a folder, not a file.");
        var kind = KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"'{path}': refused: it is {Describe(kind)}, not a regular file.");
        var folder = Path.GetDirectoryName(full)!;
        var folderKind = KindOf(folder, followLinks: true);
        if (folderKind == FileKind.Missing)
            throw new IOException($"'{path}': the folder '{folder}' does not exist.");
        if (folderKind != FileKind.Directory)
            throw new IOException($"'{path}': '{folder}' is not a folder.");
        return full;
    }

    /// <summary>
    /// What <paramref name="path"/> names. Without <paramref name="followLinks"/> a symbolic link is reported as one;
    /// with it, as what it finally points to (<see cref="FileKind.Missing"/> for a dangling link).
    /// </summary>
    public static FileKind KindOf(string path, bool followLinks = false)
    {
        if (path.Length == 0 || path.Contains('\0'))
            return FileKind.Missing;
        if (OperatingSystem.IsLinux() && _statx)
        {
            try
            {
                return KindFromStatx(path, followLinks);
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
                _statx = false;
            }
        }
        return KindFromFileSystemInfo(path, followLinks);
    }

    private static bool _statx = true;

    private static string FullPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new IOException("An empty path was given for a file to write.");
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"'{path}': not a usable path: {ex.Message}", ex);
        }
    }

    private static string CreateTemp(string target, out FileStream stream)
    {
        var folder = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        var temp = Path.Combine(folder, $".{name}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12))}.tmp");
        try
        {
            // CreateNew fails on anything already there, a planted link included.
            stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"'{target}': the folder '{folder}' does not take a new file: {ex.Message}", ex);
        }
        return temp;
    }

    private static void Probe(string folder, string forPath)
    {
        var temp = Path.Combine(folder, $".write-probe.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12))}.tmp");
        try
        {
            new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"'{forPath}': the folder '{folder}' does not take a new file: {ex.Message}", ex);
        }
        TryDelete(temp);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the name is unpredictable and cannot be taken for the target.
        }
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Special => "a device, pipe or socket",
        FileKind.Regular => "a file",
        _ => kind.ToString(),
    };

    private static FileKind KindFromFileSystemInfo(string path, bool followLinks)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLinks)
                return FileKind.SymbolicLink;
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            if (final is null || !final.Exists)
                return FileKind.Missing;
            info = final;
        }
        if (!info.Exists)
            return FileKind.Missing;
        if (info.Attributes.HasFlag(FileAttributes.Directory))
            return FileKind.Directory;
        return info.Attributes.HasFlag(FileAttributes.Device) ? FileKind.Special : FileKind.Regular;
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28; // the layout of struct statx is the same on every Linux architecture
    private const int ENoEnt = 2;
    private const int ENotDir = 20;

    private static unsafe FileKind KindFromStatx(string path, bool followLinks)
    {
        var buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENoEnt or ENotDir)
                return FileKind.Missing;
            throw new IOException($"'{path}' cannot be examined (error {errno}).");
        }
        var mode = *(ushort*)(buffer + StatxModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Special,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
