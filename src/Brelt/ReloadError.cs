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
                return From(ex);
            }
            catch (ArgumentException)
            {
            }
        }
        return error is AssetLoadException load ? From(load) : new ReloadError("", 0, 0, error.Message);
    }

    private static ReloadError From(AssetLoadException error)
    {
        if (error.InnerException is JsonTextException { InText: true } text)
            return new ReloadError(error.File, text.Line, text.Position, text.Problem);
        var message = error.Message.StartsWith(error.File + ": ", StringComparison.Ordinal) ? error.Message[(error.File.Length + 2)..] : error.Message;
        return new ReloadError(error.File, 0, 0, message);
    }
}
