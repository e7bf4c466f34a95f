using System.Text;

namespace Brelt.Engine.Platform;

public static partial class SafeFile
{
    /// <summary>
    /// Appends <paramref name="line"/> and a line end to the log file <paramref name="path"/> (made when missing) in
    /// one write, flushed to disk before the call returns. A file whose last line was cut short (a crash mid-write)
    /// gets a line end first, so the new line stands on its own. The target is refused as <see cref="CheckTarget"/>
    /// refuses it: no directory, link, device or missing folder.
    /// </summary>
    public static void AppendLine(string path, string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Contains('\n') || line.Contains('\r'))
            throw new ArgumentException("An appended line must not hold a line end.", nameof(line));
        var target = CheckTarget(path);
        using var stream = new FileStream(target, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        // Checked again on the open file's path: a link planted after the first check is refused, not written through.
        CheckTarget(path);
        var cut = false;
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            cut = stream.ReadByte() != '\n';
        }
        stream.Seek(0, SeekOrigin.End);
        var bytes = Utf8.GetBytes((cut ? "\n" : "") + line + "\n");
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }
}
