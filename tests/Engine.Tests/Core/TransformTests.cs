/*
 * Checks how transforms combine down a parent-child tree, and how MathX turns Euler angles and
 * directions into quaternions. xUnit builds a fresh instance for each case, so a TestScene exists
 * before the test body creates its objects and is disposed after it. The tree tests set a pose on
 * one transform and read what follows on the other, mostly within a tolerance because rotations
 * add rounding error.
 */
using System.Numerics;

namespace Brelt.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// NaN fails here too, since a comparison with NaN is false, so a broken rotation cannot pass
    /// as near enough.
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

        // Seen from the parent, the offset (-2, 3, 0) is turned back 90 degrees about Y and
        // halved, so the local position becomes (0, 1.5, -1).
        child.SetParent(parent, keepWorldPose: true);

        Near(new Vector3(1, 1, 1), child.Position);
        Assert.True(MathX.Angle(MathX.FromEuler(0, 0, 30), child.Rotation) < 0.01f);
        Near(Vector3.One, child.LossyScale);

        // With keepWorldPose off the local values stay and the world pose gives way, so the child
        // jumps to (0, 1.5, -1).
        child.SetParent(null, keepWorldPose: false);
        Assert.Equal(child.LocalPosition, child.Position);
    }

    [Fact]
    public void ZeroRotation_CountsAsNoRotation_InsteadOfPoisoningTheTree()
    {
        var parent = new SceneObject("Parent").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 2);
        // The default quaternion is all zeros, W included; normalizing it gives NaN, which the
        // child would inherit.
        parent.Rotation = default;
        child.Rotation = default;
        Assert.Equal(Quaternion.Identity, parent.Rotation);
        Near(new Vector3(0, 0, 2), child.Position);
        Near(Vector3.UnitZ, child.Forward);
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
        // Yaw 90 turns +Z to +X, so the local (0, 0, 2) becomes (2, 0, 0) and is added to the
        // parent's (1, 0, 0).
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
        // Rotations are compared, not angles, as 300 degrees may come back as -60.
        var back = MathX.FromEuler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void LookRotation_MapsForwardToTheDirection_WithWorldUp_AndZeroGivesIdentity()
    {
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
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
