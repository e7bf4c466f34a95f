/*
 * Checks the two-bone constraint that turns a hip and a knee so that the foot meets a target. Each
 * test builds a Leg with bones of length 1, steps the scene and compares world positions or local
 * rotations. The cases cover targets within reach and beyond it, a hint for the bend direction,
 * and weights on the constraint and on an optional rig. The last tests check that the solution is
 * laid over the pose afresh each frame, whether that pose stands still or is animated.
 */
using System.Numerics;
using Brelt.Engine.Animation;

namespace Brelt.Engine.Tests.Animation;

public sealed class TwoBoneIkTests
{
    /// <summary>A leg hanging from (0, 0, 0): hip, knee one unit below, foot another unit below; a target and a hint beside it.</summary>
    private sealed class Leg
    {
        /// <summary>
        /// The hip sits at the world origin, so a target's length is also its distance from the
        /// hip, and the chain reaches at most 2 units.
        /// </summary>
        public Leg(Vector3 target, bool withRig = false)
        {
            var body = new SceneObject("Body");
            // The rig goes on the body, above the hip that carries the constraint. Without one,
            // the constraint works on its own weight alone.
            if (withRig)
                Rig = body.AddComponent<Rig>();
            Hip = Child("Hip", body.Transform, Vector3.Zero);
            Knee = Child("Knee", Hip, new(0f, -1f, 0f));
            Foot = Child("Foot", Knee, new(0f, -1f, 0f));
            // Target and hint have no parent, so their local positions are world positions and do
            // not move with the leg. The hint stays unused until a test assigns it to the
            // constraint.
            Target = Child("Target", null, target);
            Hint = Child("Hint", null, new(0f, -1f, 2f));
            Ik = Hip.SceneObject.AddComponent<TwoBoneIkConstraint>();
            Ik.Root = Hip;
            Ik.Mid = Knee;
            Ik.Tip = Foot;
            Ik.Target = Target;
        }

        public Rig? Rig { get; }
        public Transform Hip { get; }
        public Transform Knee { get; }
        public Transform Foot { get; }
        public Transform Target { get; }
        public Transform Hint { get; }
        public TwoBoneIkConstraint Ik { get; }

