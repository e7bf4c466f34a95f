/*
 * Checks how a scene file places a reusable part through "$template": what each kind of override
 * changes, how ids are scoped, how parts nest, how a group part spreads out and what message a
 * broken placement gives. The constructor writes the Box part into the test's own fixture; Scene
 * then writes the given roots as Scenes/S and reads them back through the store. Describe and Dump
 * turn the resulting objects into text, so a whole tree is compared in one assertion. Scene reuses
 * one path, so each call replaces the scene of the call before, while parts already read stay in
 * the store until Forget is called.
 */
using System.Globalization;
using System.Numerics;
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory also
    /// gets its own fixture and its own Box file.
    /// </summary>
    private readonly AssetFixture _assets = new();

    // Ids inside the part are its own: the first probe points at itself through "probe".
    private const string Box = """
        {
          "template": {
            "name": "Box",
            "components": [
              { "$type": "ProbeBehaviour", "$id": "probe", "_count": 1, "_other": { "$ref": "probe" } },
              { "$type": "ProbeBehaviour", "_count": 2 }
            ],
            "children": [
              { "name": "Lid", "$id": "lid", "position": [0, 1, 0], "children": [ { "name": "Knob" } ] },
              { "name": "Shadow" }
            ]
          }
        }
        """;

    public PlacementTests() => _assets.Write("Templates/Box", Box);

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// The argument goes inside the roots array as it stands, so it may hold several objects
    /// separated by commas; the tests index the result in that order.
    /// </summary>
    private List<SceneObject> Scene(string roots)
    {
        // With $$ a single brace is plain JSON and only {{roots}} is filled in.
        _assets.Write("Scenes/S", $$"""{ "roots": [ {{roots}} ] }""");
        return _assets.Store.ReadSceneRoots("Scenes/S");
    }

    /// <summary>
    /// Works only on the shape of Box: child 0 with a child of its own, child 1, and at least two
    /// probes on the root. On another shape the indexing fails before any text is compared.
    /// </summary>
    private static string Describe(SceneObject box)
    {
        var lid = box.Transform.GetChild(0);
        var probes = box.Components.OfType<ProbeBehaviour>().ToList();
        var knob = lid.GetChild(0).SceneObject;
        // The invariant culture keeps 2.5 from becoming "2,5" on some machines. The knob's count
        // leaves out the one component a plain object already has, so an untouched Knob reads 0
        // and one added probe reads 1.
        return string.Create(CultureInfo.InvariantCulture,
            $"{box.Name}@{box.Transform.LocalPosition.X} lid@{lid.LocalPosition.Y} shadow={box.Transform.GetChild(1).SceneObject.ActiveSelf} " +
            $"counts={probes[0]._count},{probes[1]._count} enabled={probes[1].Enabled} knob={knob.Name}/{knob.Components.Count - 1}");
    }

    /// <summary>
    /// The first row is the baseline, and each later text differs from it only where its override
    /// points. A key is a path of object names below the part's root, a component type in brackets,
    /// or both; "#2" picks the second component of that type, counting from 1, and no number means
    /// the first.
    /// </summary>
    [Theory]
    [InlineData("{}", "Crate@3 lid@1 shadow=True counts=1,2 enabled=True knob=Knob/0")]
    [InlineData("""{ "Lid": { "position": [0, 2.5, 0] } }""", "Crate@3 lid@2.5 shadow=True counts=1,2 enabled=True knob=Knob/0")]
    [InlineData("""{ "Shadow": { "active": false } }""", "Crate@3 lid@1 shadow=False counts=1,2 enabled=True knob=Knob/0")]
    [InlineData("""{ "[ProbeBehaviour]": { "_count": 7 } }""", "Crate@3 lid@1 shadow=True counts=7,2 enabled=True knob=Knob/0")]
    [InlineData("""{ "[ProbeBehaviour#2]": { "_count": 9, "$enabled": false } }""", "Crate@3 lid@1 shadow=True counts=1,9 enabled=False knob=Knob/0")]
    [InlineData("""{ "Lid/Knob": { "name": "Handle", "components": [ { "$type": "ProbeBehaviour" } ] } }""", "Crate@3 lid@1 shadow=True counts=1,2 enabled=True knob=Handle/1")]
    public void EachOverrideKind_ChangesOnlyWhatItNames(string overrides, string expected)
    {
        // The name and position beside "$template" win over the part's own root values, which is
        // why every row expects Crate@3 although Box names itself Box and gives no position.
        var roots = Scene($$"""{ "$template": "Templates/Box", "name": "Crate", "position": [3, 0, 0], "overrides": {{overrides}} }""");

        Assert.Equal(expected, Describe(Assert.Single(roots)));
    }

    [Fact]
    public void APlacement_BuildsTheSameTreeAsThePartWrittenOut_WithAddedChildrenLast()
    {
        var placed = Scene("""{ "$template": "Templates/Box", "children": [ { "name": "Extra" } ] }""")[0];
        // The Lid's "$id" is left out here because ids do not show in the dump; the probe keeps
        // its own because "_other" refers to it.
        var written = Scene("""{ "name": "Box", "components": [ { "$type": "ProbeBehaviour", "$id": "probe", "_count": 1, "_other": { "$ref": "probe" } }, { "$type": "ProbeBehaviour", "_count": 2 } ], "children": [ { "name": "Lid", "position": [0, 1, 0], "children": [ { "name": "Knob" } ] }, { "name": "Shadow" }, { "name": "Extra" } ] }""")[0];

        Assert.Equal(Dump(written), Dump(placed));
        var probe = placed.GetComponent<ProbeBehaviour>()!;
        // Dump tells only whether _other is set, so the object it leads to needs a check of its
        // own.
        Assert.Same(probe, probe._other);
    }

    /// <summary>
    /// Writes one object and then, by recursion, its children in order, each in parentheses. Probes
    /// show their count, enabled state and whether _other is set, while other components show only
    /// their type name, so a difference in any other field goes unnoticed by a comparison of dumps.
    /// </summary>
    private static string Dump(SceneObject o)
    {
        var t = o.Transform;
        var parts = new List<string> { $"{o.Name} {t.LocalPosition} {t.LocalRotation} {t.LocalScale} {o.ActiveSelf} {o.Tag} {o.Layer}" };
        parts.AddRange(o.Components.Select(c => c is ProbeBehaviour p ? $"probe {p._count} {p.Enabled} {p._other is not null}" : c.GetType().Name));
        for (var i = 0; i < t.ChildCount; i++)
            parts.Add("(" + Dump(t.GetChild(i).SceneObject) + ")");
        return string.Join("; ", parts);
    }

    /// <summary>
    /// A placement's "$id" becomes a prefix for the ids inside the part: from the scene, the first
    /// Box's probe is "one/probe" and the second Box's lid is "two/lid".
    /// </summary>
    [Fact]
    public void PartIds_AreScopedUnderThePlacementId_AndRefsInOverridesResolveInThePlacingFile()
    {
        // The second placement refers to "user", which is declared only in the root after it, so
        // references have to be resolved after all roots are known.
        var roots = Scene("""
            { "$template": "Templates/Box", "$id": "one" },
            { "$template": "Templates/Box", "$id": "two", "overrides": { "[ProbeBehaviour]": { "_other": { "$ref": "user" } } } },
            { "name": "User", "components": [ { "$type": "ProbeBehaviour", "$id": "user", "_other": { "$ref": "one/probe" }, "_child": { "$ref": "two/lid" } } ] }
            """);
        var one = roots[0].GetComponent<ProbeBehaviour>()!;
        var two = roots[1].GetComponent<ProbeBehaviour>()!;
        var user = roots[2].GetComponent<ProbeBehaviour>()!;

        Assert.Same(one, one._other); // the part's own "probe", not the other placement's
        // The override replaces the part's reference to itself, and "user" is looked up in the
        // scene that wrote the override; Box has no such id.
        Assert.Same(user, two._other);
        Assert.Same(one, user._other);
        Assert.Same(roots[1].Transform.GetChild(0).SceneObject, user._child);

        // Without a placement id the part's ids stay its own.
        var ex = Assert.Throws<AssetLoadException>(() => Scene("""
            { "$template": "Templates/Box" },
            { "name": "User", "components": [ { "$type": "ProbeBehaviour", "_other": { "$ref": "probe" } } ] }
            """));
        Assert.Contains("$id 'probe'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APartInAPart_TakesOverridesAtBothLevels_AndTheStoreKnowsEveryFileItRead()
    {
        // Ids chain through both levels into "shelf/box/probe", whereas the override path
        // "Box/Lid" goes by object names. The count of 5 comes from Shelf and the lid's height of
        // 4 from the scene, so neither level may erase the other.
        _assets.Write("Templates/Shelf", """
            { "template": { "name": "Shelf", "children": [
              { "$template": "Templates/Box", "$id": "box", "overrides": { "[ProbeBehaviour]": { "_count": 5 } } } ] } }
            """);
        var shelf = Scene("""
            { "$template": "Templates/Shelf", "$id": "shelf", "overrides": { "Box/Lid": { "position": [0, 4, 0] } } },
            { "name": "User", "components": [ { "$type": "ProbeBehaviour", "_other": { "$ref": "shelf/box/probe" } } ] }
            """);

        var box = shelf[0].Transform.GetChild(0).SceneObject;
        Assert.Equal("Box@0 lid@4 shadow=True counts=5,2 enabled=True knob=Knob/0", Describe(box));
        Assert.Same(box.GetComponent<ProbeBehaviour>(), shelf[1].GetComponent<ProbeBehaviour>()!._other);
        // The list holds the scene itself and also Box, which the scene reaches only through
        // Shelf.
        Assert.Equal(["Scenes/S", "Templates/Box", "Templates/Shelf"], _assets.Store.DependenciesOf("Scenes/S").Order(StringComparer.Ordinal));
        // The scene is the dependent reported, although it is Shelf that places Box.
        Assert.Equal(["Scenes/S"], _assets.Store.DependentsOf("Templates/Box"));

        // Parts are parsed once; a part forgotten after a change is read again.
        var read = _assets.Store.FilesRead;
        // This call rewrites and reads Scenes/S, which accounts for the one extra read below;
        // Shelf and Box must come from memory.
        Scene("""{ "$template": "Templates/Shelf" }""");
        Assert.Equal(read + 1, _assets.Store.FilesRead);
        _assets.Write("Templates/Box", Box.Replace("\"_count\": 1", "\"_count\": 8", StringComparison.Ordinal));
        // Only Box is forgotten, not Shelf, so a part that stays in memory must still pick up the
        // new text of the part it places.
        _assets.Store.Forget("Templates/Box");
        var again = Scene("""{ "$template": "Templates/Shelf" }""")[0].Transform.GetChild(0).SceneObject;
        Assert.Equal(5, again.GetComponent<ProbeBehaviour>()!._count); // the shelf's override still wins
        // Through Shelf the new count of 8 is hidden by the override, so a direct placement is
        // needed to show that the changed file was read.
        Assert.Equal(8, Scene("""{ "$template": "Templates/Box" }""")[0].GetComponent<ProbeBehaviour>()!._count);
    }

    /// <summary>
    /// A part marked "$group" adds no object called Pair. Its children take the placement's spot
    /// among its siblings, so X, the pair, Y comes out as X, A, B, Y, and override paths start at
    /// those children.
    /// </summary>
    [Fact]
    public void AGroupPart_PutsItsObjectsSideBySide_WhereItIsPlaced()
    {
        _assets.Write("Templates/Pair", """
            { "template": { "name": "Pair", "$group": true, "children": [
              { "name": "A", "$id": "a" }, { "name": "B", "components": [ { "$type": "ProbeBehaviour", "_child": { "$ref": "a" } } ] } ] } }
            """);
        var roots = Scene("""
            { "name": "X" }, { "$template": "Templates/Pair", "$id": "pair", "overrides": { "A": { "position": [1, 0, 0] } } }, { "name": "Y",
              "children": [ { "$template": "Templates/Pair" } ], "components": [ { "$type": "ProbeBehaviour", "_child": { "$ref": "pair/a" } } ] }
            """);

        Assert.Equal(["X", "A", "B", "Y"], roots.Select(r => r.Name));
        Assert.Equal(Vector3.UnitX, roots[1].Transform.LocalPosition);
        Assert.Same(roots[1], roots[2].GetComponent<ProbeBehaviour>()!._child);
        Assert.Same(roots[1], roots[3].GetComponent<ProbeBehaviour>()!._child);
        var y = roots[3].Transform;
        Assert.Equal(["A", "B"], Enumerable.Range(0, y.ChildCount).Select(i => y.GetChild(i).SceneObject.Name));
        // The placement under Y has no id, and its B must still find the A beside it rather than
        // the A among the roots.
        Assert.Same(y.GetChild(0).SceneObject, y.GetChild(1).SceneObject.GetComponent<ProbeBehaviour>()!._child);
    }

    /// <summary>
    /// Messages are compared whole: the file, the path to the object, then the cause. Where no
    /// object could be built from a placement, its path is given by index, as in "children[0]".
    /// </summary>
    [Theory]
    [InlineData("""{ "$template": "Templates/Box", "overrides": { "Lid/Nope": { "active": false } } }""",
        "Scenes/S.json: Box: override 'Lid/Nope' of part 'Templates/Box': no object 'Nope' under 'Lid'")]
    [InlineData("""{ "$template": "Templates/Box", "overrides": { "Lid [ProbeBehaviour]": { "_count": 3 } } }""",
        "Scenes/S.json: Box: override 'Lid [ProbeBehaviour]' of part 'Templates/Box': no ProbeBehaviour on 'Lid'")]
    [InlineData("""{ "$template": "Templates/Box", "overrides": { "[ProbeBehaviour#3]": { "_count": 3 } } }""",
        "Scenes/S.json: Box: override '[ProbeBehaviour#3]' of part 'Templates/Box': 'Box' has 2 ProbeBehaviour, not 3")]
    [InlineData("""{ "$template": "Templates/Box", "overrides": { "[ProbeBehaviour]": { "_nope": 3 } } }""",
        "Scenes/S.json: Box: override '[ProbeBehaviour]' of part 'Templates/Box': ProbeBehaviour has no field '_nope'")]
    [InlineData("""{ "name": "Holder", "children": [ { "$template": "Templates/Gone" } ] }""",
        "Scenes/S.json: Holder/children[0]: field '$template': missing part 'Templates/Gone'")]
    [InlineData("""{ "$template": "Templates/Loop1" }""",
        "Templates/Loop2.json: Loop2/children[0]: field '$template': parts place each other in a cycle: Templates/Loop1 -> Templates/Loop2 -> Templates/Loop1")]
    public void ABrokenPlacement_IsAnErrorNamingTheFileThePartAndThePath(string root, string message)
    {
        // Both files are written for every row, though only the last row places them. The cycle
        // closes at the reference inside Loop2, so the message names that file and not the scene.
        _assets.Write("Templates/Loop1", """{ "template": { "name": "Loop1", "children": [ { "$template": "Templates/Loop2" } ] } }""");
        _assets.Write("Templates/Loop2", """{ "template": { "name": "Loop2", "children": [ { "$template": "Templates/Loop1" } ] } }""");

        var ex = Assert.Throws<AssetLoadException>(() => Scene(root));

        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void TheValidator_ReportsABadOverridePath()
    {
        _assets.Write("Scenes/Build", """{ "scenes": ["S"] }""");
        _assets.Write("Scenes/S", """{ "roots": [ { "$template": "Templates/Box", "overrides": { "Lid/Nope": { "active": false } } } ] }""");

        // Run hands back its problems as text where ReadSceneRoots throws, so the test looks for
        // one entry with the override's wording and allows others beside it.
        var problems = AssetValidator.Run(_assets.Store).Problems;

        Assert.Contains(problems, p => p.Contains("override 'Lid/Nope' of part 'Templates/Box'", StringComparison.Ordinal));
    }
}
