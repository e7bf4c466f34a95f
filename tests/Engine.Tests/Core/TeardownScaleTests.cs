/*
 * Counts the work done when many objects, behaviours or contacts are removed, and checks that what
 * remains keeps its order. Counters on the call lists, the scene, the parent transform and the
 * routines are read before and after a teardown, so the limits hold on any machine, unlike
 * timings. Smaller tests check call order, sibling order and enumeration after removals. The last
 * one removes bodies from a shared ground and follows the contact callbacks.
 */
using System.Collections;
using System.Numerics;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Tests.Physics;

namespace Brelt.Engine.Tests.Core;

/// <summary>
/// Scenes of thousands of objects are torn down in work that grows with their size, not its square: a removal
/// only empties a slot, and each list closes its holes once, keeping the order of what is left.
/// </summary>
public sealed class TeardownScaleTests
{
    /// <summary>
    /// Used once for roots and once for children, so the scene holds 8000 behaviours.
    /// </summary>
    private const int Many = 4000;

    public enum Teardown
    {
        DestroyEachObject,
        DestroyEachObjectImmediately,
        DestroyEachBehaviour,
        UnloadTheScene,
    }

    /// <summary>
    /// Overrides the frame, late-frame and physics-step callbacks and keeps a routine running, so
    /// removing one touches three call lists and the routine list.
    /// </summary>
    private sealed class EveryCall : Behaviour
    {
        public int Calls;

        protected override void OnFirstFrame() => StartRoutine(Forever());
        protected override void OnFrame() => Calls++;
        protected override void OnLateFrame() => Calls++;
        protected override void OnPhysicsStep() => Calls++;

