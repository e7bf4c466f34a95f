/*
 * Checks how a Transform derives world poses through its parent, how it answers values it will not
 * hold, and how the MathX rotation helpers convert. The tests build small parent and child trees
 * within a TestScene that lives for one test case, write a pose on one node and read the effect
 * there or on the other. Computed positions are compared through Near and rotations by the angle
 * between them, because float maths rarely lands on exact values. Bad poses surface as logged
 * errors, which a log capture counts, while parenting to a descendant throws.
 */
using System.Numerics;

namespace Brelt.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The distance must be strictly below the tolerance, so a NaN in either vector fails too,
    /// because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_KeepingWorldPose_LeavesPositionRotationAndScaleInPlace()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(3, -2, 1);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child").Transform;
        child.Position = new Vector3(1, 1, 1);
        child.EulerAngles = new Vector3(0, 0, 30);

        // The local pose has to be rewritten for the world pose to stay. The offset (-2, 3, 0),
        // turned back by 90 degrees of yaw and halved by the parent's scale, becomes the local
        // position (0, 1.5, -1), and the local scale becomes 0.5.
        child.SetParent(parent, keepWorldPose: true);

        Near(new Vector3(1, 1, 1), child.Position);
        Assert.True(MathX.Angle(MathX.FromEuler(0, 0, 30), child.Rotation) < 0.01f);
        Near(Vector3.One, child.LossyScale);

        // Detaching without keeping the world pose leaves the local values alone, so the child
        // jumps to the place its local position names, now read as a world position.
        child.SetParent(null, keepWorldPose: false);
        Assert.Equal(child.LocalPosition, child.Position);
    }

    public static TheoryData<string, float> BadWrites()
    {
        // Crosses 7 kinds of write with 4 values, giving 28 cases. The value -1.5e6 is finite, so
        // a check for NaN and infinity alone would let it through as a coordinate.
        var data = new TheoryData<string, float>();
        foreach (var write in new[] { "Position", "LocalPosition", "LocalScale", "Rotation", "LocalEulerAngles", "SetLocalPositionAndRotation", "SetParent under a flat parent" })
            foreach (var value in new[] { float.NaN, float.PositiveInfinity, 3e38f, -1.5e6f })
                data.Add(write, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadWrites))]
    public void A_non_finite_or_absurd_pose_is_refused_with_one_error_and_the_old_pose_kept(string write, float value)
    {
        var parent = new SceneObject("Parent").Transform;
        var t = new SceneObject("Mover").Transform;
        t.SetParent(parent, keepWorldPose: false);
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        t.LocalScale = new Vector3(2f);
        // Version is captured with the pose so the test can tell a write that was refused outright
        // from one that stored the same values again.
        var before = (t.LocalPosition, t.LocalRotation, t.LocalScale, t.Version);
        var bad = new Vector3(0f, value, 0f);
        // Euler degrees that large still make a rotation, and so does a large but finite quaternion.
        var rotationIsFine = (write == "LocalEulerAngles" && value is 3e38f or -1.5e6f) || (write == "Rotation" && value == -1.5e6f);
        // This case is set apart because it detaches and rewrites the transform on the way, so the
        // pose in before no longer applies to it.
        var reparent = write == "SetParent under a flat parent";
        using var log = Log.Capture();

        for (var i = 0; i < (reparent ? 1 : 3); i++) // a tween or routine writing the same bad value every frame
        {
            switch (write)
            {
                case "Position": t.Position = bad; break;
                case "LocalPosition": t.LocalPosition = bad; break;
                case "LocalScale": t.LocalScale = bad; break;
                case "Rotation": t.Rotation = new Quaternion(0f, value, 0f, 1f); break;
                case "LocalEulerAngles": t.LocalEulerAngles = bad; break;
                case "SetLocalPositionAndRotation": t.SetLocalPositionAndRotation(bad, before.LocalRotation); break;
                // The parent's y scale is 1 / |value|. For -1.5e6 that is about 6.7e-7, so keeping
                // a world y of 2 would take a local y near 3,000,000. NaN and infinity give no
                // positive finite result and fall back to a scale of 0, which cannot be divided
                // out at all.
                default:
                    // The world pose cannot be kept under a parent scaled along y by almost nothing.
                    parent.LocalScale = new Vector3(1f, 1f / MathF.Abs(value) is var s && float.IsFinite(s) && s > 0f ? s : 0f, 1f);
                    // Detaching first lets the next two writes set a plain world pose, so that the
                    // final SetParent is the step that must convert it.
                    t.SetParent(null, keepWorldPose: false);
                    t.LocalPosition = new Vector3(0f, 2f, 0f);
                    t.LocalScale = new Vector3(2f);
                    t.SetParent(parent, keepWorldPose: true);
                    break;
            }
        }

        if (rotationIsFine)
        {
            Assert.Empty(log.Errors);
            return;
        }
        // One error per refused part (the reparent may refuse both the kept position and scale).
        var errors = log.Errors.ToList();
        // Three identical bad writes must still give one error, so a value written every frame
        // does not flood the log.
        Assert.InRange(errors.Count, 1, reparent ? 2 : 1);
        Assert.All(errors, e => Assert.Contains("'Mover' refused the ", e.Message));
        if (!reparent)
        {
            Assert.Equal((before.LocalPosition, before.LocalRotation, before.LocalScale), (t.LocalPosition, t.LocalRotation, t.LocalScale));
            if (write != "SetLocalPositionAndRotation") // there the good rotation is taken
                Assert.Equal(before.Version, t.Version);
        }
        // Besides the limit, this rules out NaN in y, since NaN <= MaxCoordinate is false. It
        // covers the reparent case too, where the old pose is not compared.
        Assert.True(MathF.Abs(t.Position.Y) <= Transform.MaxCoordinate && MathF.Abs(t.LocalScale.Y) <= Transform.MaxCoordinate, $"{t.Position} {t.LocalScale}");

        // A good write is taken again, and a later bad one is reported again.
        t.SetLocalPositionAndRotation(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        t.LocalScale = Vector3.One;
        Assert.Equal((new Vector3(5f, 0f, 0f), Vector3.One), (t.LocalPosition, t.LocalScale));
        t.LocalScale = new Vector3(float.NaN);
        // The errors list is a copy taken before the good writes, so its count is the old total.
        // The single extra error shows that a good write makes the transform report again.
        Assert.Equal(errors.Count + 1, log.Errors.Count());
    }

    [Fact]
    public void ZeroRotation_CountsAsNoRotation_InsteadOfPoisoningTheTree()
    {
        var parent = new SceneObject("Parent").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 2);
        // A default Quaternion is (0, 0, 0, 0), not the identity. It has no length to normalize
        // by, so using it as it stands could spread NaN or collapsed positions to the children.
        parent.Rotation = default;
        child.Rotation = default;
        Assert.Equal(Quaternion.Identity, parent.Rotation);
        Near(new Vector3(0, 0, 2), child.Position);
        Near(Vector3.UnitZ, child.Forward);
        // Instantiate takes a rotation of its own, so the zero quaternion is checked on that path
        // as well.
        var copy = SceneObject.Instantiate(child.SceneObject, Vector3.One, default);
        Near(Vector3.UnitZ, copy.Transform.Forward);
    }

    [Fact]
    public void ChildFollowsParent_AndConvertsPointsBothWays()
    {
        var parent = new SceneObject("Parent").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // The parent moved after the child's local position was set, so the world position must
        // follow later changes. A yaw of 90 degrees carries +z onto +x, hence (1, 0, 0) + (2, 0,
        // 0) = (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 300)]
    [InlineData(10, 200, 35)]
    [InlineData(80, 10, 5)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        // The rotations are compared rather than the angles, because different angles can name the
        // same rotation: 300 degrees may come back as -60.
        var back = MathX.FromEuler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void LookRotation_MapsForwardToTheDirection_WithWorldUp_AndZeroGivesIdentity()
    {
        // The direction is not of unit length, so the helper has to cope with that. It is level,
        // which is why world up can stay exactly up in the result.
        var q = MathX.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void SetParent_RefusesADescendant()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.SetParent(a);
        // Node b already hangs under a, so accepting this would close a loop in which neither node
        // has a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
