/*
 * Checks Curve evaluation: the constant and linear presets, smooth interpolation between keys,
 * values held outside the key range, and a curve without keys.
 */
using Brelt.Engine.Animation;

namespace Brelt.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void The_default_curve_is_1_everywhere(float t) => Assert.Equal(1f, Curve.Constant().Evaluate(t));

    [Fact]
    public void Keys_with_tangents_join_smoothly_and_hold_their_end_values()
    {
        // A rise from 0 to 2 with flat ends: a smooth step.
        var curve = new Curve(new CurveKey(2f, 2f), new CurveKey(0f, 0f));

        // The keys were passed latest first, so this result needs them ordered by time.
        Assert.Equal(2f, curve.LastKeyTime);
        Assert.Equal(0f, curve.Evaluate(-3f));
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        Assert.Equal(2f, curve.Evaluate(9f));
        // A smooth step at a tenth of the way gives 2 * (3 * 0.01 - 2 * 0.001) = 0.056, well under
        // 0.2.
        Assert.True(curve.Evaluate(0.2f) < 0.2f * 1f, "flat tangents start slower than the straight line");
        Assert.Equal(0.5f, Curve.Linear().Evaluate(0.5f), 5);
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
    }
}
