/*
 * Guards the frame loop against garbage: a full particle effect and three path walkers must run
 * 600 frames without allocating on the managed heap. Two helper behaviours keep the costly paths
 * busy, one by reading and rewriting the particles, the other by moving the spline's points. The
 * scene first warms up, then the thread's allocation counter and the spline's rebuild counter are
 * read before and after the measured frames.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Effects;
using Brelt.Engine.Paths;
using Brelt.Engine.Tests.Paths;

namespace Brelt.Engine.Tests.Effects;

public sealed class MotionAllocationTests
{
    /// <summary>Reads every live particle each frame, pulls it a little and writes it back, as a game effect would.</summary>
    private sealed class Puller : Behaviour
    {
        /// <summary>
        /// Static and reused, so reading particles needs no new array; its 1000 slots cover the
        /// highest count the test expects.
        /// </summary>
        private static readonly Particle[] Shared = new Particle[1000];
        public ParticleEffect Effect = null!;
        public float Sum;

        protected override void OnFrame()
        {
            var n = Effect.GetParticles(Shared);
            for (var i = 0; i < n; i++)
            {
                Effect.GetAppearance(Shared[i], out var size, out var color);
                Sum += size + color.A;
                var world = Effect.SimulationToWorld(Shared[i].Position);
                Shared[i].Position = Effect.WorldToSimulation(Vector3.Lerp(world, Vector3.Zero, 0.01f));
            }
            Effect.SetParticles(Shared, n);
        }
    }

    /// <summary>Moves every point of a path each frame, so the path is rebuilt every frame.</summary>
    private sealed class Wobbler : Behaviour
    {
        public BezierSpline Spline = null!;

        protected override void OnFrame()
        {
            // The offset follows the clock, so the points move by a different amount from frame to
            // frame and the spline cannot keep its cached shape.
            var k = MathF.Sin(Clock.Time * 3f) * 0.01f;
            foreach (var point in Spline.Points)
                point!.Position += new Vector3(0, k, 0);
        }
    }

    [Fact]
    public void ThousandParticlesAndAWalkerOnAMovingPath_AllocateNothingPerFrame()
    {
        using var t = new TestScene();
        // Emission outruns the cap on purpose: 1200 a second plus a burst of 100 per 1 s cycle,
        // living 0.9 s on average, would settle near 1170 particles, above 1000.
        var effect = ParticleEffectTests.Effect(e =>
        {
            e.Loop = true;
            e.Duration = 1f;
            e.Burst = 100;
            e.Rate = 1200f;
            e.Lifetime = new FloatRange(0.6f, 1.2f);
            e.StartSpeed = new FloatRange(1f, 3f);
            e.Shape = EmitterShape.Cone;
            e.Gravity = new Vector3(0, -9.81f, 0);
            e.Drag = 0.5f;
            e.SizeOverLife = Curve.Linear();
            e.ColorOverLife = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(0.5f, Color.Red), new GradientKey(1f, Color.Clear));
        });
        t.Add<Puller>().Effect = effect;
        var spline = BezierSplineTests.Path(new(0, 0, 0), new(2, 1, 0), new(4, 0, 1), new(5, -2, 0));
        t.Add<Wobbler>().Spline = spline;
        foreach (var travel in new[] { PathTravel.Once, PathTravel.Loop, PathTravel.BackAndForth })
        {
            var walker = t.Add<PathFollower>();
            walker.Spline = spline;
            walker.Travel = travel;
            walker.Speed = 3f;
            walker.RotateAlongPath = true;
        }

        // Buffers that grow and other one-time costs must be paid here, before the counter is
        // read.
        t.Step(120);
        Assert.InRange(effect.ParticleCount, 980, 1000); // held at the maximum, less the few that died this frame
        var rebuilds = spline.Rebuilds;
        // This counter sees the current thread alone, so collections or work on other threads do
        // not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this check, zero bytes could simply mean that the path stood still; ten frames
        // are left as slack.
        Assert.True(spline.Rebuilds - rebuilds >= 590, "the path was not rebuilt every frame");
    }
}
