/*
 * Checks camera switching and axis locking on a live camera rig that the tests step by hand. The
 * switcher tests build three cameras, change the current one and read back the priorities or
 * active flags the switch mode leaves behind. Some then run the rig for a second and ask the
 * camera system which camera wins. The lock tests compare the main camera's position with a
 * followed target. Each test class owns one rig and disposes it after the test.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Cameras;
using Brelt.Game.Tests.Gameplay;
using Quillmoor.Misc.VirtualCameras;
using Quillmoor.Misc.VirtualCameras.Switching;

namespace Brelt.Game.Tests.Effects;

public sealed class VirtualCameraSwitcherTests : IDisposable
{
    private readonly CameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns before any frame has run, so a caller can still see what the mode did at build time;
    /// the start camera takes effect on the first step.
    /// </summary>
    private static (VirtualCameraSwitcher Switcher, VirtualCamera[] Cameras) Switcher(IVirtualCameraSwitchMode mode)
    {
        var cameras = new[]
        {
            CameraRig.Virtual("A", 0, new Vector3(-5, 0, 0)),
            CameraRig.Virtual("B", 0, new Vector3(0, 0, 0)),
            CameraRig.Virtual("C", 0, new Vector3(5, 0, 0)),
        };
        var switcher = CameraRig.Build<VirtualCameraSwitcher>("Switcher", s => s
            .Set("_type", mode)
            .Set("_startCamera", cameras[0])
            .Set("_cameras", cameras.ToList()));
        return (switcher, cameras);
    }

    [Fact]
    public void ThePriorityRule_StartsAllAtTheDefault_ThenTakesAStepFromTheOldAndGivesItToTheNew()
    {
        var (switcher, c) = Switcher(new PrioritySwitchMode(10, 1));
        Assert.Equal([10, 10, 10], c.Select(x => x.Priority));
        _rig.Step();
        Assert.Equal([10, 10, 10], c.Select(x => x.Priority)); // the start camera switched to itself

        switcher.ChangeCamera(c[1]);
        // Leaving A costs it one step (10 - 1 = 9), B gains one (10 + 1 = 11), and C is not part
        // of the change.
        Assert.Equal([9, 11, 10], c.Select(x => x.Priority));
        _rig.Seconds(1f);
        Assert.Same(c[1], _rig.Brain?.ActiveVirtualCamera ?? CameraSystem.For(_rig.Host.Engine).Best());

        switcher.SetNext();
        switcher.SetNext(); // past the last camera: back to the first
        Assert.Same(c[0], switcher.Current);
        // B to C gives 9, 10, 11; C to A then gives 10, 10, 10, so a full round leaves no drift.
        Assert.Equal([10, 10, 10], c.Select(x => x.Priority));
    }

    [Fact]
    public void TheActivationRule_StartsAllInactive_ThenKeepsOnlyTheCurrentCameraActive()
    {
        var (switcher, c) = Switcher(new ActivationSwitchMode());
        Assert.All(c, x => Assert.False(x.SceneObject.ActiveSelf));
        _rig.Step();
        Assert.Equal([true, false, false], c.Select(x => x.SceneObject.ActiveSelf));

        switcher.SetNext();
        Assert.Equal([false, true, false], c.Select(x => x.SceneObject.ActiveSelf));
        switcher.SetNext();
        switcher.SetNext();
        Assert.Equal([true, false, false], c.Select(x => x.SceneObject.ActiveSelf));
        _rig.Seconds(1f);
        Assert.Same(c[0], CameraSystem.For(_rig.Host.Engine).Best());
    }

    [Fact]
    public void TheEditorReset_ChoosesThePriorityRuleAndGathersTheChildCameras_InactiveOnesIncluded()
    {
        var switcher = new SceneObject("Switcher").AddComponent<VirtualCameraSwitcher>();
        var a = CameraRig.Virtual("A", 0, Vector3.Zero);
        var b = CameraRig.Virtual("B", 0, Vector3.Zero);
        a.Transform.SetParent(switcher.Transform);
        b.Transform.SetParent(switcher.Transform);
        // Deactivated before the reset, so a search that skips inactive children would lose B.
        b.SceneObject.SetActive(false);

        switcher.Reset();

        Assert.Equal([a, b], (List<VirtualCamera>)switcher.Get("_cameras")!);
        var mode = Assert.IsType<PrioritySwitchMode>(switcher.Get("_type"));
        Assert.Equal(10, mode.Get("_defaultPriority"));
        Assert.Equal(1, mode.Get("_step"));
    }
}

public sealed class LockCameraYTests : IDisposable
{
    private readonly CameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The unlocked position is target plus offset: (3, 2, 3) + (0, 0, -10) = (3, 2, -7). A locked
    /// axis reads 5 instead, so locking y gives (3, 5, -7).
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 3f, 5f, -7f)]
    [InlineData(true, false, true, 5f, 2f, 5f)]
    [InlineData(false, false, false, 3f, 2f, -7f)]
    public void LockedAxes_TakeTheirValues_TheOthersFollowTheTarget(bool x, bool y, bool z, float ex, float ey, float ez)
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(3, 2, 3);
        var camera = CameraRig.Virtual("Locked", 10, Vector3.Zero);
        camera.Follow = target;
        camera.FollowOffset = new Vector3(0, 0, -10);
        var lockAxes = CameraRig.Build<LockCameraY>("", l => l.Set("_xLock", x).Set("_yLock", y).Set("_zLock", z), camera.SceneObject);
        _rig.Step();
        Assert.Equal(new Vector3(ex, ey, ez), _rig.Main.Transform.Position);

        // With the lock off, the camera needs time to return to the followed position, hence the
        // four seconds and the small tolerance.
        lockAxes.Enabled = false;
        _rig.Seconds(4f);
        Assert.True(Vector3.Distance(new Vector3(3, 2, -7), _rig.Main.Transform.Position) < 1e-3f);
    }
}
