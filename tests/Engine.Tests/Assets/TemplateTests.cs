/*
 * Checks that a template file becomes an object tree outside any scene, that each copy has its own
 * references, callbacks and arrays, and that a scene with a bad field leaves the loaded scenes as
 * they were. The constructor starts the engine on an empty scene, which is the active one when
 * copies are made or a load fails. Tests that count creations first reset the static counter on
 * ProbeBehaviour.
 */
using System.Numerics;
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public TemplateTests()
    {
        // Start refers to the scene by name, so the scene is added to the build list first.
        _assets.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        _assets.Engine.Start("Empty");
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Root and leaf refer to each other, so copying has to cope with a cycle. The id "child" fills
    /// both a SceneObject and a Transform field, the field's type deciding which is given. The grid
    /// is an array of rows, here two rows of one Vector2 each. The second "_onMoved" entry binds
    /// Hit, which takes no argument although the list passes a point.
    /// </summary>
    private const string Linked = """
        {
          "template": {
            "name": "Root",
            "position": [1, 2, 3],
            "components": [
              {
                "$type": "ProbeBehaviour", "$id": "root",
                "_other": { "$ref": "leaf" },
                "_child": { "$ref": "child" },
                "_childTransform": { "$ref": "child" },
                "_grid": [[[1, 2]], [[3, 4]]],
                "_onFire": [
                  { "target": { "$ref": "leaf" }, "method": "Hit" },
                  { "target": { "$ref": "leaf" }, "method": "SetFixed", "arg": 5 },
                  { "target": { "$ref": "child" }, "method": "SetActive", "arg": false }
                ],
                "_onMoved": [
                  { "target": { "$ref": "leaf" }, "method": "MovedTo" },
                  { "target": { "$ref": "root" }, "method": "Hit" }
                ]
              }
            ],
            "children": [
              {
                "name": "Child", "$id": "child", "tag": "Leaf", "layer": 3,
                "components": [ { "$type": "ProbeBehaviour", "$id": "leaf", "$enabled": false, "_other": { "$ref": "root" } } ]
              }
            ]
          }
        }
        """;

    [Fact]
    public void TemplateWithInternalReferences_InstantiatedTwice_GivesTwoIndependentCopies()
    {
        _assets.Write("Templates/Linked", Linked);
        var template = _assets.Store.Load<ProbeBehaviour>("Templates/Linked")!;

        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);

        foreach (var copy in new[] { a, b })
        {
            var leaf = copy._other!;
            Assert.Same(copy.SceneObject.Transform.GetChild(0).SceneObject, leaf.SceneObject);
            Assert.Same(leaf.SceneObject, copy._child);
            Assert.Same(leaf.Transform, copy._childTransform);
            Assert.Same(copy, leaf._other);
            Assert.False(leaf.Enabled);
            Assert.Equal(("Leaf", 3), (leaf.SceneObject.Tag, leaf.SceneObject.Layer));
            Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
            Assert.Equal((2, 1, new Vector2(3, 4)), (copy._grid.GetLength(0), copy._grid.GetLength(1), copy._grid[1, 0]));
        }
        // A shared array would let a write to one copy's grid show in the other.
        Assert.NotSame(a._grid, b._grid);
        Assert.NotSame(a._other, b._other);

        // Only copy a is fired. Its leaf gets one Hit, the value 5 and the point, its child is
        // switched off, and its root gets the Hit from "_onMoved"; the leaf being disabled does
        // not stop these calls.
        a.Fire();
        a._onMoved.Invoke(new Vector3(7, 0, 0));

        Assert.Equal((1, 5, false, new Vector3(7, 0, 0), 1), (a._other!.Hits, a._other.Fixed, a._child!.ActiveSelf, a._other.LastPoint, a.Hits));
        Assert.Equal((0, 0, true, Vector3.Zero, 0), (b._other!.Hits, b._other.Fixed, b._child!.ActiveSelf, b._other.LastPoint, b.Hits));
        // A callback still bound to the template would have switched this child off.
        Assert.True(template._child!.ActiveSelf);
    }

    [Fact]
    public void Template_IsNotInAnyScene_AndMakesNoCallsUntilCopied()
    {
        ProbeBehaviour.CreatedCount = 0;
        _assets.Write("Templates/Linked", Linked);

        var template = _assets.Store.Load<SceneObject>("Templates/Linked")!;

        Assert.Null(template.Scene);
        Assert.Equal(0, ProbeBehaviour.CreatedCount);
        SceneObject.Instantiate(template);
        // Linked holds two probes, and the disabled one on the child counts too.
        Assert.Equal(2, ProbeBehaviour.CreatedCount);
    }

    [Fact]
    public void SceneThatFailsToLoad_CreatesNoObjectsAndMakesNoCalls()
    {
        ProbeBehaviour.CreatedCount = 0;
        // The good object comes first, so a loader that created objects while reading would
        // already have raised the counter when it met the bad one.
        _assets.Write("Scenes/Broken", """
            { "roots": [
                { "name": "Fine", "components": [ { "$type": "ProbeBehaviour" } ] },
                { "name": "Bad", "components": [ { "$type": "ProbeBehaviour", "_count": "x" } ] }
            ] }
            """);
        _assets.Engine.Scenes.AddToBuild(new FileSceneSource("Broken", _assets.Store));

        var ex = Assert.Throws<Engine.Assets.AssetLoadException>(() => Scenes.LoadScene("Broken"));

        Assert.Equal("Scenes/Broken.json: Bad [ProbeBehaviour]: field '_count': expected a number, got a text", ex.Message);
        Assert.Equal(0, ProbeBehaviour.CreatedCount);
        Assert.Equal("Empty", Scenes.ActiveScene.Name);
        Assert.Equal(1, Scenes.LoadedCount);
    }
}
