/*
 * Checks that a trigger's hash is the parameter id of its name, and that asking again adds nothing
 * to the helper's cache.
 */
using _Brelt.Scripts.Animations;
using Brelt.Engine.Animation;

namespace Brelt.Game.Tests.Character;

public sealed class AnimationsHelperTests
{
    [Theory]
    [InlineData(AnimationTriggers.Idle, "Idle")]
    [InlineData(AnimationTriggers.Walk, "Walk")]
    [InlineData(AnimationTriggers.Run, "Run")]
    [InlineData((AnimationTriggers)7, "7")]
    public void GetHash_IsTheParameterIdOfTheTriggersName(AnimationTriggers trigger, string name)
    {
        Assert.Equal(AnimationController.ParameterId(name), AnimationsHelper.GetHash(trigger));
    }

    [Fact]
    public void GetHashTwice_WorksTheIdentifierOutOnce()
    {
        // The cache is static and shared with other tests, so counts are compared with a reading
        // taken here, and 41 must be a value not hashed before.
        var fresh = (AnimationTriggers)41;
        var before = AnimationsHelper.CachedCount;

        var first = AnimationsHelper.GetHash(fresh);
        var afterFirst = AnimationsHelper.CachedCount;
        var second = AnimationsHelper.GetHash(fresh);

        Assert.Equal(first, second);
        Assert.Equal(before + 1, afterFirst);
        Assert.Equal(afterFirst, AnimationsHelper.CachedCount);
        AnimationsHelper.GetHash(AnimationTriggers.Walk);
        // Walk may already be cached by another test, so the baseline is read after the first
        // call.
        var withWalk = AnimationsHelper.CachedCount;
        AnimationsHelper.GetHash(AnimationTriggers.Walk);
        Assert.Equal(withWalk, AnimationsHelper.CachedCount);
    }
}
