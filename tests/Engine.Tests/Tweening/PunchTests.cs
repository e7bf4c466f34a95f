/*
 * Checks punches, which push a transform's scale away from its start and let it swing back. The
 * tests step the host frame by frame and record extremes and crossings, because the final value
 * alone would not show the swing. Whatever the vibrato and elasticity, a punch must end exactly on
 * the scale it started from, or repeated punches would slowly change an object's size.
 */
using System.Numerics;
using Brelt.Engine.Tweening;

namespace Brelt.Engine.Tests.Tweening;

public class PunchTests
{
    [Fact]
    public void Vibrato_0_elasticity_1_overshoots_once_and_settles_on_the_start_scale()
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Punched").Transform;
        t.LocalScale = new Vector3(2f);
        var done = false;
        t.PunchLocalScale(new Vector3(0.5f, 0.5f, 0f), 1f, vibrato: 0, elasticity: 1f).OnComplete(() => done = true);

        float max = float.MinValue, min = float.MaxValue;
        var crossings = 0;
        // Starts as true because the punch first goes up. Dropping below the start is then the
        // first crossing and returning to it the second, which gives the limit of 2.
        var wasAbove = true;
        // 64 frames are exactly the one second of the punch, so the last step must also complete
        // it.
        for (var i = 0; i < 64; i++)
        {
            host.Step();
            var x = t.LocalScale.X;
            max = MathF.Max(max, x);
            min = MathF.Min(min, x);
            // The punch has no Z part, so Z must hold still in every frame, not just at the end.
            Assert.Equal(2f, t.LocalScale.Z);
            var above = x >= 2f;
            if (above != wasAbove)
                crossings++;
            wasAbove = above;
        }

        // The start scale 2 plus the punch 0.5 gives the peak of 2.5.
        Assert.Equal(2.5f, max, 2);
        Assert.True(min < 1.9f, $"one overshoot below the start, got {min}");
        Assert.True(crossings <= 2, $"overshoots once, crossed {crossings} times");
        Assert.True(done);
        // Compared without tolerance: the end must be the start value itself, not the result of a
        // nearly faded swing.
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 0.5f)]
    [InlineData(10, 1f)]
    public void Every_punch_ends_exactly_at_the_start(int vibrato, float elasticity)
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Punched").Transform;
        t.PunchLocalScale(new Vector3(0.3f), 0.3f, vibrato, elasticity);
        var min = float.MaxValue;
        // The 0.3 s are 19.2 frames, so the punch ends between two frames; 40 steps run well past
        // that.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            min = MathF.Min(min, t.LocalScale.X);
        }
        Assert.Equal(Vector3.One, t.LocalScale);
        if (elasticity == 0f)
            Assert.True(min >= 1f, "without elasticity the punch never swings past the start");
    }

    [Fact]
    public void Punching_again_after_killing_the_targets_tweens_restarts_from_the_restored_scale()
    {
        using var host = TestHosts.WithEmptyScene();
        var t = new SceneObject("Punched").Transform;
        var punch = new Vector3(0.5f, 0.5f, 0f);
        t.PunchLocalScale(punch, 0.25f, 0, 1f);
        host.RunFrames(4);

        // The scale is restored by hand because killing a tween leaves the value where it is, and
        // the new punch takes the current scale as its start. Without this line the object would
        // settle at the punched size.
        t.LocalScale = Vector3.One;
        t.KillTweens();
        t.PunchLocalScale(punch, 0.25f, 0, 1f);
        // Four frames are a quarter of the 0.25 s punch, the moment at which the full 1.5 is
        // expected.
        host.RunFrames(4);
        var peak = t.LocalScale.X;
        host.RunSeconds(0.5f);

        Assert.Equal(1.5f, peak, 2);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
