/*
 * Exercises picking, limiting, dragging and release by calling the joints handler directly,
 * without pointer input. Each test builds its own headless world, places joints whose stretch is
 * their distance to an anchor, and calls StartMoving before SetOffset, because an offset acts on
 * the joint picked there. The picked joint is checked straight after SetOffset, while checks on
 * following children step a frame first. StopMoving then starts a glide home that needs further
 * frames. Theories take their numbers from the data table above them, and each world is disposed
 * at the end of its test, settings override included.
 */
using System.Numerics;
using _Brelt.Scripts.Joints;
using Brelt.Engine;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>Joint limit 2 and a reset of 0.5 s of scaled time (<see cref="SettingsOverride"/>).</summary>
public sealed class JointsHandlerTests
{
    private static readonly Vector3 X = Vector3.UnitX;

    /// <summary>
    /// The distance from touch to joint decides. With joints at 0 and 3, a touch at 2 is 2 and 1
    /// away, so index 1 is expected. In the last row the distances are 5, 1 and 1: the tie is
    /// between indices 1 and 2, and 1 wins.
    /// </summary>
    public static TheoryData<float[], float, int> PickCases => new()
    {
        // x of each joint, x of the touch, joint expected
        { [0f, 3f], 2f, 1 },
        { [0f, 3f], 1f, 0 },
        { [-1f, 1f], 0f, 0 },        // a tie goes to the earlier joint
        { [1f, -1f], 0f, 0 },
        { [5f, -1f, 1f], 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(PickCases))]
    public void StartMoving_PicksTheNearestJoint_TiesToTheEarlier_AndRaisesItsObject(float[] xs, float touch, int expected)
    {
        using var world = new JointWorld();
        var joints = new Joint[xs.Length];
        // Each joint stands on its own anchor, so no stretch plays a part in the pick.
        for (var i = 0; i < xs.Length; i++)
            joints[i] = world.AddJoint("J" + i, new Vector3(xs[i], 0f, 0f), null, new Vector3(xs[i], 0f, 0f));
        var handler = world.AddHandler(joints);
        var selected = new List<SceneObject>();
        world.Selected.Register(selected.Add);

        handler.StartMoving(new Vector3(touch, 0f, 0f));

        Assert.Same(joints[expected], handler.CurrentJoint);
        // Comparing the whole list checks the count too: a second raise for the same pick would
        // fail here.
        Assert.Equal([joints[expected].SceneObject], selected);
    }

    /// <summary>
    /// AddHandler called without arguments passes an empty array, not null, so the failure is an
    /// index error from reading a first joint that isn't there. It comes before the current joint
    /// is set and before the notification is raised.
    /// </summary>
    [Fact]
    public void StartMoving_WithNoJoints_IsAnIndexError_AndSelectsNothing()
    {
        using var world = new JointWorld();
        var handler = world.AddHandler();
        var selected = 0;
        world.Selected.Register(_ => selected++);

        Assert.Throws<IndexOutOfRangeException>(() => handler.StartMoving(Vector3.Zero));
        Assert.Null(handler.CurrentJoint);
        Assert.Equal(0, selected);
    }

    /// <summary>
    /// The parents form a chain of forearm, hand and finger. The handler holds the three of them,
    /// so the finger stays put because following goes one level deep, not because the handler
    /// doesn't know it.
    /// </summary>
    [Fact]
    public void DirectChildrenFollowThePickedJoint_GrandchildrenDoNot()
    {
        using var world = new JointWorld();
        var forearm = world.AddJoint("Forearm", Vector3.Zero, null, Vector3.Zero);
        var hand = world.AddJoint("Hand", new Vector3(1f, 1f, 0f), forearm, new Vector3(1f, 1f, 0f));
        var finger = world.AddJoint("Finger", new Vector3(1f, 2f, 0f), hand, new Vector3(1f, 2f, 0f));
        var handler = world.AddHandler(forearm, hand, finger);

        handler.StartMoving(Vector3.Zero);
        // The offset is about 0.56 long and the joints start on their anchors, well under the
        // limit of 2, so no clamping changes the numbers. Its parts are exact in binary, which
        // allows exact comparison below.
        handler.SetOffset(new Vector3(0.5f, -0.25f, 0f));
        // The children are checked only after a frame has run, since following is part of the
        // frame and not something to expect from SetOffset alone.
        world.Host.Step();

        Assert.Equal(new Vector3(0.5f, -0.25f, 0f), forearm.Transform.Position);
        Assert.Equal(new Vector3(1.5f, 0.75f, 0f), hand.Transform.Position);
        Assert.Equal(new Vector3(1f, 2f, 0f), finger.Transform.Position);
    }