        private static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Theory]
    [InlineData(Teardown.DestroyEachObject)]
    [InlineData(Teardown.DestroyEachObjectImmediately)]
    [InlineData(Teardown.DestroyEachBehaviour)]
    [InlineData(Teardown.UnloadTheScene)]
    public void TearingDownManyBehaviours_ClosesEachListOnce_NotOncePerRemoval(Teardown how)
    {
        using var host = new HeadlessHost(1f / 50f);
        // The physics step is as long as the host's frame, so the frames run physics steps as
        // well.
        host.Engine.Time.FixedDeltaTime = 1f / 50f;
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Many", static scene =>
        {
            // Made first, so that it is RootObjects[0], which the test relies on below.
            var parent = SceneObject.CreateIn(scene, "Parent");
            for (var i = 0; i < Many; i++)
            {
                SceneObject.CreateIn(scene, "Root").AddComponent<EveryCall>();
                var child = SceneObject.CreateIn(scene, "Child");
                child.Transform.SetParent(parent.Transform);
                child.AddComponent<EveryCall>();
            }
        }));
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        var scene = host.Engine.Start("Many");
        // The routines start in the first-frame callback, so frames must run before they can be
        // counted.
        host.RunFrames(2);
        var calls = host.Engine.Calls;
        var parent = scene.RootObjects[0].Transform;
        Assert.Equal(2 * Many, calls.FrameCallCount);
        var routines = host.Engine.Routines;
        Assert.Equal(2 * Many, routines.RunningCount);
        // These counters only add up and building the scene may already have raised them, so the
        // test compares differences.
        var (callsBefore, rootsBefore, childrenBefore) = (calls.Compactions, scene.RootCompactions, parent.ChildCompactions);
        var looksBefore = routines.StopLooks;

        // The victims are gathered before anything is destroyed, because destroying changes the
        // lists being walked.
        var victims = new List<EngineObject>();
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.RootObjects[i];
            // Parent has no EveryCall, so it is not a victim and outlives the destroy cases.
            if (root.GetComponent<EveryCall>() is { } b)
                victims.Add(how == Teardown.DestroyEachBehaviour ? b : root);
        }
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            victims.Add(how == Teardown.DestroyEachBehaviour ? child.GetComponent<EveryCall>()! : child);
        }
        foreach (var victim in victims)
        {
            switch (how)
            {
                case Teardown.DestroyEachObjectImmediately:
                    EngineObject.DestroyImmediate(victim);
                    break;
                // The objects are left alone here; the scene load below has to end them. The list
                // then serves only to check that they are dead.
                case Teardown.UnloadTheScene:
                    break;
                default:
                    EngineObject.Destroy(victim);
                    break;
            }
        }
        if (how == Teardown.UnloadTheScene)
            host.Engine.Scenes.LoadScene("Empty");
        // Destroy and LoadScene may take effect during a frame, so the checks wait for a few to
        // pass.
        host.RunFrames(3);

        Assert.Equal(0, calls.FrameCallCount);
        Assert.All(victims, static v => Assert.False(v.IsAlive));
        // One close per call list (frame, late, physics step); before, every removal closed all three.
        Assert.InRange(calls.Compactions - callsBefore, 0, 3);
        // 4000 roots may go for a single close. When only behaviours are destroyed, the root and
        // child lists lose nothing.
        Assert.InRange(scene.RootCompactions - rootsBefore, 0, 1);
        Assert.InRange(parent.ChildCompactions - childrenBefore, 0, 1);
        // Each host's stop looks at its own routine only; before, it looked through every running routine.
        Assert.Equal(0, routines.RunningCount);
        // 8000 routines end with at most one look each. Searching the whole list for each would
        // take millions.
        Assert.InRange(routines.StopLooks - looksBefore, 0, 2 * Many);
        // Destroying objects leaves only Parent, so 1 root; destroying behaviours leaves their
        // objects, so 4001. An unloaded scene is not asked.
        if (how != Teardown.UnloadTheScene)
            Assert.Equal(how == Teardown.DestroyEachBehaviour ? 1 + Many : 1, scene.RootCount);
    }

    [Fact]
    public void BehavioursLeftAfterRemovals_KeepTheirCallOrder_AndAReenabledOneComesLast()
    {
        using var t = new TestScene();
        var recorders = new Recorder[6];
        for (var i = 0; i < recorders.Length; i++)
        {
            recorders[i] = t.Add<Recorder>();
            recorders[i].Label = i.ToString();
        }
        t.Step();
        // Recorder 1 goes with its whole object, but recorder 4 only as a behaviour, so both ways
        // of leaving the call lists are covered.
        EngineObject.DestroyImmediate(recorders[1].SceneObject);
        EngineObject.DestroyImmediate(recorders[4]);
        // Disabling takes 3 out of the lists and enabling adds it at the end, so 0, 2, 3, 5
        // becomes 0, 2, 5, 3.
        recorders[3].Enabled = false;
        recorders[3].Enabled = true;
        // Cleared after the removals, so that only the next two frames are in the journal.
        Recorder.Journal.Clear();

        t.Step(2);

        string[] frame = ["0.frame", "2.frame", "5.frame", "3.frame"];
        string[] late = ["0.late", "2.late", "5.late", "3.late"];
        Assert.Equal([.. frame, .. late, .. frame, .. late], Recorder.Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SiblingsLeftAfterDestroys_KeepTheirOrder_AndTheirIndices(bool asChildren)
    {
        using var t = new TestScene();
        var parent = new SceneObject("Parent");
        var objects = new SceneObject[6];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject(i.ToString());
            if (asChildren)
                objects[i].Transform.SetParent(parent.Transform);
        }

        EngineObject.Destroy(objects[1]);
        EngineObject.Destroy(objects[4]);
        t.Step();
        // 0, 2, 3, 5 are left. Moving 5 to the front gives 5, 0, 2, 3, and sending 0 last gives 5,
        // 2, 3, 0. Among the roots Parent holds index 0, so the front is index 1.
        objects[5].Transform.SetSiblingIndex(asChildren ? 0 : 1);
        objects[0].Transform.SetAsLastSibling();

        var expected = asChildren ? new[] { "5", "2", "3", "0" } : ["Parent", "5", "2", "3", "0"];
        var names = new List<string>();
        if (asChildren)
        {
            for (var i = 0; i < parent.Transform.ChildCount; i++)
                names.Add(parent.Transform.GetChild(i).SceneObject.Name);
        }
        else
        {
            foreach (var root in t.Scene.RootObjects)
                names.Add(root.Name);
        }
        Assert.Equal(expected, names);
        // The indices are checked apart from the order, since an index stored before the removals
        // could be stale while the list itself is right.
        var byName = objects.Append(parent).ToDictionary(static o => o.Name);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(i, byName[expected[i]].Transform.GetSiblingIndex());
    }

    [Fact]
    public void RootsEnumeratedWhileOneIsRemoved_ThrowsAsAListDoes()
    {
        using var t = new TestScene();
        _ = new SceneObject("A"); // a root of the scene by being made
        var b = new SceneObject("B");

        // The first pass removes B, and the enumerator's next move must notice the change and
        // throw, as List does, rather than skip a root.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var _ in t.Scene.RootObjects)
                EngineObject.DestroyImmediate(b);
        });
    }

    /// <summary>
    /// Ways to disturb a resting contact: the first two end it, while a resize rebuilds the
    /// collider and must keep it.
    /// </summary>
    public enum Removal
    {
        DestroyTheObject,
        DisableTheCollider,
        ResizeTheCollider,
    }

    // A destroyed ball's contact ends without a call (its side cannot be read any more); a disabled one's ends
    // with one; a resized one's goes on through the rebuild without a second begin.
    [Theory]
    [InlineData(Removal.DestroyTheObject, 0, 30)]
    [InlineData(Removal.DisableTheCollider, 30, 30)]
    [InlineData(Removal.ResizeTheCollider, 0, 60)]
    public void BodiesRestingOnOneGround_EachRemovedOneEndsItsOwnContactOnly(Removal how, int ends, int staysAfter)
    {
        const int count = 60;
        using var world = new PhysicsWorldFixture();
        var balls = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var ball = new SceneObject("Ball");
            // Ten columns and six rows, 1.5 apart so that neighbours do not touch. The ground's
            // top is at y = 0, so the balls start at rest on it and the ground is the only thing
            // they meet.
            ball.Transform.Position = new Vector3(i % 10 * 1.5f - 7f, 0.5f, i / 10 * 1.5f - 4f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
            balls.Add(ball);
        }
        // Made last, so every ball's pair sits on the ground's list as well as its own.
        var ground = world.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)).AddComponent<ContactRecorder>();
        // By now each ball has begun one contact with the ground, which gives 60 begins.
        world.Host.RunFrames(20);
        Assert.Equal(count, ground.ContactBegins);

        // Every other ball, so the swaps in the ground's list move pairs that stay.
        for (var i = 0; i < count; i += 2)
        {
            switch (how)
            {
                case Removal.DestroyTheObject:
                    EngineObject.Destroy(balls[i]);
                    break;
                case Removal.DisableTheCollider:
                    balls[i].GetComponent<SphereCollider>()!.Enabled = false;
                    break;
                case Removal.ResizeTheCollider:
                    // The change is just large enough to count as a new size, and the ball stays
                    // on the ground.
                    balls[i].GetComponent<SphereCollider>()!.Radius = 0.5001f;
                    break;
            }
        }
        world.Host.RunFrames(3);
        // Read after the removals have settled. One further step then adds one stay for each
        // contact left: 30 when half the balls are gone, 60 when they were only resized.
        var stays = ground.ContactStays;
        world.Host.Step();

        Assert.Equal(ends, ground.ContactEnds);
        // Still 60: neither the removals nor the resize may begin a contact a second time.
        Assert.Equal(count, ground.ContactBegins);
        Assert.Equal(staysAfter, ground.ContactStays - stays);
    }
}
