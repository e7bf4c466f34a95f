/*
 * Checks the manager that switches between virtual cameras and hands follow and look-at targets to
 * the active one. The camera rig supplies the main camera and the frames; a step has to run before
 * the active camera is read, because the brain chooses it during a frame. The tests cover a second
 * manager, a switch by priority, an active camera of a kind the manager does not handle, and calls
 * made with no active camera.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Cameras;

namespace Brelt.Game.Tests.Effects;

public sealed class CameraManagerTests : IDisposable
{
    /// <summary>
    /// Built without a brain, so the one found on the main camera in the first test comes from the
    /// manager.
    /// </summary>
    private readonly CameraRig _rig = new(withBrain: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ASecondManager_RemovesItsObject_TheFirstStaysAndOwnsTheOneBrain()
    {
        var first = new SceneObject("Cameras").AddComponent<CameraManager>();
        var second = new SceneObject("More cameras").AddComponent<CameraManager>();
        _rig.Step();

        Assert.Same(first, CameraManager.Instance);
        Assert.False(EngineObject.Exists(second));
        Assert.Same(_rig.Brain, first.Brain);
        Assert.Single(_rig.Main.SceneObject.Components, c => c is CameraBrain);
        Assert.Empty(first.Cameras);

        EngineObject.Destroy(first.SceneObject);
        _rig.Step();
        // The static instance has to be cleared with its owner, or the next manager would take
        // itself for a second one and remove its object.
        Assert.Null(CameraManager.Instance);
    }

    [Fact]
    public void SwitchCamera_GivesTheNewCameraTheActivePriority_AndLowersTheOldOneByOne()
    {
        var manager = new SceneObject("Cameras").AddComponent<CameraManager>();
        var old = CameraRig.Virtual("Old", 10, Vector3.Zero);
        var next = CameraRig.Virtual("Next", 3, new Vector3(0, 0, -5));
        manager.AddCamera(old);
        manager.AddCamera(old);
        _rig.Step();
        Assert.Same(old, manager.GetActiveCamera());

        // The new camera takes over the active priority of 10 in place of its own 3, and the old
        // one drops to 9, which leaves a single highest priority.
        manager.SwitchCamera(next);
        Assert.Equal(10, next.Priority);
        Assert.Equal(9, old.Priority);
        Assert.Same(next, manager.GetActiveCamera());
        // Gives the blend time to end; the view then has to stand exactly at the new camera.
        _rig.Seconds(1f);
        Assert.Equal(new Vector3(0, 0, -5), _rig.Main.Transform.Position);

        var target = new SceneObject("Target").Transform;
        manager.SetFollowTarget(target);
        manager.SetLookAtTarget(target);
        Assert.Same(target, next.Follow);
        Assert.Same(target, next.LookAt);
        Assert.Null(old.Follow);
        // The old camera was added twice but is listed once, and switching to a camera does not
        // add it to the list.
        Assert.Single(manager.Cameras);
    }

    /// <summary>A virtual camera of another kind than the plain one (as a group or a state-driven camera would be).</summary>
    private sealed class OtherKindCamera : VirtualCameraBase
    {
        protected internal override void UpdateState(float deltaTime) => State = CameraState.At(Transform.Position, Transform.Rotation, 60f);
    }

    [Fact]
    public void AnActiveCameraOfAnotherKind_IsNoActiveCameraForTheManager_YetDrivesTheView()
    {
        var manager = new SceneObject("Cameras").AddComponent<CameraManager>();
        CameraRig.Virtual("Plain", 10, Vector3.Zero);
        var other = new SceneObject("Other").AddComponent<OtherKindCamera>();
        // Beats the plain camera's 10, so the brain picks this one. The manager reports no active
        // camera for it, and setting a target then fails on the null.
        other.Priority = 20;
        other.Transform.Position = new Vector3(0, 3, -8);
        _rig.Step();

        Assert.Same(other, manager.Brain!.ActiveVirtualCamera);
        Assert.Null(manager.GetActiveCamera());
        Assert.Equal(new Vector3(0, 3, -8), _rig.Main.Transform.Position);
        Assert.Throws<NullReferenceException>(() => manager.SetFollowTarget(other.Transform));
    }

    public static TheoryData<string> Operations => new() { "follow", "look at", "switch" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void ChangingTheActiveCamera_WithNoneActive_IsAnError(string operation)
    {
        var manager = new SceneObject("Cameras").AddComponent<CameraManager>();
        var off = CameraRig.Virtual("Off", 10, Vector3.Zero);
        // This is the scene's one virtual camera, so disabling it leaves the brain nothing to
        // choose.
        off.Enabled = false;
        _rig.Step();
        Assert.Null(manager.GetActiveCamera());

        // Wrapped in a delegate so that the call happens inside Assert.Throws.
        Action call = operation switch
        {
            "follow" => () => manager.SetFollowTarget(off.Transform),
            "look at" => () => manager.SetLookAtTarget(off.Transform),
            _ => () => manager.SwitchCamera(off),
        };
        Assert.Throws<NullReferenceException>(call);
    }
}
