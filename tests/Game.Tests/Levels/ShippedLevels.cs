using System.Text.Json;

namespace Brelt.Game.Tests.Levels;

/// <summary>The level templates shipped under assets/Levels (their solutions left out), in name order.</summary>
internal static class ShippedLevels
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    public static IEnumerable<string> Names() =>
        Directory.EnumerateFiles(Folder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(static n => !n.EndsWith(".solution", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Every level's plays from its solution: "win", and "lose" where the solution has a losing play. A level without
    /// a solution is listed with "win" all the same, so the test that plays it fails for the missing file.
    /// </summary>
    public static IEnumerable<(string Level, string Outcome)> Plays()
    {
        foreach (var name in Names())
        {
            var solution = Path.Combine(Folder, name + ".solution.json");
            yield return (name, "win");
            if (File.Exists(solution) && HasLosingPlay(solution))
                yield return (name, "lose");
        }
    }

    /// <summary>How many levels the shipped level list holds, tutorials and main levels together.</summary>
    public static int ListedCount() => Listed().Count;

    // The level list's two lists, in the order the game plays them.
    private static readonly string[] Lists = ["Tutorial", "Main"];

    /// <summary>The level list's entries, tutorials first, by level data name ("FirstBite" for LevelData/FirstBite).</summary>
    public static IReadOnlyList<string> Listed()
    {
        var config = Path.Combine(AppContext.BaseDirectory, "assets", "Configs", "LevelsConfig.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(config), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return [.. Lists
            .SelectMany(list => doc.RootElement.GetProperty(list).EnumerateArray())
            .Select(static e => Path.GetFileName(e.GetProperty("$asset").GetString()!))];
    }

    /// <summary>Where a level stands in the list (its --level index); levels move as the list grows.</summary>
    public static int ListIndexOf(string level)
    {
        var index = Listed().ToList().IndexOf(level);
        return index >= 0 ? index : throw new InvalidOperationException($"The level list has no {level}.");
    }

    private static bool HasLosingPlay(string solution)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(solution), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.TryGetProperty("lose", out _);
    }
}