    public static TheoryData<float[], int, int> LimitingCases => new()
    {
        // stretch (along x) of joints 0, 1, 2; the picked joint; the limiting joint expected (-1: none)
        { [0f, 1.9f, 0.5f], 2, -1 },
        { [0f, 2f, 0.5f], 2, 1 },       // exactly at the limit counts
        { [0f, 1.999f, 3f], 0, 2 },
        { [2.5f, 3f, 0f], 2, 1 },        // the most stretched wins
        { [3f, 3f, 0f], 2, 0 },          // a tie keeps the earlier joint
        { [3f, 0f, 0f], 0, 0 },          // the picked joint itself may limit
        { [0f, 9f, 0f], 0, -1 },         // joint 1 is the picked joint's child: never limiting
        { [0f, 9f, 0f], 2, 1 },          // the same stretch limits when another joint is picked
        { [0f, 9f, 2.5f], 0, 2 },
    };

    [Theory]
    [MemberData(nameof(LimitingCases))]
    public void TryFindJointConstraint_TakesTheMostStretchedAtOrBeyondTheLimit_SkippingThePickedJointsChildren(
        float[] stretch, int picked, int expected)
    {
        using var world = new JointWorld();
        // Joint 1 is a child of joint 0; each joint sits at x = 10 i + stretch, its anchor at x = 10 i.
        var j0 = world.AddJoint("J0", new Vector3(stretch[0], 0f, 0f), null, Vector3.Zero);
        // Anchors 10 apart keep the joints distinct even at the largest stretch: with 9, joint 1
        // stands at 19 and joint 2 at 20.
        var j1 = world.AddJoint("J1", new Vector3(10f + stretch[1], 0f, 0f), j0, new Vector3(10f, 0f, 0f));
        var j2 = world.AddJoint("J2", new Vector3(20f + stretch[2], 0f, 0f), null, new Vector3(20f, 0f, 0f));
        var joints = new[] { j0, j1, j2 };
        var handler = world.AddHandler(joints);
        // Touching a joint at its own position gives distance 0, which makes it the picked one
        // whatever the stretches are.
        handler.StartMoving(joints[picked].Transform.Position);

        var found = handler.TryFindJointConstraint(out var limiting, out var direction);

        if (expected < 0)
        {
            Assert.False(found);
            Assert.Null(limiting);
            return;
        }
        Assert.True(found);
        Assert.Same(joints[expected], limiting);
        // The direction runs from the anchor to the joint: at 12 with the anchor at 10 it is (2,
        // 0, 0). The stretches expected here are exact floats, so adding and subtracting 10 or 20
        // loses nothing.
        Assert.Equal(new Vector3(stretch[expected], 0f, 0f), direction);
    }

