namespace Brelt.Engine.Json;

/// <summary>
/// A JSON file or text that cannot be read: the file is missing, not a regular file or too large
/// (<see cref="Line"/> 0), or its text is not valid (<see cref="Line"/> and <see cref="Position"/> say where).
/// The message does not name the file: each reader wraps it in its own error, which does.
/// </summary>
public sealed class JsonTextException : Exception
{
    public JsonTextException(string problem, int line = 0, int position = 0, Exception? inner = null)
        : base(line > 0 ? $"line {line}, position {position}: {problem}" : problem, inner)
    {
        Problem = problem;
        Line = line;
        Position = position;
    }

    public string Problem { get; }

    /// <summary>The line of the fault, from 1; 0 when the file could not be read at all.</summary>
    public int Line { get; }

    /// <summary>The character in <see cref="Line"/>, from 1.</summary>
    public int Position { get; }

    /// <summary>True when the text was read and is at fault; false when the file itself could not be read.</summary>
    public bool InText => Line > 0;
}