        private static Transform Child(string name, Transform? parent, Vector3 local)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            // Set after parenting, so the offset is measured from the new parent and fixes the
            // bone's length.
            t.LocalPosition = local;
            return t;
        }
    }

    /// <summary>
    /// All targets lie less than 2 units from the hip. They range from a deep fold at about 0.36 to
    /// an almost straight leg at 1.9999. The flag says whether the hint is used.
    /// </summary>
    public static TheoryData<Vector3, bool> Reachable => new()
    {
        { new(0.5f, -1.5f, 0f), false },
        { new(1f, -1f, 0.2f), false },
        { new(-1.2f, -0.3f, 0.4f), false },
        { new(0f, -1.9999f, 0f), false }, // almost straight
        { new(0.3f, -0.2f, 0f), false }, // close to the hip: a deep fold
        { new(0f, -1.2f, 0.8f), true },
        { new(1.1f, -0.9f, -0.3f), true },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void The_tip_reaches_a_reachable_target_and_bones_keep_their_lengths(Vector3 target, bool withHint)
    {
        using var t = new TestScene(TestHosts.Frame);
        var leg = new Leg(target);
        if (withHint)
            leg.Ik.Hint = leg.Hint;

        t.Step();

        Assert.True(Vector3.Distance(leg.Foot.Position, target) < 1e-3f, $"foot at {leg.Foot.Position}");
        // Bone lengths are checked as well, since a foot moved straight onto the target would pass
        // the distance check alone.
        Assert.Equal(1f, Vector3.Distance(leg.Hip.Position, leg.Knee.Position), 4);
        Assert.Equal(1f, Vector3.Distance(leg.Knee.Position, leg.Foot.Position), 4);
        if (withHint)
        {
            // The knee bends toward the hint's side of the hip-to-target line.
            var line = Vector3.Normalize(target);
            // Taking away the part along the line leaves the offset at right angles to it. A
            // positive dot product of the knee's and the hint's offsets means both lie on the same
            // side.
            var knee = leg.Knee.Position - line * Vector3.Dot(leg.Knee.Position, line);
            var hint = leg.Hint.Position - line * Vector3.Dot(leg.Hint.Position, line);
            Assert.True(Vector3.Dot(knee, hint) > 0f, $"knee at {leg.Knee.Position}");
        }
    }

    [Theory]
    [InlineData(3f, -3f, 0f)]
    [InlineData(0f, -5f, 0f)] // straight down: the chain was already straight
    [InlineData(-2f, 1f, 2f)]
    public void An_unreachable_target_stretches_the_chain_straight_toward_it(float x, float y, float z)
    {
        using var t = new TestScene(TestHosts.Frame);
        var target = new Vector3(x, y, z);
        var leg = new Leg(target);

        t.Step();

        // The targets are about 4.24, 5 and 3 units away, beyond the reach of 2. A straight chain
        // puts the knee 1 unit and the foot 2 units along this direction.
        var direction = Vector3.Normalize(target);
        Assert.True(Vector3.Distance(leg.Knee.Position, direction) < 1e-3f, $"knee at {leg.Knee.Position}");
        Assert.True(Vector3.Distance(leg.Foot.Position, direction * 2f) < 1e-3f, $"foot at {leg.Foot.Position}");
    }

    [Theory]
    [InlineData(1f, 1f, true, 1f)]
    [InlineData(0.5f, 1f, true, 0.5f)]
    [InlineData(1f, 0.5f, true, 0.5f)]
    [InlineData(0.5f, 0.5f, true, 0.25f)]
    [InlineData(0f, 1f, true, 0f)]
    [InlineData(1f, 0f, true, 0f)]
    [InlineData(1f, 1f, false, 0f)] // a disabled rig lets go
    public void The_rig_and_constraint_weights_blend_the_solution_over_the_pose_and_stay_put(float rigWeight, float weight, bool rigEnabled, float fraction)
    {
        using var t = new TestScene(TestHosts.Frame);
        var target = new Vector3(0.8f, -1.2f, 0.3f);
        // This leg has full weight and no rig, so its hip rotation is the reference for a fraction
        // of 1.
        var solved = new Leg(target);
        var leg = new Leg(target, withRig: true);
        leg.Rig!.Weight = rigWeight;
        leg.Rig.Enabled = rigEnabled;
        leg.Ik.Weight = weight;
        var pose = leg.Hip.LocalRotation;

        t.Step(30); // a weight below 1 must not creep toward the solution frame after frame

        // The angle from the rest pose to the full solution is the unit of measure. Rig and
        // constraint weights multiply, so 0.5 and 0.5 must turn the hip by a quarter of it.
        var full = MathX.Angle(pose, solved.Hip.LocalRotation);
        Assert.Equal(fraction, MathX.Angle(pose, leg.Hip.LocalRotation) / full, 3);
        if (fraction == 0f)
        {
            // At fraction 0 the pose has to come back exactly, not just within a tolerance.
            Assert.Equal(pose, leg.Hip.LocalRotation);
            Assert.Equal(Quaternion.Identity, leg.Knee.LocalRotation);
        }
    }

    [Fact]
    public void Weight_back_at_0_gives_the_pose_under_the_constraint_back()
    {
        using var t = new TestScene(TestHosts.Frame);
        var leg = new Leg(new(0.8f, -1.2f, 0.3f));
        t.Step();
        // Proves that the constraint had moved the hip, so the return to identity below means
        // something.
        Assert.NotEqual(Quaternion.Identity, leg.Hip.LocalRotation);

        leg.Ik.Weight = 0f;
        t.Step();

        Assert.Equal(Quaternion.Identity, leg.Hip.LocalRotation);
        Assert.Equal(Quaternion.Identity, leg.Knee.LocalRotation);
        // Both bones hang straight down again, which puts the foot 2 units below the hip.
        Assert.Equal(new(0f, -2f, 0f), leg.Foot.Position);
    }

    [Fact]
    public void The_constraint_solves_over_the_pose_a_clip_writes_every_frame()
    {
        using var t = new TestScene(TestHosts.Frame);
        var target = new Vector3(0.8f, -1.2f, 0f);
        var leg = new Leg(target);
        // A swing of the hip about x: the animated pose changes every frame under the constraint.
        var swing = new AnimationClip
        {
            Length = 1f,
            Loop = true,
            Curves = { new ClipCurve { Path = "Hip", Property = AnimatedProperty.LocalRotation, X = new Curve(new(0f, -30f), new(0.5f, 30f), new(1f, -30f)) } },
        };
        // The controller goes on the hip's parent because the clip's path "Hip" is looked up from
        // the object that plays it.
        leg.Hip.Parent!.SceneObject.AddComponent<AnimationController>().Graph = Clips.Single(swing);

        // 40 frames are 0.625 s, so the swing passes its turning point at 0.5 s and the foot is
        // checked in both directions.
        for (var i = 0; i < 40; i++)
        {
            t.Step();
            Assert.True(Vector3.Distance(leg.Foot.Position, target) < 1e-3f, $"frame {i}: foot at {leg.Foot.Position}");
        }
    }
}
