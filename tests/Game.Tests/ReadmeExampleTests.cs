using System.Text.RegularExpressions;
using Brelt.Engine;

namespace Brelt.Game.Tests;

/// <summary>
/// The placement examples of the README's asset section are built as written, in a level, on a copy of the shipped
/// assets: a part, path, component, field or asset they show that the shipped parts lack fails the build, so the
/// examples stay true as the parts change.
/// </summary>
public sealed partial class ReadmeExampleTests
{
    public static TheoryData<int> Examples()
    {
        var examples = new TheoryData<int>();
        for (var i = 0; i < Placements().Count; i++)
            examples.Add(i);
        return examples;
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void APlacementExample_OfTheAssetSection_BuildsOnTheShippedParts(int example)
    {
        using var assets = new TempAssetsHost();
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(assets.Root, Path.GetRelativePath(shipped, file));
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
        var readme = File.ReadAllText(Path.Combine(ArchitectureTests.FindRoot(), "README.md"));
        var start = readme.IndexOf("\n## Asset files", StringComparison.Ordinal);
        var end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var section = readme[start..end];
        return Block().Matches(section).Select(static m => m.Groups[1].Value).Where(static b => b.Contains("\"$template\"", StringComparison.Ordinal)).ToList();
    }

    [GeneratedRegex(@"```jsonc\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex Block();
}
