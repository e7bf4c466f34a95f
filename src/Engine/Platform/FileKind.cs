namespace Brelt.Engine.Platform;

/// <summary>What a path names on disk, as <see cref="SafeFile.KindOf"/> tells it.</summary>
public enum FileKind
{
    /// <summary>Nothing exists at the path.</summary>
    Missing,

    Regular,

    Directory,

    SymbolicLink,

    /// <summary>A device, a pipe or a socket: something that is read or written, but is not a file of data.</summary>
    Special,
}
