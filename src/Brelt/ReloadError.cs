using System.Text.Json;
using System.Text.RegularExpressions;
using Brelt.Engine.Assets;
using Brelt.Engine.Json;

namespace Brelt.App;

/// <summary>Why a level could not be rebuilt from its files: the file at fault, where in it when that is known (from 1; 0 when not), and what is wrong.</summary>
public sealed record ReloadError(string File, int Line, int Position, string Message)
{
    /// <summary>"Levels/Gate.json, line 12, position 7: message", or without the line where it is not known.</summary>
    public override string ToString() => Line > 0 ? $"{File}, line {Line}, position {Position}: {Message}" : $"{File}: {Message}";

    /// <summary>
    /// The error of a failed rebuild, named at the file at fault: the first of the files just saved that does not load
    /// on its own (a level's error names the part or asset it could not load only in passing), else the level's own.
    /// </summary>
    public static ReloadError Of(Exception error, ResourceStore store, IEnumerable<string> changed)
    {
        foreach (var path in changed)
        {
            try
            {
                store.LoadOrThrow(path);
            }
            catch (AssetLoadException ex)
            {
                return From(ex, store);
            }
            catch (ArgumentException)
            {
            }
        }
        return error is AssetLoadException load ? From(load, store) : new ReloadError("", 0, 0, error.Message);
    }

    private static ReloadError From(AssetLoadException error, ResourceStore store)
    {
        if (error.InnerException is JsonTextException { InText: true } text)
            return new ReloadError(error.File, text.Line, text.Position, text.Problem);
        var message = error.Message.StartsWith(error.File + ": ", StringComparison.Ordinal) ? error.Message[(error.File.Length + 2)..] : error.Message;
        var (line, position) = FieldPlace(store, error);
        return new ReloadError(error.File, line, position, message);
    }

    /// <summary>
    /// Where the field of a load error stands in its file, when that is certain: its key written once in the file, or
    /// once after the only object of the error's name. (0, 0) otherwise: a line that may be wrong would mislead.
    /// </summary>
    private static (int Line, int Position) FieldPlace(ResourceStore store, AssetLoadException error)
    {
        if (error.Field is not { Length: > 0 } field)
            return (0, 0);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(store.FilePath(error.File));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (0, 0);
        }
        var key = Regex.Match(field, @"([^.\[\]]+)(\[\d+\])*$").Groups[1].Value;
        var keys = Regex.Matches(text, $"\"{Regex.Escape(key)}\"\\s*:");
        var at = -1;
        if (keys.Count == 1)
        {
            at = keys[0].Index;
        }
        else if (ObjectName(error.ObjectPath) is { Length: > 0 } name
            && Regex.Matches(text, $"\"name\"\\s*:\\s*{Regex.Escape(JsonSerializer.Serialize(name))}") is { Count: 1 } names)
        {
            foreach (Match k in keys)
                if (k.Index > names[0].Index)
                {
                    at = k.Index;
                    break;
                }
        }
        if (at < 0)
            return (0, 0);
        var lineStart = text.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        return (text.AsSpan(0, at).Count('\n') + 1, at - lineStart + 1);
    }

    /// <summary>"Gate/Lever [TargetZone]" names the object "Lever".</summary>
    private static string ObjectName(string objectPath)
    {
        var bracket = objectPath.IndexOf(" [", StringComparison.Ordinal);
        var path = bracket >= 0 ? objectPath[..bracket] : objectPath;
        return path[(path.LastIndexOf('/') + 1)..];
    }
}
