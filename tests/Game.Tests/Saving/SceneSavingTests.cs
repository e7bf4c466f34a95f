/*
 * Checks saving from a single component up to a file on disk. An entity gathers the states of its
 * saveable components into a dictionary, a save node writes the entities to a file and loads them
 * back, and the path and transform recorders keep placements of their own. The tests set up
 * objects, capture, disturb the live values, restore, and compare. xUnit makes a new instance of
 * the class for each test case, so the host, its in-memory store and the log capture start fresh
 * and are released in Dispose.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Gameplay;
using Quillmoor.Modules.Saving.Runtime.Components;
using Quillmoor.Modules.Saving.Runtime.Components.Transform;
using Quillmoor.Modules.Saving.Runtime.Data;
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Brelt.Game.Tests.Saving;

/// <summary>A saveable component holding one number.</summary>
public sealed class NumberSaveable : Behaviour, ISaveable
{
    public int Value;

    public object CaptureState() => Value;

    /// <summary>
    /// Unboxes, so the state must be a boxed int; a long or a string would throw
    /// InvalidCastException.
    /// </summary>
    public void RestoreState(object state) => Value = (int)state;
}

public sealed class SceneSavingTests : IDisposable
{
    private readonly SaveHost _host = new SaveHost(new MemoryPreferenceStore()).WithScene();
    /// <summary>
    /// Field initializers run in textual order, so the capture begins once the host exists, and
    /// Dispose ends it before the host goes.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>An object whose entity gets its id before it is created, as scene data would give it.</summary>
    private static SceneObject Entity(string id, out SaveableEntity entity)
    {
        var o = new SceneObject(id);
        // Switched off while the component is added and given its id; activating it first would
        // let the entity start without one.
        o.SetActive(false);
        entity = o.AddComponent<SaveableEntity>().Set("_id", id);
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void AnEntity_CapturesItsSaveablesByTypeName_AndRestoresEachFromItsEntry()
    {
        var o = Entity("crate", out var entity);
        var placement = o.AddComponent<SaveableTransform>();
        var first = o.AddComponent<NumberSaveable>();
        // Two components of one type share one dictionary key. The first writes 1, the second
        // overwrites it with 2, and the restore hands that 2 to both.
        var second = o.AddComponent<NumberSaveable>();
        (first.Value, second.Value) = (1, 2);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);

        var state = (Dictionary<string, object>)entity.CaptureState();
        o.Transform.LocalPosition = Vector3.Zero;
        (first.Value, second.Value) = (0, 0);
        entity.RestoreState(state);

        // The key order is checked as well: the transform was added before the numbers, so its
        // entry comes first.
        Assert.Equal([typeof(SaveableTransform).FullName, typeof(NumberSaveable).FullName], state.Keys);
        Assert.Equal(2, state[typeof(NumberSaveable).FullName!]); // the second of one type overwrites the first
        Assert.Equal((2, 2), (first.Value, second.Value));
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), placement.LastData.LocalPosition);
    }

    [Fact]
    public void EntityIds_AreUnique_AmongTheLiveEntities()
    {
        // Both objects carry the same name and id, so the error quotes 'crate' twice: once as the
        // id, once as the object already holding it.
        Entity("crate", out var first);
        Entity("crate", out var second);

        Assert.Contains("has the id 'crate', which 'crate' holds already", Assert.Single(_log.Errors).Message);
        // An entity's own id counts as unique for the entity that holds it, while the latecomer is
        // refused that id but may have an unused one.
        Assert.True(first.IsUnique("crate"));
        Assert.False(second.IsUnique("crate"));
        Assert.True(second.IsUnique("barrel"));

        EngineObject.Destroy(first.SceneObject);
        // The step lets the destruction run its course before the id is asked for again; only then
        // is 'crate' free for the second entity.
        _host.Host.Step();
        Assert.True(second.IsUnique("crate"));
    }

    [Fact]
    public void ASaveNode_WritesEveryEntityIntoItsFile_AndLoadsThemBack()
    {
        var crate = Entity("crate", out _);
        crate.AddComponent<SaveableTransform>();
        var cart = Entity("cart", out _);
        var path = cart.AddComponent<PathSaver>();
        var node = new SceneObject("Saves").AddComponent<SaveNode>();
        // The first step lets the path saver record the cart at the origin, and the step after the
        // move records (3, 0, 0). Those are the two states counted at the end.
        _host.Host.Step();
        crate.Transform.LocalPosition = new Vector3(4, 5, 6);
        crate.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        cart.Transform.LocalPosition = new Vector3(3, 0, 0);
        _host.Host.Step();

        node.Save();
        crate.Transform.LocalPosition = Vector3.Zero;
        cart.Transform.LocalPosition = Vector3.Zero;
        // A second node does the loading, so the values have to come from the file and not from
        // anything the saving node still holds.
        var fresh = new SceneObject("Loader").AddComponent<SaveNode>();
        fresh.Load();

        Assert.Equal(Path.Combine(_host.DataDir, "Saves", "SaveData.sav"), node.FullKey);
        // The file must be in .NET's binary serialization format (NRBF), recognised by its payload
        // header.
        Assert.True(System.Formats.Nrbf.NrbfDecoder.StartsWithPayloadHeader(File.ReadAllBytes(node.FullKey)));
        Assert.Equal(new Vector3(4, 5, 6), crate.Transform.LocalPosition);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(1, 0, 0), crate.Transform.LocalRotation);
        // The cart has no SaveableTransform: its place comes back from the last placement of its
        // recorded trail.
        Assert.Equal(new Vector3(3, 0, 0), cart.Transform.LocalPosition);
        Assert.Equal(2, path.SavedStates.Count);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("", "could not be read from the binary form")]
    [InlineData("damaged", "could not be read from the binary form")]
    [InlineData(null, "is a folder, not a regular file")]
    public void ASaveNodeWithAnUnreadableFile_LogsIt_AndRestoresNothing(string? content, string error)
    {
        var crate = Entity("crate", out _);
        crate.AddComponent<SaveableTransform>();
        crate.Transform.LocalPosition = new Vector3(1, 1, 1);
        var node = new SceneObject("Saves").AddComponent<SaveNode>();
        // The folder must exist before a file or a folder can be put at the node's path. A null
        // content puts a folder there, the case in which the path exists but is no file.
        Directory.CreateDirectory(Path.GetDirectoryName(node.FullKey)!);
        if (content is null)
            Directory.CreateDirectory(node.FullKey);
        else
            File.WriteAllText(node.FullKey, content);

        // The failure must surface as one logged error, not as an exception, and the crate keeps
        // its place.
        node.Load();

        Assert.Equal(new Vector3(1, 1, 1), crate.Transform.LocalPosition);
        Assert.Contains(error, Assert.Single(_log.Errors).Message);
    }

    /// <summary>
    /// The distance is measured from the last recorded placement and must be exceeded, not just
    /// reached. With step 0.5 and minimum 1, x = 1 is exactly 1 away from 0 and is skipped, 1.5 is
    /// recorded, 2.5 is again exactly 1 away, and 3 is recorded.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, new[] { 0f, 1.5f, 3f })]
    [InlineData(1f, 1f, new[] { 0f, 2f })]
    [InlineData(0.5f, 0.2f, new[] { 0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f })]
    public void APathSaver_RecordsAPlacementOnlyOnceTheObjectIsFartherThanTheMinimumDistance(float step, float minDistance, float[] recorded)
    {
        var o = new SceneObject("Cart");
        var path = o.AddComponent<PathSaver>().Set("_minDistance", minDistance);
        _host.Host.Step();
        // The small tolerance keeps x = 3 inside the loop should the summed steps round slightly
        // above it.
        for (var x = step; x <= 3f + 1e-4f; x += step)
        {
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            _host.Host.Step();
        }

        Assert.Equal(recorded, path.SavedStates.Select(static s => s.LocalPosition.X));
        // The captured state is the live list itself, not a copy, so later records show up in a
        // state captured earlier.
        Assert.Same(path.SavedStates, path.CaptureState());
    }

    [Fact]
    public void APathSaver_RestoredFromAnEmptyOrForeignTrail_StaysWhereItIs()
    {
        var o = new SceneObject("Cart");
        var path = o.AddComponent<PathSaver>();
        // No step runs after the move, so nothing is recorded and the trail is still empty at the
        // end.
        o.Transform.LocalPosition = new Vector3(2, 0, 0);

        path.RestoreState(new List<TransformData>());
        path.RestoreState("not a trail");

        Assert.Equal(new Vector3(2, 0, 0), o.Transform.LocalPosition);
        Assert.Empty(path.SavedStates);
    }

    [Fact]
    public void ATransformHierarchy_IsRecordedIntoADataAsset_AndRestoredByChildPosition()
    {
        var root = new SceneObject("Shelf");
        var left = new SceneObject("Left");
        var right = new SceneObject("Right");
        var knob = new SceneObject("Knob");
        left.Transform.SetParent(root.Transform, false);
        right.Transform.SetParent(root.Transform, false);
        knob.Transform.SetParent(left.Transform, false);
        root.Transform.LocalPosition = new Vector3(0, 1, 0);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        right.Transform.LocalScale = new Vector3(2, 2, 2);
        knob.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var container = new TransformDataContainer();
        var recorder = root.AddComponent<TransformRecorder>();
        recorder.Container = container;

        recorder.RecordTransforms();
        foreach (var t in new[] { root, left, right, knob })
        {
            t.Transform.LocalPosition = new Vector3(9, 9, 9);
            t.Transform.LocalScale = Vector3.One;
        }
        // Swaps the children after recording, so record 0 (Left's) now meets Right and record 1
        // (Right's) meets Left. Records are matched by sibling index, not by name.
        right.Transform.SetSiblingIndex(0);
        recorder.LoadTransforms();

        // Record 1 belongs to Right, which had no children: its child list is null, not empty.
        // That is why Knob, under Left, finds no record and stays at (9, 9, 9).
        Assert.Null(container.ParentNode.ChildrenTransformsData![1].ChildrenTransformsData);
        Assert.Equal(new Vector3(0, 1, 0), root.Transform.LocalPosition);
        // Restored by position: the child now first gets the first record.
        Assert.Equal((new Vector3(-1, 0, 0), Vector3.One), (right.Transform.LocalPosition, right.Transform.LocalScale));
        Assert.Equal((Vector3.Zero, new Vector3(2, 2, 2)), (left.Transform.LocalPosition, left.Transform.LocalScale));
        Assert.Equal(new Vector3(9, 9, 9), knob.Transform.LocalPosition); // no record below the second child
    }
}
