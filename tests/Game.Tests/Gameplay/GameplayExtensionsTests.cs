/*
 * Pins down two extension methods: GetNearest, which picks the array element closest to a point,
 * and DoDelayAction, which calls an action after a delay in scaled or real seconds. The tests run
 * inside a MoverWorld; the GetNearest ones place components in it and compare references, the
 * delay ones start the wait on its Holder and step the host while counting calls.
 */
using System.Numerics;
using _Brelt.Scripts.Extensions;
using Brelt.Engine;

namespace Brelt.Game.Tests.Gameplay;

public sealed class GameplayExtensionsTests
{
    /// <summary>
    /// The values of a row follow the parameter order of the theory below. In the first row the
    /// distances from 4 are 4, 1 and 5, so index 1 wins.
    /// </summary>
    public static TheoryData<float[], float, int> NearestCases => new()
    {
        // x of each element, x of the query, index expected
        { [0f, 5f, 9f], 4f, 1 },
        { [0f, 5f, 9f], -3f, 0 },
        { [-1f, 1f], 0f, 0 },        // a tie keeps the earlier element
        { [3f, -1f, 1f], 0f, 1 },     // a later tie does not replace the first of the pair
        { [2f], 100f, 0 },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void GetNearest_PicksTheSmallestDistance_TiesToTheEarlier(float[] xs, float query, int expected)
    {
        using var world = new MoverWorld();
        var items = new MoverWorld.RoutineHolder[xs.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            items[i] = new SceneObject("Item " + i).AddComponent<MoverWorld.RoutineHolder>();
            items[i].Transform.Position = new Vector3(xs[i], 0f, 0f);
        }

        Assert.Same(items[expected], items.GetNearest(new Vector3(query, 0f, 0f)));
    }

    [Fact]
    public void GetNearest_MeasuresAllThreeAxes()
    {
        using var world = new MoverWorld();
        var a = new SceneObject("A").AddComponent<MoverWorld.RoutineHolder>();
        var b = new SceneObject("B").AddComponent<MoverWorld.RoutineHolder>();
        a.Transform.Position = new Vector3(1f, 0f, 5f);
        b.Transform.Position = new Vector3(2f, 0f, 0f);

        // The full distances are about 5.1 for a and 2 for b. Judged by x alone, or by x and y, a
        // would win with 1 against 2.
        Assert.Same(b, new[] { a, b }.GetNearest(Vector3.Zero));
    }

    [Fact]
    public void GetNearest_OfAnEmptyArray_IsAnIndexError()
    {
        // There is no null result for "nothing found", so a caller has to make sure the array has
        // elements.
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<MoverWorld.RoutineHolder>().GetNearest(Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, false, 1)]
    [InlineData(0f, true, 1)]
    [InlineData(-1f, false, 0)]
    [InlineData(-1f, true, 0)]
    [InlineData(-0.001f, false, 0)]
    public void DoDelayAction_CallsBeforeItReturnsOnlyForExactly0_AndANegativeDelayOnTheNextFrame(float delay, bool ignoreTimeScale, int callsAtOnce)
    {
        // The row with -0.001 shows that the immediate call depends on equality with 0, not on the
        // delay being 0 or less.
        using var world = new MoverWorld();
        var calls = 0;

        world.Holder.DoDelayAction(delay, () => calls++, ignoreTimeScale);

        Assert.Equal(callsAtOnce, calls);
        world.Host.Step();
        Assert.Equal(1, calls);
        // Further frames must not repeat the call, whether it came at once or on the first frame.
        world.Host.RunFrames(3);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false, 1f, 30)]
    [InlineData(false, 0.5f, 60)]
    [InlineData(true, 0.5f, 30)]
    public void DoDelayAction_WaitsScaledOrRealSeconds(bool ignoreTimeScale, float timeScale, int expectedFrames)
    {
        using var world = new MoverWorld();
        Clock.TimeScale = timeScale;
        var calls = 0;

        world.Holder.DoDelayAction(0.5f, () => calls++, ignoreTimeScale);
        Assert.Equal(0, calls);
        // Half a second is 30 frames at 60 per second. At time scale 0.5 each frame adds half as
        // much scaled time, hence 60, unless the scale is ignored. One frame more is accepted.
        var frames = world.Host.RunUntil(() => calls > 0, 200);

        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DoDelayAction_WithoutAnAction_RunsOutQuietly()
    {
        using var world = new MoverWorld();
        using var log = Log.Capture();

        // A delay of 0 takes the immediate path and 0.1 the waiting one, so a null action is tried
        // on both. Ten frames outlast the wait, which is about six.
        world.Holder.DoDelayAction(0f, null, false);
        world.Holder.DoDelayAction(0.1f, null, false);
        world.Host.RunFrames(10);

        Assert.Empty(log.Errors);
    }
}
