/*
 * Pins down the order of behaviour calls through creation, frames, disabling, destruction and
 * scene loads. Most tests let Recorder components write their calls to the static Recorder.Journal
 * and compare it with an exact list. Calls made inside SetActive, AddComponent or DestroyImmediate
 * show up before any Step, while frame calls and Destroy need one. Small private behaviours change
 * the scene from within their own calls, to check that the engine copes with changes while it is
 * walking its objects.
 */
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestScene _t = new();

    /// <summary>
    /// The journal is static and outlives a test; xUnit builds a new instance for each test, so
    /// clearing here gives each one an empty list.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Calls_RunInOrder_CreateAndEnableInsideTheCreatingCall_FirstFrameBeforeFrame()
    {
        var r = _t.Add<Recorder>();
        Assert.Equal(["R.create", "R.enable"], Recorder.Journal);
        _t.Step(2);
        // The first-frame call comes only once: the second step adds just frame and late.
        Assert.Equal(["R.create", "R.enable", "R.first", "R.frame", "R.late", "R.frame", "R.late"], Recorder.Journal);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void ObjectCreatedDuringFrame_GetsFirstFrameBeforeItsFirstFrameCall()
    {
        var spawner = _t.Add<Spawner>();
        _t.Step(); // spawner's first frame and frame: spawns a recorder mid-frame
        // The new object's creation calls run inside the spawner's OnFrame, but its frame calls,
        // OnLateFrame included, wait for the next step.
        Assert.Equal(["S.create", "S.enable"], Recorder.Journal);
        _t.Step();
        Assert.Equal(["S.create", "S.enable", "S.first", "S.frame", "S.late"], Recorder.Journal);
        Assert.NotNull(spawner.Spawned);
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;

        protected override void OnFrame()
        {
            // Spawns once, so the second step adds no further recorder to the journal.
            if (Spawned is not null)
                return;
            var obj = new SceneObject("Spawned");
            // Inactive while it is set up, because AddComponent on an active object would run
            // OnCreate at once and journal "R.create" before the label is changed to "S".
            obj.SetActive(false);
            Spawned = obj.AddComponent<Recorder>();
            Spawned.Label = "S";
            obj.SetActive(true);
        }
    }

    [Fact]
    public void InactiveObject_DefersCreationToFirstActivation()
    {
        var obj = new SceneObject("Inactive");
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);
        obj.SetActive(true);
        Assert.Equal(["R.create", "R.enable"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_ThenGoneForEveryLookup()
    {
        // The recorder sits on a child, so the test also shows that destruction reaches down the
        // hierarchy.
        var probe = _t.Add<DestroyProbe>("Probe");
        var victim = new SceneObject("Victim");
        var child = new SceneObject("Child");
        child.Transform.SetParent(victim.Transform);
        child.AddComponent<Recorder>();
        probe.Victim = victim;
        _t.Step(); // probe's frame destroys the victim and looks at it right after

        Assert.True(probe.StillThereAfterDestroy);
        Assert.False(EngineObject.Exists(victim));
        // Uses the object's conversion to bool, which is false once it is destroyed even though
        // the C# reference is not null.
        Assert.False(victim);
        Assert.False(child.IsAlive);
        Assert.Null(_t.Engine.Scenes.FindFirst<Recorder>());
        Assert.DoesNotContain(victim, _t.Scene.RootObjects);
        // The frame and late calls still appear: the recorder finishes the frame in which its
        // parent was destroyed, and only then gets disable and destroy.
        Assert.Equal(["R.create", "R.enable", "R.first", "R.frame", "R.late", "R.disable", "R.destroy"], Recorder.Journal);
        Assert.Throws<MissingObjectException>(() => victim.Transform.SetParent(null));
    }

    private sealed class DestroyProbe : Behaviour
    {
        public SceneObject? Victim;
        public bool StillThereAfterDestroy;

        protected override void OnFrame()
        {
            // Covers both an unset reference and a victim that is already gone, so a later frame
            // would neither destroy it again nor overwrite the result.
            if (Victim is null || !Victim)
                return;
            EngineObject.Destroy(Victim);
            StillThereAfterDestroy = Victim.IsAlive && Victim.GetComponentInChildren<Recorder>() is not null &&
                                     _host.Scenes.FindFirst<Recorder>() is not null;
        }

        private static EngineHost _host => EngineHost.Current;
    }

    [Fact]
    public void Disable_CallsDisable_AndStopsFrameCalls_WithoutDestroying()
    {
        var r = _t.Add<Recorder>();
        _t.Step();
        Recorder.Journal.Clear();
        r.Enabled = false;
        _t.Step();
        Assert.Equal(["R.disable"], Recorder.Journal);
        r.Enabled = true;
        _t.Step();
        // Enabling again repeats neither the creation call nor the first-frame call.
        Assert.Equal(["R.disable", "R.enable", "R.frame", "R.late"], Recorder.Journal);
    }

    [Fact]
    public void ExceptionInFrameCall_IsLogged_AndTheFrameGoesOn()
    {
        using var log = Log.Capture();
        // Added ahead of the recorder; if the exception ended the frame, "R.frame" would be
        // missing from the journal.
        _t.Add<Thrower>();
        var after = _t.Add<Recorder>();
        _t.Step();
        Assert.Contains(log.Errors, e => e.Message.Contains("boom") && e.Context!.Contains("Thrower"));
        Assert.Contains("R.frame", Recorder.Journal);
        Assert.True(after.IsAlive);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void KeptObject_SurvivesASingleSceneLoad()
    {
        _t.Engine.Scenes.AddToBuild(new CodeSceneSource("Other", static s => SceneObject.CreateIn(s, "Fresh")));
        var kept = new SceneObject("Kept");
        kept.KeepAcrossLoads();
        var dropped = new SceneObject("Dropped");
        var other = _t.Engine.Scenes.LoadScene("Other");
        Assert.True(kept.IsAlive);
        Assert.True(kept.ActiveInHierarchy);
        Assert.False(dropped.IsAlive);
        Assert.Same(other, _t.Engine.Scenes.ActiveScene);
        // The kept object must not make the old scene count as loaded; only the new one remains.
        Assert.Equal(1, _t.Engine.Scenes.LoadedCount);
    }

    [Fact]
    public void ActiveInHierarchy_FollowsEveryParent()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        parent.SetActive(false);
        // The child's own flag is untouched by its parent. Only the combined state turns false,
        // and component searches follow that state unless told to include inactive objects.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.NotNull(parent.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void SiblingEnabledFromACreationCall_IsCreatedBeforeItIsEnabled()
    {
        var obj = new SceneObject("Pair");
        obj.SetActive(false);
        var enabler = obj.AddComponent<SiblingEnabler>();
        var later = obj.AddComponent<Recorder>();
        // Disabled beforehand, so that it is the enabler's OnCreate that switches it on, at a
        // moment when its own OnCreate has not run. The journal must still show create before
        // enable, and each just once.
        later.Enabled = false;
        enabler.Sibling = later;
        obj.SetActive(true);
        Assert.Equal(["R.create", "R.enable"], Recorder.Journal);
    }

    private sealed class SiblingEnabler : Behaviour
    {
        public Behaviour? Sibling;

        protected override void OnCreate() => Sibling!.Enabled = true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingAgainFromADisabledCall_MakesEachCallOnce(bool componentOnly)
    {
        var obj = new SceneObject("Twice");
        var r = obj.AddComponent<Recorder>();
        obj.AddComponent<DestroyOnDisable>().ComponentOnly = componentOnly;
        _t.Step();
        Recorder.Journal.Clear();
        // The OnDisable of DestroyOnDisable destroys the same target again while this call is
        // still at work, so the inner call must not repeat any step.
        EngineObject.DestroyImmediate(componentOnly ? obj.GetComponent<DestroyOnDisable>() : obj);
        // For a whole object, all components are disabled before the first one is destroyed.
        Assert.Equal(componentOnly ? ["D.disable", "D.destroy"] : ["R.disable", "D.disable", "R.destroy", "D.destroy"], Recorder.Journal);
        // The recorder dies with the object but survives when only its sibling component is
        // removed.
        Assert.Equal(!componentOnly, !r.IsAlive);
    }

    private sealed class DestroyOnDisable : Behaviour
    {
        public bool ComponentOnly;

        protected override void OnDisable()
        {
            Recorder.Journal.Add("D.disable");
            EngineObject.DestroyImmediate(ComponentOnly ? this : SceneObject);
        }

        protected override void OnDestroy() => Recorder.Journal.Add("D.destroy");
    }

    [Fact]
    public void ObjectMadeWhileItsSceneUnloads_DoesNotOutliveTheScene()
    {
        _t.Engine.Scenes.AddToBuild(new CodeSceneSource("Next", static _ => { }));
        var spawner = new SceneObject("Spawner").AddComponent<SpawnOnDestroy>();
        _t.Step();
        _t.Engine.Scenes.LoadScene("Next");
        Assert.False(spawner.IsAlive);
        // Proves that OnDestroy really made an object during the unload; without this the next
        // check would have nothing to test.
        Assert.NotNull(spawner.Spawned);
        Assert.False(spawner.Spawned!.IsAlive);
        _t.Step();
        // The leftover may have been created and enabled, but it must not take part in a frame of
        // the new scene.
        Assert.DoesNotContain("R.frame", Recorder.Journal);
    }

    private sealed class SpawnOnDestroy : Behaviour
    {
        public Recorder? Spawned;

        protected override void OnDestroy() => Spawned = new SceneObject("Leftover").AddComponent<Recorder>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ComponentRemovedInsideTheObjectsDestruction_SkipsNoSibling(bool fromDisable)
    {
        var obj = new SceneObject("Shifting");
        // The remover comes first, so taking it out of the component list during the walk could
        // shift the recorder into a place already passed.
        obj.AddComponent<SelfRemover>().FromDisable = fromDisable;
        obj.AddComponent<Recorder>();
        _t.Step();
        Recorder.Journal.Clear();
        EngineObject.Destroy(obj);
        _t.Step(2);
        // Destroy waits for the end of the first step, hence one last frame and late call. The
        // second step must add nothing.
        Assert.Equal(["R.frame", "R.late", "R.disable", "R.destroy"], Recorder.Journal);
        Assert.False(obj.IsAlive);
    }

    private sealed class SelfRemover : Behaviour
    {
        public bool FromDisable;

        protected override void OnDisable()
        {
            if (FromDisable)
                EngineObject.DestroyImmediate(this);
        }

        protected override void OnDestroy()
        {
            // Here the component asks for its own destruction while already being destroyed; the
            // nested call has to return without starting over.
            if (!FromDisable)
                EngineObject.DestroyImmediate(this);
        }
    }

    [Fact]
    public void ComponentRemovedByItsOwnCreationCall_SkipsNoSibling()
    {
        var obj = new SceneObject("Shifting");
        // Holds back creation until both components are in place, so that SetActive walks a list
        // from which the first entry removes itself.
        obj.SetActive(false);
        obj.AddComponent<RemoveOnCreate>();
        obj.AddComponent<Recorder>();
        obj.SetActive(true);
        Assert.Equal(["R.create", "R.enable"], Recorder.Journal);
    }

    private sealed class RemoveOnCreate : Behaviour
    {
        protected override void OnCreate() => EngineObject.DestroyImmediate(this);
    }
}
