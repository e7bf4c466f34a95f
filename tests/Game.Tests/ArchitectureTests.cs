/*
 * Compares the tables of the architecture map with the source folders, the project files and the
 * compiled assemblies. `Rows` cuts the markdown into cells, and `FolderTable` and `ProjectTable`
 * pick their rows by the shape of the first cell, so tables are found by content and not by
 * heading. `ScanFolders` builds the matching picture from the source text. `FolderProblems`
 * compares the two without touching the disk, which lets the drift test feed it invented tables.
 * Paths hang from `Root`, found by walking up from the test binaries.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Brelt.Game.Tests;

/// <summary>
/// The code keeps to the map in docs/ARCHITECTURE.md: its tables are read from the file, so the map and the code
/// cannot drift apart. The layers point one way, and every type's namespace root lives where the folder table says.
/// </summary>
public sealed partial class ArchitectureTests
{
    /// <summary>
    /// Stands for code without a namespace. It is compared like any other root, so the map has to
    /// write it in back ticks with this exact spelling to allow such code.
    /// </summary>
    private const string Global = "(global)";

    // The one direction of the layers; the map's project table must say the same.
    private static readonly Dictionary<string, string[]> Layers = new()
    {
        ["Brelt"] = ["Game", "Engine.Desktop", "Engine"],
        ["Game"] = ["Engine"],
        ["Engine.Desktop"] = ["Engine"],
        ["Engine"] = [],
    };

    private static readonly string Root = FindRoot();

    /// <summary>
    /// Read from disk at each access, so a test that works with positions in the text must keep one
    /// copy in a local.
    /// </summary>
    private static string Map => File.ReadAllText(Path.Combine(Root, "docs", "ARCHITECTURE.md"));

    [Fact]
    public void EveryFolderOfTheGame_HoldsExactlyTheNamespaceRootsTheMapGivesIt()
    {
        var problems = FolderProblems(FolderTable(Map), ScanFolders(Path.Combine(Root, "src", "Game")));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryTypeOfTheGameAssembly_HasANamespaceRootOfTheMap()
    {
        // The roots of all folders are pooled: this test asks whether a root is on the map at all,
        // and the folder test asks whether it is in the right place.
        var roots = FolderTable(Map).Values.SelectMany(static r => r).ToHashSet(StringComparer.Ordinal);

        // The popup type only serves to reach the game's assembly. Nested types are left out
        // because they share the namespace of the type around them, and generated ones because
        // nobody chose where they live.
        var outside = typeof(global::Core.UI.StickyFactor.StickyFactorPopup).Assembly.GetTypes()
            .Where(static t => !t.IsNested && t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !t.Name.StartsWith('<'))
            .Where(t => !roots.Contains(RootOf(t.Namespace)))
            .Select(static t => t.FullName)
            .ToList();

        Assert.True(outside.Count == 0, "Types whose namespace root the map's folder table does not name: " + string.Join(", ", outside));
    }

    [Fact]
    public void ProjectReferences_PointDownTheLayers_AsTheMapSays()
    {
        var table = ProjectTable(Map);

        // `ProjectTable` keeps only projects that `Layers` knows, so this fails when one has no
        // row, and it makes the lookup by project in the loop certain to succeed.
        Assert.Equal(Layers.Keys.Order(), table.Keys.Order());
        foreach (var (project, references) in Layers)
        {
            // Both sides are sorted, so the order of references is free, but a reference listed
            // twice still fails.
            Assert.True(references.Order().SequenceEqual(table[project].References.Order()),
                $"The map says {project} references {string.Join(", ", table[project].References)}; the layers allow {string.Join(", ", references)}.");
            // The project file is the third witness: the map and the build must each agree with
            // `Layers`.
            var actual = ProjectReferences(Path.Combine(Root, "src", project, project + ".csproj"));
            Assert.True(references.Order().SequenceEqual(actual.Order()),
                $"{project}.csproj references {string.Join(", ", actual)}; the map allows {string.Join(", ", references)}.");
        }
    }

    [Fact]
    public void TheProjectsBesideTheGame_DeclareOnlyTheirRootsOfTheMap()
    {
        foreach (var (project, (_, roots)) in ProjectTable(Map))
        {
            // The game's roots are checked folder by folder against the folder table; the other
            // projects are checked as a whole, with their folders merged.
            if (project == "Game")
                continue;
            var found = ScanFolders(Path.Combine(Root, "src", project)).Values.SelectMany(static r => r.Keys).ToHashSet();
            Assert.True(found.SetEquals(roots), $"src/{project} declares the roots {string.Join(", ", found.Order())}; the map gives {string.Join(", ", roots)}.");
        }
    }

    [Fact]
    public void NeitherTheGameNorTheEngine_ReferencesRaylib()
    {
        foreach (var project in new[] { "Game", "Engine" })
        {
            // This catches a package that is declared but not used, which the assembly check below
            // would miss, since the compiler records only the assemblies the code uses.
            var packages = XDocument.Load(Path.Combine(Root, "src", project, project + ".csproj"))
                .Descendants("PackageReference").Select(static p => (string?)p.Attribute("Include"));
            Assert.DoesNotContain("Raylib-cs", packages);
        }
        // The compiled references also show a use that came in through another package or project,
        // with no `PackageReference` of its own.
        foreach (var assembly in new[] { typeof(global::Core.UI.StickyFactor.StickyFactorPopup).Assembly, typeof(global::Brelt.Engine.EngineHost).Assembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), static a => a.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void EveryFileAndFolderTheFeatureIndexNames_Exists()
    {
        var map = Map;
        var start = map.IndexOf("## Feature index", StringComparison.Ordinal);
        Assert.True(start >= 0, "The map has no feature index.");
        // The section ends at the next second-level heading or at the end of the map; a `###`
        // heading does not match and stays inside it.
        var end = map.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var missing = new List<string>();
        foreach (var cells in Rows(map[start..(end < 0 ? map.Length : end)]))
            foreach (var name in Names(cells.Length > 1 ? cells[1] : ""))
            {
                // A name under `src/` counts from the repository root, and one such as
                // `core/Levels` from `src/Game`. Other back-ticked words, such as a type name,
                // give null and are not checked.
                var path = name.StartsWith("src/", StringComparison.Ordinal) ? Path.Combine(Root, name)
                    : GamePath().IsMatch(name) ? Path.Combine(Root, "src", "Game", name) : null;
                // A name may be a folder, a source file written without `.cs`, or a file with its
                // full name.
                if (path is not null && !Directory.Exists(path) && !File.Exists(path + ".cs") && !File.Exists(path))
                    missing.Add($"{cells[0]}: {name}");
            }

        Assert.True(missing.Count == 0, "The feature index names what is not there: " + string.Join("; ", missing));
    }

    // A map and a folder scan that disagree, and the problem each disagreement is reported as.
    public static TheoryData<string, string> Drifts => new()
    {
        { "| `core/` | `Core`, `Main.Levels` | |\n| `ui/` | `Core.UI` | |", "" },
        { "| `core/` | `Core` | |\n| `ui/` | `Core.UI` | |", "core/: namespace root Main.Levels (core/Levels/LevelsConfig.cs) is not in the map's row" },
        { "| `core/` | `Core`, `Main.Levels`, `Main.Saving` | |\n| `ui/` | `Core.UI` | |", "core/: the map names Main.Saving, which no file of the folder declares" },
        { "| `core/` | `Core`, `Main.Levels` | |", "ui/: the folder is not in the map's table" },
        { "| `core/` | `Core`, `Main.Levels` | |\n| `ui/` | `Core.UI` | |\n| `old/` | `Old` | |", "old/: the map names a folder that does not exist" },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void ADrift_BetweenTheMapAndTheCode_IsReportedByFolderRootAndFile(string rows, string expected)
    {
        // A hand-written scan of two folders, the same for each row: the first row agrees with it
        // and the others each differ in one way, so each gives a single problem.
        var scanned = new Dictionary<string, Dictionary<string, string>>
        {
            ["core"] = new() { ["Core"] = "core/App/AppSetup.cs", ["Main.Levels"] = "core/Levels/LevelsConfig.cs" },
            ["ui"] = new() { ["Core.UI"] = "ui/Views/LevelNumberView.cs" },
        };

        // The header and separator lines are added to show that `FolderTable` passes over rows
        // whose first cell is no folder.
        var problems = FolderProblems(FolderTable("| folder | namespace roots | what |\n|---|---|---|\n" + rows), scanned);

        Assert.Equal(expected, string.Join("\n", problems));
    }

    /// <summary>
    /// The rows cover both namespace forms, a name with a single part, and a commented-out
    /// namespace, which must not count and so leaves the file in the global one.
    /// </summary>
    [Theory]
    [InlineData("namespace Core.UI.Popups;\npublic class A {}", "Core.UI")]
    [InlineData("using X;\n\nnamespace Main.Levels.Data\n{\n    class B {}\n}", "Main.Levels")]
    [InlineData("namespace Misc;\nclass C {}", "Misc")]
    [InlineData("// namespace Not.This\npublic static class D {}", Global)]
    public void ANamespaceRoot_IsTheFirstTwoPartsOfTheDeclaredNamespace(string source, string root) =>
        Assert.Equal([root], RootsDeclared(source));

    /// <summary>
    /// Compares in both directions: what the code has and the map lacks, then what the map names
    /// and the code lacks. Sorting by folder and root keeps the report the same from run to run.
    /// </summary>
    private static List<string> FolderProblems(Dictionary<string, string[]> table, Dictionary<string, Dictionary<string, string>> scanned)
    {
        var problems = new List<string>();
        foreach (var (folder, roots) in scanned.OrderBy(static f => f.Key, StringComparer.Ordinal))
        {
            if (!table.TryGetValue(folder, out var mapped))
            {
                // An unmapped folder is one problem, not one more for each root in it.
                problems.Add($"{folder}/: the folder is not in the map's table");
                continue;
            }
            foreach (var (root, file) in roots.OrderBy(static r => r.Key, StringComparer.Ordinal))
                if (!mapped.Contains(root))
                    problems.Add($"{folder}/: namespace root {root} ({file}) is not in the map's row");
            foreach (var root in mapped.Where(r => !roots.ContainsKey(r)))
                problems.Add($"{folder}/: the map names {root}, which no file of the folder declares");
        }
        foreach (var folder in table.Keys.Where(f => !scanned.ContainsKey(f)).Order(StringComparer.Ordinal))
            problems.Add($"{folder}/: the map names a folder that does not exist");
        return problems;
    }

    /// <summary>The rows of the map whose first cell is a folder (`name/`): folder to the roots its second cell names.</summary>
    private static Dictionary<string, string[]> FolderTable(string map)
    {
        var table = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var cells in Rows(map))
        {
            var folder = FolderCell().Match(cells[0]);
            // `Add` throws on a repeated key, so a folder may head only one row in the whole map,
            // whichever table that row is in.
            if (folder.Success && cells.Length > 1)
                table.Add(folder.Groups[1].Value, Names(cells[1]));
        }
        return table;
    }

    /// <summary>The map's project table: project to the projects it references and its namespace roots.</summary>
    private static Dictionary<string, (string[] References, string[] Roots)> ProjectTable(string map)
    {
        var table = new Dictionary<string, (string[], string[])>(StringComparer.Ordinal);
        foreach (var cells in Rows(map))
        {
            var project = Names(cells[0]);
            // Three cells, a single back-ticked name in the first, and a name `Layers` knows: a
            // folder row also has three cells, but `core/` is no project.
            if (cells.Length == 3 && project.Length == 1 && Layers.ContainsKey(project[0]))
                table.Add(project[0], (Names(cells[1]), Names(cells[2])));
        }
        return table;
    }

    /// <summary>
    /// Trimming drops a carriage return as well as indentation. The outer bars are cut before
    /// splitting, so `| a | b |` gives two cells, not four. Header and separator lines come through
    /// as rows too, and callers must filter them.
    /// </summary>
    private static IEnumerable<string[]> Rows(string map) =>
        map.Split('\n').Select(static l => l.Trim()).Where(static l => l.StartsWith('|') && l.EndsWith('|'))
            .Select(static l => l[1..^1].Split('|').Select(static c => c.Trim()).ToArray());

    /// <summary>
    /// Text outside back ticks is ignored, so a cell may carry commas or remarks; a cell without
    /// back ticks gives an empty array.
    /// </summary>
    private static string[] Names(string cell) => BackTicked().Matches(cell).Select(static m => m.Groups[1].Value).ToArray();

    /// <summary>Top-level folder (the project folder itself as ".") to each namespace root its files declare, with one file that does.</summary>
    private static Dictionary<string, Dictionary<string, string>> ScanFolders(string project)
    {
        var found = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        // Folders are entered before any file is read, so one without source files still needs its
        // row in the map.
        foreach (var dir in Directory.EnumerateDirectories(project).Where(static d => Path.GetFileName(d) is not ("bin" or "obj")))
            found[Path.GetFileName(dir)] = new(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform, so that the split below and the paths in messages
            // do not depend on the system.
            var relative = Path.GetRelativePath(project, file).Replace('\\', '/');
            var top = relative.Split('/');
            if (top[0] is "bin" or "obj")
                continue;
            // No row can match ".", since `FolderCell` wants a name that starts with a letter. A
            // source file lying directly in `src/Game` is therefore reported as an unmapped
            // folder.
            var folder = top.Length > 1 ? top[0] : ".";
            if (!found.TryGetValue(folder, out var roots))
                found[folder] = roots = new(StringComparer.Ordinal);
            // `TryAdd` keeps the first file met for a root, which is enough to show where a stray
            // root comes from.
            foreach (var root in RootsDeclared(File.ReadAllText(file)))
                roots.TryAdd(root, relative);
        }
        return found;
    }

    private static List<string> RootsDeclared(string source)
    {
        var roots = NamespaceLine().Matches(source).Select(static m => RootOf(m.Groups[1].Value)).Distinct().ToList();
        // A file that declares no namespace counts as global even if it holds only assembly
        // attributes or usings.
        return roots.Count == 0 ? [Global] : roots;
    }

    /// <summary>
    /// `Main.Levels.Data` gives `Main.Levels` and `Misc` stays `Misc`. Reflection reports null for
    /// a type outside any namespace. Source scan and assembly check share this rule, so their roots
    /// can be compared with the same table.
    /// </summary>
    private static string RootOf(string? ns) => string.IsNullOrEmpty(ns) ? Global : string.Join('.', ns.Split('.').Take(2));

    /// <summary>
    /// `..\Engine\Engine.csproj` gives `Engine`. The backslashes are replaced because outside
    /// Windows they do not separate folders, and the whole path would be taken for the file name.
    /// </summary>
    private static string[] ProjectReferences(string csproj) =>
        XDocument.Load(csproj).Descendants("ProjectReference")
            .Select(static r => Path.GetFileNameWithoutExtension(((string)r.Attribute("Include")!).Replace('\\', '/')))
            .ToArray();

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file, so the tests
    /// do not depend on the working directory.
    /// </summary>
    internal static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brelt.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Brelt.sln was not found above the test binaries.");
    }

    [GeneratedRegex(@"^`([a-z][\w]*)/`$")]
    private static partial Regex FolderCell();

    /// <summary>
    /// Only letters, digits, underscores and slashes may follow the lower-case first folder, so a
    /// name with a dot does not match.
    /// </summary>
    [GeneratedRegex(@"^[a-z]+/[\w/]*$")]
    private static partial Regex GamePath();

    [GeneratedRegex(@"`([^`]+)`")]
    private static partial Regex BackTicked();

    /// <summary>
    /// `Multiline` lets `^` match at each line, and the word must come first on it, which keeps
    /// commented lines out. The capture stops at the `;`, brace or space after the name.
    /// </summary>
    [GeneratedRegex(@"^[ \t]*namespace[ \t]+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
