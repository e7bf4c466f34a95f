namespace Brelt.Engine;

/// <summary>One logged line: its level, the text as given, and the name of the context object if any.</summary>
public sealed record LogEntry(LogLevel Level, string Message, string? Context, int Frame)
{
    public override string ToString()
    {
        var level = Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "log",
        };
        return Context is null ? $"[{level}] {Message}" : $"[{level}] {Message} (in {Context})";
    }
}
