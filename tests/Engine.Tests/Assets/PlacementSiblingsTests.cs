/*
 * Each test writes a small scene that places a template with overrides, reads its roots through
 * the store and flattens the resulting tree into a string or a list of names. Scene does the
 * writing and reading for the single-part tests, Heights shows which object an override moved, and
 * Names shows the order of the children. The expected strings can thus be read straight against
 * the Hills template that the constructor writes.
 */
using System.Globalization;
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

/// <summary>
/// Overrides among a part's siblings: they reach objects that share a name ("Hill#2", as a component is "[Type#2]"),
/// and put a level's own objects right after one of the part's ("after"), where a flat file had them.
/// </summary>
public sealed class PlacementSiblingsTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    /// <summary>
    /// Three children share the name Hill, and only the third has children, two of the same name.
    /// The last one really is called "Cloud#2", to test a name that looks like a numbered one.
    /// </summary>
    public PlacementSiblingsTests() => _assets.Write("Templates/Hills", """
        {
          "template": {
            "name": "Hills",
            "children": [ { "name": "Hill" }, { "name": "Hill" }, { "name": "Hill", "children": [ { "name": "Tree" }, { "name": "Tree" } ] }, { "name": "Cloud#2" } ]
          }
        }
        """);

    public void Dispose() => _assets.Dispose();

    private List<SceneObject> Scene(string overrides)
    {
        _assets.Write("Scenes/S", $$"""{ "roots": [ { "$template": "Templates/Hills", "overrides": {{overrides}} } ] }""");
        return _assets.Store.ReadSceneRoots("Scenes/S");
    }

    /// <summary>
    /// Gives the y of each child in order, then of the two trees under the third hill. As nothing
    /// else is raised, a number other than 0 marks the object that was reached.
    /// </summary>
    private static string Heights(SceneObject hills)
    {
        var t = hills.Transform;
        var third = t.GetChild(2);
        return string.Join(",", Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).LocalPosition.Y.ToString(CultureInfo.InvariantCulture)))
            + $" trees={third.GetChild(0).LocalPosition.Y.ToString(CultureInfo.InvariantCulture)},{third.GetChild(1).LocalPosition.Y.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// A bare name means the first of that name, and numbers count from 1. Each step of a path has
    /// its own number: "Hill#3/Tree#2" is the second tree of the third hill.
    /// </summary>
    [Theory]
    [InlineData("""{ "Hill": { "position": [0, 1, 0] } }""", "1,0,0,0 trees=0,0")]
    [InlineData("""{ "Hill#2": { "position": [0, 2, 0] }, "Hill#3": { "position": [0, 3, 0] } }""", "0,2,3,0 trees=0,0")]
    [InlineData("""{ "Hill#3/Tree#2": { "position": [0, 5, 0] } }""", "0,0,0,0 trees=0,5")]
    [InlineData("""{ "Cloud#2": { "position": [0, 4, 0] } }""", "0,0,0,4 trees=0,0")] // a name of its own comes first
    public void AnOverride_ReachesTheNthObjectOfAName(string overrides, string expected) =>
        Assert.Equal(expected, Heights(Assert.Single(Scene(overrides))));

    /// <summary>
    /// There are three hills, so #4 is one too many, and #0 lies before the first. Tree#1 fails
    /// because the trees are children of a hill, not of Hills itself.
    /// </summary>
    [Theory]
    [InlineData("Hill#4", "no object 'Hill#4' under 'Hills'")]
    [InlineData("Hill#0", "no object 'Hill#0' under 'Hills'")]
    [InlineData("Tree#1", "no object 'Tree#1' under 'Hills'")]
    public void AnOverrideOfAMissingNthObject_IsAnErrorNamingThePath(string path, string what)
    {
        var ex = Assert.Throws<AssetLoadException>(() => Scene($$"""{ "{{path}}": { "active": false } }"""));

        Assert.Equal($"Scenes/S.json: Hills: override '{path}' of part 'Templates/Hills': {what}", ex.Message);
    }

    private static string Names(SceneObject o) =>
        string.Join(",", Enumerable.Range(0, o.Transform.ChildCount).Select(i => o.Transform.GetChild(i).SceneObject.Name));

    /// <summary>
    /// The new objects become siblings of the one named, not its children. In the last row they go
    /// in one level down, between the third hill's two trees, and come from a template.
    /// </summary>
    [Theory]
    [InlineData("""{ "Hill#2": { "after": [ { "name": "Tree" }, { "name": "Rock" } ] } }""", "Hill,Hill,Tree,Rock,Hill,Cloud#2")]
    [InlineData("""{ "Cloud#2": { "after": [ { "name": "Sun" } ] } }""", "Hill,Hill,Hill,Cloud#2,Sun")]
    [InlineData("""{ "Hill#3/Tree": { "after": [ { "$template": "Templates/Rock" } ] } }""", "Hill,Hill,Hill,Cloud#2 third=Tree,Rock,Tree")]
    public void ObjectsAfterAnObject_StandRightAfterIt_InOrder(string overrides, string expected)
    {
        _assets.Write("Templates/Rock", """{ "template": { "name": "Rock" } }""");

        var hills = Assert.Single(Scene(overrides));

        // The third child is still the third hill in each row that gives it a third child; in the
        // first row it is the new "Tree", which has no children, so nothing is added.
        var third = hills.Transform.GetChild(2).SceneObject;
        Assert.Equal(expected, Names(hills) + (third.Transform.ChildCount > 2 ? $" third={Names(third)}" : ""));
    }

    /// <summary>
    /// A part marked $group leaves no object of its own: "Pair" is absent from the roots and its
    /// children take its place between First and Last. Middle must therefore land among the scene's
    /// roots.
    /// </summary>
    [Fact]
    public void ObjectsAfterAGroupsObject_StandBetweenItsObjects_AmongASceneRoots()
    {
        _assets.Write("Templates/Pair", """{ "template": { "name": "Pair", "$group": true, "children": [ { "name": "Left" }, { "name": "Right" } ] } }""");
        _assets.Write("Scenes/S", """{ "roots": [ { "name": "First" }, { "$template": "Templates/Pair", "overrides": { "Left": { "after": [ { "name": "Middle" } ] } } }, { "name": "Last" } ] }""");

        var roots = _assets.Store.ReadSceneRoots("Scenes/S");

        Assert.Equal(["First", "Left", "Middle", "Right", "Last"], roots.Select(r => r.Name));
    }
}
