/*
 * Checks how pointer presses, moves and releases turn into the start, offset and stop
 * notifications of DragInput, and how those notifications drag a joint. Each test builds a
 * JointWorld, adds the input, posts pointer events at world points and then steps the host so the
 * input can act on them. The notification tests attach a Recorder before the first press, so that
 * nothing raised is missed. The last two tests wire in a JointsHandler instead and judge the
 * result by the joint's position.
 */
using System.Numerics;
using _Brelt.Scripts.PlayerInput;
using Brelt.Engine;

namespace Brelt.Game.Tests.Gameplay;

public sealed class DragInputTests
{
    /// <summary>
    /// Compared with the whole logged message, so it has to match the text DragInput logs word for
    /// word.
    /// </summary>
    private const string Missed = "Can't get world position from game plane";

    private sealed class Recorder
    {
        public readonly List<Vector3> Starts = new();
        public readonly List<Vector3> Offsets = new();
        public int Stops;

        /// <summary>
        /// Registration happens here, so a Recorder must exist before the frame under test. It
        /// keeps the order within a list but not between starts, offsets and stops, which is why
        /// the one-frame test keeps an order list of its own.
        /// </summary>
        public Recorder(JointWorld world)
        {
            world.StartDrag.Register(Starts.Add);
            world.DragOffset.Register(Offsets.Add);
            world.StopDrag.Register(() => Stops++);
        }
    }

    [Fact]
    public void PressMoveRelease_RaisesStartWithThePlanePoint_OffsetsScaledByTravelSensitivityAndTimeScale_ThenStop()
    {
        using var world = new JointWorld();
        world.AddDragInput();
        var seen = new Recorder(world);
        Clock.TimeScale = 0.5f;
        var a = new Vector3(1f, -2f, 0f);
        var b = new Vector3(2f, -1.5f, 0f);

        world.Press(a);
        world.Host.Step();
        world.MoveTo(b);
        world.Host.Step();
        world.Host.Step();
        world.Release(b);
        world.Host.Step();

        var start = Assert.Single(seen.Starts);
        // The ray may meet the plane's near face 0.01 before z = 0. Seen from z = -10 that shifts
        // x and y by up to a thousandth, about 0.0022 for this point, which the tolerance covers.
        // Z is checked apart.
        AssertNear(a, start with { Z = 0f }, 3e-3f);
        // The plane is 0.02 thick: the ray hits its near face.
        Assert.Equal(-0.01f, start.Z, 4);
        // Four frames ran, but the press frame and the release frame add no offset; only the two
        // between them do.
        Assert.Equal(2, seen.Offsets.Count);
        // The travel is (1, 0.5, 0). Where sensitivity times nominal frame time is 1, half speed
        // makes the offset (0.5, 0.25, 0).
        var expected = (b - a) * (SettingsOverride.Sensitivity * DragInput.NominalFrameTime * 0.5f);
        AssertNear(expected, seen.Offsets[0], 1e-3f);
        // A held frame without travel still raises its offset, exactly zero.
        Assert.Equal(Vector3.Zero, seen.Offsets[1]);
        Assert.Equal(1, seen.Stops);
    }

    [Fact]
    public void PressOutsideTheGamePlane_LogsTheError_AndRaisesNoDragStart()
    {
        // A plane of size 2 reaches 1 unit from the centre on x and y, so the press at (5, 5, 0)
        // misses it.
        using var world = new JointWorld(planeSize: 2f);
        world.AddDragInput();
        var seen = new Recorder(world);
        using var log = Log.Capture();

        world.Press(new Vector3(5f, 5f, 0f));
        world.Host.Step();

        Assert.Equal(Missed, Assert.Single(log.Errors).Message);
        Assert.Empty(seen.Starts);
        Assert.Empty(seen.Offsets);
    }

