using System.Text.RegularExpressions;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Main.Levels.Configuration;

namespace Brelt.Game.Tests;

/// <summary>What the README shows of the shipped assets, held to them: the level list it counts where it says how
/// the game runs, and the placement examples of its asset section, built as written.</summary>
public sealed partial class ReadmeTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");

    private static string Readme => File.ReadAllText(Path.Combine(ArchitectureTests.FindRoot(), "README.md"));

    /// <summary>
    /// The README counts the tutorials and the main levels as the level list holds them, and its levels by scenario
    /// add up to the main levels, so a level added to the list without a word there fails here.
    /// </summary>
    [Fact]
    public void TheLevelCounts_AreThoseOfTheLevelList()
    {
        var counts = LevelCounts().Match(Spaces().Replace(Readme, " "));
        Assert.True(counts.Success, "The README does not say how many tutorials and main levels there are.");
        var list = new ResourceStore(Shipped).Load<LevelsConfig>("Configs/LevelsConfig")!;

        Assert.Equal(list.Tutorial.Count, Number(counts.Groups["tutorials"].Value));
        Assert.Equal(list.Main.Count, Number(counts.Groups["main"].Value));
        var scenarios = ScenarioCounts().Matches(counts.Groups["scenarios"].Value).Select(static m => Number(m.Groups[1].Value)).ToList();
        Assert.True(scenarios.Count > 1, "The opening does not count the main levels by scenario.");
        Assert.Equal(list.Main.Count, scenarios.Sum());
    }

    public static TheoryData<int> Examples()
    {
        var examples = new TheoryData<int>();
        for (var i = 0; i < Placements().Count; i++)
            examples.Add(i);
        return examples;
    }

    /// <summary>
    /// Each placement example of the asset section is built in a level on a copy of the shipped assets: a part, path,
    /// component, field or asset it shows that the shipped parts lack fails the build.
    /// </summary>
    [Theory]
    [MemberData(nameof(Examples))]
    public void APlacementExample_OfTheAssetSection_BuildsOnTheShippedParts(int example)
    {
        using var assets = new TempAssetsHost();
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(assets.Root, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The object the examples' $ref names stands first in the level.
        assets.Write("Levels/ReadmeExample", """{"template": {"name": "Example", "children": [{"name": "Gate", "$id": "gate"}, """ + Placements()[example] + "]}}");

        var level = (SceneObject)assets.Store.LoadOrThrow("Levels/ReadmeExample")!;

        Assert.True(level.Transform.ChildCount > 1, "The example placed nothing.");
    }

    /// <summary>The jsonc blocks of the asset section that place a part, as written.</summary>
    private static List<string> Placements()
    {
        var readme = Readme;
        var start = readme.IndexOf("\n## Asset files", StringComparison.Ordinal);
        var end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        return Block().Matches(readme[start..end]).Select(static m => m.Groups[1].Value)
            .Where(static b => b.Contains("\"$template\"", StringComparison.Ordinal)).ToList();
    }

    private static readonly string[] Ones =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
        "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    ];

    private static readonly string[] Tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    /// <summary>A number written in words below a hundred ("twenty-two"), as the README writes its counts.</summary>
    private static int Number(string words)
    {
        var parts = words.ToLowerInvariant().Split('-');
        var tens = Array.IndexOf(Tens, parts[0]);
        if (tens >= 2)
            return tens * 10 + (parts.Length > 1 ? Array.IndexOf(Ones, parts[1]) : 0);
        var ones = Array.IndexOf(Ones, parts[0]);
        Assert.True(ones >= 0 && parts.Length == 1, $"'{words}' is no number in words.");
        return ones;
    }

    [GeneratedRegex(@"(?<tutorials>[\w-]+) tutorials, then (?<main>[\w-]+) main levels(?<scenarios>[^.]*)\.")]
    private static partial Regex LevelCounts();

    [GeneratedRegex(@"\b([a-z]+(?:-[a-z]+)?) (?:with|where)\b")]
    private static partial Regex ScenarioCounts();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    [GeneratedRegex(@"```jsonc\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex Block();
}
