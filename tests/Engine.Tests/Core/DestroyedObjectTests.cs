/*
 * Pins down what code sees when it holds on to a destroyed object. A table of named delegates
 * drives one theory over the Transform members, while separate tests cover KeepAcrossLoads and a
 * routine whose target disappears. The last test looks from the other side: behaviours being torn
 * down must still be able to read their own transforms. Destroy needs a following Step to take
 * effect, whereas DestroyImmediate acts at once.
 */
using System.Collections;
using System.Numerics;

namespace Brelt.Engine.Tests.Core;

/// <summary>Engine members of a destroyed object throw the missing-object error; the engine's own teardown does not.</summary>
public sealed class DestroyedObjectTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Only the key strings are theory data; the test looks the delegate up again by name. Being
    /// evaluated on access, the property can stand above the Members field it reads.
    /// </summary>
    public static TheoryData<string> TransformMembers => new(Members.Keys);

    /// <summary>
    /// The first argument is the destroyed transform and the second a living one, used only where a
    /// member needs a partner. The last entry swaps the roles, so a living receiver must also
    /// refuse a destroyed parent. A new Transform member is covered only once it has an entry here.
    /// </summary>
    private static readonly Dictionary<string, Action<Transform, Transform>> Members = new()
    {
        ["Position"] = static (t, live) => _ = t.Position,
        ["Position="] = static (t, live) => t.Position = Vector3.One,
        ["LocalPosition"] = static (t, live) => _ = t.LocalPosition,
        ["LocalPosition="] = static (t, live) => t.LocalPosition = Vector3.One,
        ["Rotation"] = static (t, live) => _ = t.Rotation,
        ["Rotation="] = static (t, live) => t.Rotation = Quaternion.Identity,
        ["LocalRotation"] = static (t, live) => _ = t.LocalRotation,
        ["LocalRotation="] = static (t, live) => t.LocalRotation = Quaternion.Identity,
        ["EulerAngles="] = static (t, live) => t.EulerAngles = Vector3.One,
        ["LocalEulerAngles"] = static (t, live) => _ = t.LocalEulerAngles,
        ["LocalScale"] = static (t, live) => _ = t.LocalScale,
        ["LocalScale="] = static (t, live) => t.LocalScale = Vector3.One,
        ["LossyScale"] = static (t, live) => _ = t.LossyScale,
        ["Forward"] = static (t, live) => _ = t.Forward,
        ["LocalToWorld"] = static (t, live) => _ = t.LocalToWorld,
        ["TransformPoint"] = static (t, live) => t.TransformPoint(Vector3.One),
        ["SetPositionAndRotation"] = static (t, live) => t.SetPositionAndRotation(Vector3.One, Quaternion.Identity),
        ["SetLocalPositionAndRotation"] = static (t, live) => t.SetLocalPositionAndRotation(Vector3.One, Quaternion.Identity),
        ["Translate"] = static (t, live) => t.Translate(Vector3.One),
        ["Rotate"] = static (t, live) => t.Rotate(Vector3.One),
        ["LookAt"] = static (t, live) => t.LookAt(Vector3.One),
        ["Version"] = static (t, live) => _ = t.Version,
        ["Parent"] = static (t, live) => _ = t.Parent,
        ["Root"] = static (t, live) => _ = t.Root,
        ["ChildCount"] = static (t, live) => _ = t.ChildCount,
        ["GetChild"] = static (t, live) => t.GetChild(0),
        ["Find"] = static (t, live) => t.Find("Child"),
        ["IsChildOf"] = static (t, live) => t.IsChildOf(live),
        ["GetSiblingIndex"] = static (t, live) => t.GetSiblingIndex(),
        ["SetSiblingIndex"] = static (t, live) => t.SetSiblingIndex(0),
        ["SetParent(live)"] = static (t, live) => t.SetParent(live),
        ["SetParent(null)"] = static (t, live) => t.SetParent(null),
        ["live.SetParent(destroyed)"] = static (t, live) => live.SetParent(t),
    };

    [Theory]
    [MemberData(nameof(TransformMembers))]
    public void EveryTransformMember_OfADestroyedObject_ThrowsTheMissingObjectError(string member)
    {
        var target = new SceneObject("Target");
        // Gives GetChild(0) and Find("Child") something to find beforehand, so an error from them
        // is not just due to an empty hierarchy.
        new SceneObject("Child").Transform.SetParent(target.Transform);
        var live = new SceneObject("Live").Transform;
        // Fetched while the target is alive, so the exception below comes from the tested member
        // and not from reading the Transform property.
        var transform = target.Transform;
        EngineObject.Destroy(target);
        _t.Step();

        var ex = Assert.Throws<MissingObjectException>(() => Members[member](transform, live));
        // The message must name the destroyed object, including in the swapped case, where the
        // call is made on Live.
        Assert.Contains("'Target'", ex.Message);
    }

    [Fact]
    public void KeepingADestroyedObjectAcrossLoads_ThrowsTheMissingObjectError()
    {
        var target = new SceneObject("Target");
        EngineObject.DestroyImmediate(target);

        Assert.Throws<MissingObjectException>(target.KeepAcrossLoads);
    }

    [Fact]
    public void ARoutineFollowingADestroyedTarget_EndsWithTheMissingObjectError_InsteadOfMovingAGhost()
    {
        using var log = Log.Capture();
        var target = new SceneObject("Target");
        var follower = _t.Add<Follower>("Follower");
        // The routine runs up to its first yield inside this call, which is why one step is
        // already counted before any frame.
        var handle = follower.StartRoutine(follower.Follow(target.Transform));
        _t.Step(2);
        EngineObject.Destroy(target);
        _t.Step(3);

        Assert.False(handle.IsRunning);
        // The exception ends the routine and reaches the log; it does not escape from Step.
        Assert.Contains(log.Errors, static e => e.Message.Contains("'Target' was destroyed"));
        Assert.Equal(4, follower.Steps); // the first step, two frames, and the frame the destruction took effect in
    }

    private sealed class Follower : Behaviour
    {
        public int Steps;

        public IEnumerator Follow(Transform target)
        {
            while (true)
            {
                // Reading the target comes first, so once it is destroyed the pass throws before
                // Steps is raised and the follower stays where it was.
                Transform.Position = target.Position;
                target.Position += Vector3.UnitX;
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void TearingDownAHierarchy_LetsItsOwnCallsReadTheirTransforms_AndLogsNothing()
    {
        using var log = Log.Capture();
        var root = new SceneObject("Root");
        // Root gets its component before the children do, so its OnCreate clears the shared lists
        // before anything is recorded.
        root.AddComponent<ReadsItsPose>();
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject($"Child{i}");
            child.Transform.SetParent(root.Transform);
            child.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            child.AddComponent<ReadsItsPose>();
        }
        _t.Step();

        EngineObject.Destroy(root);
        _t.Step();

        Assert.Empty(log.Errors);
        // Parents come before their children in both lists, and siblings keep their order.
        Assert.Equal(["Root", "Child0", "Child1", "Child2"], ReadsItsPose.Disabled);
        Assert.Equal(["Root", "Child0", "Child1", "Child2"], ReadsItsPose.Destroyed);
        Assert.False(root.IsAlive);
    }

    private sealed class ReadsItsPose : Behaviour
    {
        /// <summary>
        /// Static, so the names can still be read after the behaviours are gone; the entries also
        /// outlast a test, hence the clearing in OnCreate.
        /// </summary>
        public static readonly List<string> Disabled = new();
        public static readonly List<string> Destroyed = new();

        protected override void OnCreate()
        {
            if (SceneObject.Name == "Root")
            {
                Disabled.Clear();
                Destroyed.Clear();
            }
        }

        protected override void OnDisable()
        {
            // The values do not matter. If a read threw, the name would not be added and an error
            // would be logged, failing the test in two places.
            _ = Transform.Position + Transform.Forward;
            Disabled.Add(SceneObject.Name);
        }

        protected override void OnDestroy()
        {
            // A child also reads its parent here, although the parent's own OnDestroy has already
            // run, so the whole hierarchy must stay readable until the last call. For Root the
            // parent is null and the sum is simply null.
            _ = Transform.Parent?.ChildCount + Transform.ChildCount;
            Destroyed.Add(SceneObject.Name);
        }
    }
}