    [Fact]
    public void HeldFrameOffThePlane_RaisesNoOffset_AndKeepsThePreviousPosition()
    {
        using var world = new JointWorld(planeSize: 2f);
        world.AddDragInput();
        var seen = new Recorder(world);
        var a = new Vector3(0.2f, 0.1f, 0f);
        var b = new Vector3(0.6f, -0.3f, 0f);
        world.Press(a);
        world.Host.Step();
        // Capture begins after the good press, so the single error expected below can only come
        // from the held frame.
        using var log = Log.Capture();

        world.MoveTo(new Vector3(5f, 0f, 0f));
        world.Host.Step();
        Assert.Equal(Missed, Assert.Single(log.Errors).Message);
        Assert.Empty(seen.Offsets);

        // Back on the plane, the travel is measured from the last point that hit it.
        world.MoveTo(b);
        world.Host.Step();
        var offset = Assert.Single(seen.Offsets);
        // The travel is b - a = (0.4, -0.4, 0). Had the miss at x = 5 replaced the stored
        // position, x would come out negative.
        AssertNear((b - a) * (SettingsOverride.Sensitivity * DragInput.NominalFrameTime), offset, 1e-3f);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_StartsAndEndsTheDrag()
    {
        using var world = new JointWorld();
        world.AddDragInput();
        var seen = new Recorder(world);
        var order = new List<string>();
        world.StartDrag.Register(_ => order.Add("start"));
        world.StopDrag.Register(() => order.Add("stop"));

        world.Press(Vector3.Zero);
        world.Release(Vector3.Zero);
        world.Host.RunFrames(3);
        world.Press(Vector3.Zero);
        world.Host.Step();
        world.Release(Vector3.Zero);
        // Posted without a step after the release, so both events wait for the same frame.
        world.Press(Vector3.One);
        world.Host.RunFrames(3);

        // The tap; then a touch whose release and the next press share a frame: its stop comes first.
        Assert.Equal(["start", "stop", "start", "stop", "start"], order);
        // The tap and the press frames add none. Of the last three frames, the first handles the
        // stop and the new start, and the other two hold the finger still.
        Assert.Equal(2, seen.Offsets.Count);
    }

    [Fact]
    public void Disabled_DoesNothing()
    {
        using var world = new JointWorld();
        var input = world.AddDragInput();
        var seen = new Recorder(world);

        // Switched off before the press, so this covers a touch that begins while disabled, not a
        // drag that is cut short.
        input.SetEnable(false);
        world.Press(Vector3.Zero);
        world.Host.Step();
        world.MoveTo(Vector3.One);
        world.Host.Step();

        Assert.False(input.Enabled);
        Assert.Empty(seen.Starts);
        Assert.Empty(seen.Offsets);
    }

    [Fact]
    public void DraggingThroughTheHandler_MovesThePickedJointWithTheFinger()
    {
        using var world = new JointWorld();
        var joint = world.AddJoint("J", Vector3.Zero, null, Vector3.Zero);
        // Passing the handler registers its StartMoving, SetOffset and StopMoving with the
        // notifications; without that link the joint would stay where it is.
        world.AddDragInput(world.AddHandler(joint));

        world.Press(Vector3.Zero);
        world.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            world.MoveTo(new Vector3(0.1f * i, 0f, 0f));
            world.Host.Step();
        }

        // Sensitivity 60 at 60 frames per second and normal speed: one to one.
        AssertNear(new Vector3(1f, 0f, 0f), joint.Transform.Position, 2e-3f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(50)]
    [InlineData(40)]
    [InlineData(30)]
    public void TheSameFingerTravel_GivesTheSameHandTravel_AtAnyFrameRate(int framesPerSecond)
    {
        using var world = new JointWorld(frameTime: 1f / framesPerSecond);
        var joint = world.AddJoint("J", Vector3.Zero, null, Vector3.Zero);
        world.AddDragInput(world.AddHandler(joint));
        var travel = new Vector3(1.2f, -0.6f, 0f);

        world.Press(Vector3.Zero);
        world.Host.Step();
        // The same travel in the same half second of play, in as many frames as the rate gives.
        var frames = framesPerSecond / 2;
        // At 60 frames per second this makes 30 moves of (0.04, -0.02, 0), at 30 it makes 15 moves
        // of (0.08, -0.04, 0). Scaling by the real frame time instead of the nominal one would
        // double the hand's path at 30.
        for (var i = 1; i <= frames; i++)
        {
            world.MoveTo(travel * ((float)i / frames));
            world.Host.Step();
        }

        // Sensitivity 60 at normal speed: the hand stays under the finger.
        AssertNear(travel, joint.Transform.Position, 2e-3f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
