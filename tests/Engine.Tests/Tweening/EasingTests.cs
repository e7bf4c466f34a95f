/*
 * Checks the easing functions by properties that hold for a whole group instead of by tables of
 * values: fixed ends, clamped input, and the symmetry between the in, out and in-out forms. The
 * last test runs a real tween to see that the default easing is applied when none is set.
 */
using Brelt.Engine.Tweening;

namespace Brelt.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Read from the enum, so a newly added easing is covered by the end-point checks without
    /// editing the test.
    /// </summary>
    public static TheoryData<Ease> AllKinds()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_kind_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped: -0.5 gives the start value and 2 gives the end
        // value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // Continuous at both ends: no jump in the first or last hundredth.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData("Sine")]
    [InlineData("Quad")]
    [InlineData("Cubic")]
    [InlineData("Quart")]
    [InlineData("Quint")]
    [InlineData("Expo")]
    [InlineData("Circ")]
    [InlineData("Back")]
    [InlineData("Elastic")]
    [InlineData("Bounce")]
    public void Out_mirrors_in_and_in_out_passes_the_middle(string family)
    {
        // The three kinds are found by name, so a family needs In, Out and InOut members; Parse
        // throws if one is missing.
        var inKind = Enum.Parse<Ease>("In" + family);
        var outKind = Enum.Parse<Ease>("Out" + family);
        var inOut = Enum.Parse<Ease>("InOut" + family);
        // Out at t must equal 1 minus In at 1 - t. If In is t squared, then at t = 0.25 In(0.75)
        // is 0.5625 and Out must be 0.4375.
        for (var t = 0.05f; t < 1f; t += 0.1f)
            Assert.Equal(1f - Easing.Evaluate(inKind, 1f - t), Easing.Evaluate(outKind, t), 3);
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 3);
        Assert.True(Easing.Evaluate(inKind, 0.25f) < 0.25f, "an in-easing starts slower than linear");
    }

    [Fact]
    public void Tweens_without_an_easing_use_the_default()
    {
        using var host = TestHosts.WithEmptyScene();
        var value = 0f;
        // Going from 0 to 1 in one second, the value is the eased fraction itself, here after 16
        // of 64 frames.
        Tweens.TweenValue(() => value, v => value = v, 1f, 1f);
        host.RunSeconds(0.25f);
        Assert.Equal(Easing.Evaluate(Easing.Default, 0.25f), value, 5);
    }
}