    /// <summary>
    /// The result is joint position minus farthest anchor. For Far the distances are 1, 3 and 2, so
    /// the anchor at z = -3 gives (0, 0, 3). For Tie both are 2, and the first anchor gives (-2, 0,
    /// 0). For Home both are 0, which gives the zero vector and no error.
    /// </summary>
    [Fact]
    public void GetLongestDirection_PointsFromTheFarthestAnchor_TiesKeepTheEarlier_AllAxesCount()
    {
        using var world = new JointWorld();
        var far = world.AddJoint("Far", Vector3.Zero, null, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, -3f), new Vector3(0f, 2f, 0f));
        var tie = world.AddJoint("Tie", Vector3.Zero, null, new Vector3(2f, 0f, 0f), new Vector3(0f, -2f, 0f));
        var home = world.AddJoint("Home", new Vector3(4f, 4f, 0f), null, new Vector3(4f, 4f, 0f), new Vector3(4f, 4f, 0f));

        Assert.Equal(new Vector3(0f, 0f, 3f), far.GetLongestDirection());
        Assert.Equal(3f, far.GetDistanceToTargets());
        Assert.Equal(new Vector3(-2f, 0f, 0f), tie.GetLongestDirection());
        Assert.Equal(Vector3.Zero, home.GetLongestDirection());
    }

    /// <summary>
    /// A joint needs at least one anchor. With no points given, its target array is empty, and
    /// reading the first one throws.
    /// </summary>
    [Fact]
    public void GetLongestDirection_WithoutAnchors_IsAnError()
    {
        using var world = new JointWorld();
        var bare = world.AddJoint("Bare", Vector3.Zero, null);

        Assert.Throws<IndexOutOfRangeException>(() => bare.GetLongestDirection());
    }

    /// <summary>
    /// The joint starts 1 away from its anchor, under the limit of 2, so the offset is added whole,
    /// z included. The first case ends at exactly 2 and is still a free move.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-0.5f, 0.75f, 0.25f)]
    [InlineData(0f, 0f, -1f)]
    public void SetOffset_WithNoJointAtTheLimit_MovesThePickedJointFreelyInAllAxes(float x, float y, float z)
    {
        using var world = new JointWorld();
        var joint = world.AddJoint("J", new Vector3(1f, 0f, 0f), null, Vector3.Zero);
        var handler = world.AddHandler(joint);
        // The touch is 1 away from the joint, yet the expected position is the joint's own
        // position plus the offset: the joint doesn't jump to the touch.
        handler.StartMoving(Vector3.Zero);
        var offset = new Vector3(x, y, z);

        handler.SetOffset(offset);

        Assert.Equal(new Vector3(1f, 0f, 0f) + offset, joint.Transform.Position);
        Assert.Equal(offset, handler.CurrentOffset);
    }

    /// <summary>
    /// The stretch before the move decides whether the limit applies, which is why 1.999 may end at
    /// 2.999. For a clamped move, s is the stretch without z, C = position + s and N = position +
    /// offset. Moving away from (3, 0, 0) gives C = (6, 0, 0) and N = (4, 0, 0); the point 3 from C
    /// toward N is (3, 0, 0), where the joint already stands.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> PickedLimitingCases => new()
    {
        // the picked joint at (3, 0, 0), its anchor at the origin, the limit 2
        { "toward the anchor: applied unchanged", new Vector3(3f, 0f, 0f), -X, new Vector3(2f, 0f, 0f) },
        { "away: clamped where it stands", new Vector3(3f, 0f, 0f), X, new Vector3(3f, 0f, 0f) },
        // s = (3, 0, 0) (z dropped), r = 3, C = (6, 0, 4), N = (3, 1, 4): C + 3 (N - C) / |N - C|
        { "sideways with depth: clamped around C", new Vector3(3f, 0f, 4f), Vector3.UnitY,
            new Vector3(6f - 9f / MathF.Sqrt(10f), 3f / MathF.Sqrt(10f), 4f) },
        { "exactly at the limit, away: clamped", new Vector3(2f, 0f, 0f), X, new Vector3(2f, 0f, 0f) },
        { "just under the limit, away: free", new Vector3(1.999f, 0f, 0f), X, new Vector3(2.999f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(PickedLimitingCases))]
    public void SetOffset_WhenThePickedJointItselfLimits(string name, Vector3 start, Vector3 offset, Vector3 expected)
    {
        // The name labels the case in the test output and plays no part in the move; the assert
        // gives the parameter a use.
        Assert.NotNull(name);
        using var world = new JointWorld();
        var joint = world.AddJoint("J", start, null, Vector3.Zero);
        var handler = world.AddHandler(joint);
        handler.StartMoving(start);

        handler.SetOffset(offset);

        AssertNear(expected, joint.Transform.Position);
    }

    /// <summary>
    /// C is the picked joint's position plus the other joint's stretch: (0, 5, 0) + (3, 0, 0) = (3,
    /// 5, 0). A target closer to C than 3 is kept, as (1, 5, 0) is at distance 2. Any other is
    /// pulled back to distance 3, so (0, 6, 0) becomes about (0.154, 5.949, 0).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> OtherLimitingCases => new()
    {
        // another joint is stretched by s = (3, 0, 0), r = 3; the picked joint stands at (0, 5, 0)
        { "relaxes: |s - offset| < r, applied unchanged", X, new Vector3(1f, 5f, 0f) },
        // |s + X| = 4: C = (3, 5, 0), N = (-1, 5, 0), u = -X: C - 3 X
        { "stretches further: clamped", -X, new Vector3(0f, 5f, 0f) },
        // |s - Y| = sqrt(10) >= 3: C = (3, 5, 0), N = (0, 6, 0)
        { "sideways: clamped", Vector3.UnitY, new Vector3(3f - 9f / MathF.Sqrt(10f), 5f + 3f / MathF.Sqrt(10f), 0f) },
    };

    [Theory]
    [MemberData(nameof(OtherLimitingCases))]
    public void SetOffset_WhenAnotherJointLimits(string name, Vector3 offset, Vector3 expected)
    {
        Assert.NotNull(name);
        using var world = new JointWorld();
        // The picked joint rests on its anchor with stretch 0, so only the other joint, stretched
        // by 3, can limit the move.
        var picked = world.AddJoint("Picked", new Vector3(0f, 5f, 0f), null, new Vector3(0f, 5f, 0f));
        var stretched = world.AddJoint("Stretched", new Vector3(13f, 0f, 0f), null, new Vector3(10f, 0f, 0f));
        var handler = world.AddHandler(picked, stretched);
        handler.StartMoving(new Vector3(0f, 5f, 0f));

        handler.SetOffset(offset);

        AssertNear(expected, picked.Transform.Position);
        // The limiting joint holds the picked one back but isn't moved itself.
        Assert.Equal(new Vector3(13f, 0f, 0f), stretched.Transform.Position);
    }

    [Fact]
    public void StretchingByOffsets_StopsAtTheLimit()
    {
        using var world = new JointWorld();
        var joint = world.AddJoint("J", Vector3.Zero, null, Vector3.Zero);
        var handler = world.AddHandler(joint);
        handler.StartMoving(Vector3.Zero);

        // Without a limit, a hundred pulls of 0.1 would carry the joint to 10.
        for (var i = 0; i < 100; i++)
            handler.SetOffset(new Vector3(0.1f, 0f, 0f));

        // Free moves until the stretch reaches the limit; from then on every pull away is clamped.
        Assert.InRange(joint.Transform.Position.X, SettingsOverride.JointDistanceMax, SettingsOverride.JointDistanceMax + 0.1001f);
        // The last free move can start just under 2 and so end just under 2.1; the extra 0.0001
        // covers rounding. Checking the distance as well as x would reveal a drift in y or z.
        Assert.True(joint.GetDistanceToTargets() < SettingsOverride.JointDistanceMax + 0.1001f);
    }

    [Fact]
    public void Release_ReturnsThePickedJointAndItsChildrenToTheirFirstAnchors_WithZ0_AfterTheResetOfScaledTime()
    {
        using var world = new JointWorld();
        // The first anchor is home, and its z of 2 shows that the glide ends at z = 0 instead. The
        // second anchor is 5 away, so the forearm is already over the limit and the offset below
        // is subject to clamping.
        var forearm = world.AddJoint("Forearm", Vector3.Zero, null, new Vector3(-1f, 0.5f, 2f), new Vector3(0f, -5f, 0f));
        var hand = world.AddJoint("Hand", new Vector3(1f, 0f, 0f), forearm, new Vector3(1.5f, 0.5f, -1f));
        var other = world.AddJoint("Other", new Vector3(5f, 5f, 1f), null, new Vector3(6f, 6f, 0f));
        var handler = world.AddHandler(forearm, hand, other);
        handler.StartMoving(Vector3.Zero);
        handler.SetOffset(new Vector3(0.5f, 0.5f, 0.5f));
        world.Host.Step();
        Clock.TimeScale = 0.5f;

        handler.StopMoving();
        Assert.Equal(Vector3.Zero, handler.CurrentOffset);
        // The start is read, not computed, because the limit may have altered the drag.
        var start = forearm.Transform.Position;
        var end = new Vector3(-1f, 0.5f, 0f);
        // 30 frames are 0.5 s of real time, or 0.25 s at half speed, which is half of the 0.5 s
        // reset.
        world.Host.RunFrames(30); // a quarter second of scaled time: halfway
        AssertNear(Vector3.Lerp(start, end, 0.5f), forearm.Transform.Position, 1e-4f);
        var frames = 30 + world.Host.RunUntil(() => forearm.Transform.Position == end, 40);

        // 0.5 s of scaled time at half speed is one real second.
        Assert.InRange(frames, 60, 61);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), hand.Transform.Position);
        // The other joint is neither picked nor a child of the picked one, so it stays where it
        // is, away from its anchor and with its z of 1.
        Assert.Equal(new Vector3(5f, 5f, 1f), other.Transform.Position);
        // Releasing keeps the current joint set; only the offset is cleared, and that happens
        // within StopMoving.
        Assert.Same(forearm, handler.CurrentJoint);

        // The children no longer follow once released.
        forearm.Transform.Position += X;
        world.Host.Step();
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), hand.Transform.Position);
    }

    [Fact]
    public void GrabbingAgainDuringTheGlideHome_TheDragTakesOverFromWhereTheJointsAre()
    {
        using var world = new JointWorld();
        var forearm = world.AddJoint("Forearm", Vector3.Zero, null, Vector3.Zero);
        var hand = world.AddJoint("Hand", new Vector3(1f, 0f, 0f), forearm, new Vector3(1f, 0f, 0f));
        var handler = world.AddHandler(forearm, hand);
        handler.StartMoving(Vector3.Zero);
        // The forearm ends about 1.41 from its anchor. Even from there, five later steps of 0.1
        // reach at most 1.91, so the second drag is never clamped.
        handler.SetOffset(new Vector3(1f, 1f, 0f));
        world.Host.Step();
        handler.StopMoving();
        // Ten frames are a sixth of a second, a third of the 0.5 s reset, so the glide is still
        // running when the joint is grabbed again.
        world.Host.RunFrames(10);
        var forearmAt = forearm.Transform.Position;
        var handAt = hand.Transform.Position;
        Assert.NotEqual(Vector3.Zero, forearmAt);

        handler.StartMoving(forearmAt);
        var step = new Vector3(0.1f, 0f, 0f);
        for (var i = 0; i < 5; i++)
        {
            handler.SetOffset(step);
            world.Host.Step();
        }

        // A glide still running would pull both joints toward home between the steps, and these
        // sums would not hold.
        AssertNear(forearmAt + 5f * step, forearm.Transform.Position);
        AssertNear(handAt + 5f * step, hand.Transform.Position);
    }

    /// <summary>
    /// The tolerance is a distance in world units, small enough to forgive only rounding from
    /// square roots and repeated sums.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
