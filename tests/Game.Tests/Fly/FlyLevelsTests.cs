/*
 * Plays the fly levels named in its tests through FlyLevelWorld, and swats by writing the position
 * of the last joint of the chain, not through input. The conditions handed to RunUntil often move
 * that joint as a side effect, so the swatter follows its target until the awaited outcome shows.
 * Wins and fails are counted from EventManager, with the subscriptions held in an EventDisposal
 * for the length of the test. The state of a fly is read from its components, partly from private
 * fields by name. Time limits are frame counts at 60 frames per second.
 */
using System.Numerics;
using _Brelt.Scripts.Interactions.Fly;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Gameplay;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.Game.Tests.Fly;

/// <summary>The shipped fly levels as a player meets them.</summary>
public sealed class FlyLevelsTests
{
    public static TheoryData<string> Levels => new() { "Buzz", "Dodger" };

    /// <summary>
    /// The FlyLevelWorld constructor disposes what it has built before it rethrows, and this test
    /// depends on that.
    /// </summary>
    [Fact]
    public void AWorldThatCannotBeSetUp_LeavesNoEngineRunning()
    {
        // The dog's level has no fly: the world fails after its engine started.
        Assert.Throws<InvalidOperationException>(() => new FlyLevelWorld("FirstSlipper"));

        // A host left over here would still be the current engine when the next world starts.
        Assert.Null(EngineHost.CurrentOrNull);
        // A good level set up straight after the failed one shows that the failure left nothing
        // behind that disturbs it.
        using var w = new FlyLevelWorld("Buzz");
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Runs 1800 frames, 30 s of play, without touching the swatter, so a flight path that crosses
    /// its resting place fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void LeftAlone_TheFlyNeverMeetsTheSwatter(string level)
    {
        using var w = new FlyLevelWorld(level);
        var trigger = FlyLevelWorld.Find<FlyTrigger>(w.Level.SceneObject);

        w.Host.RunFrames(30 * 60);

        // The trigger's private flag turns false on a hit, so true at the end means that no hit
        // came at any time in the run.
        Assert.True((bool)trigger.Get("_isEnabled")!, "the fly was hit with nobody playing");
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Swatted_TheLevelIsWon_AndTheFlyDiesOnTheFloorInSight_LeavingABloodSpotUnderIt(string level)
    {
        using var w = new FlyLevelWorld(level);
        var wins = 0;
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.OnWin, () => wins++).AddTo(subscriptions);
        var head = w.Head.Transform;
        w.Host.RunFrames(60);

        // The head is put on the fly again whenever the condition is checked, because the fly
        // moves on between frames. The win has to come within 10 frames.
        w.Host.RunUntil(() => { head.Position = w.Fly.Transform.Position; return wins > 0; }, 10);
        Assert.Equal(1, wins);
        // Lifts the head 3 units away, so that it neither holds up the falling body nor lies on
        // it.
        head.Position = head.Position + new Vector3(0f, 3f, 0f);
        AssertDiesInSight(w);
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void FlyingFrames_WithTheSwatterHeldAside_AllocateNothing(string level)
    {
        using var w = new FlyLevelWorld(level);
        var head = w.Head.Transform;
        var held = head.Position + new Vector3(-0.8f, -0.3f, 0f); // moved aside, and the path with it, short of the fly
        var trigger = FlyLevelWorld.Find<FlyTrigger>(w.Level.SceneObject);
        // Two seconds of warm-up do the same work as the measured loop, so one-time costs such as
        // JIT compilation and growing lists are paid before the count starts.
        for (var i = 0; i < 120; i++)
        {
            head.Position = held;
            w.Host.Step();
        }

        // The counter covers the current thread alone: tests running on other threads don't
        // disturb it, and work done on another thread would not show in it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            head.Position = held;
            w.Host.Step();
        }
        // Read before the assertions, which may allocate themselves, for instance when the flag is
        // boxed.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True((bool)trigger.Get("_isEnabled")!, "still flying, so the frames measured were flight");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void TwoFlies_TheFirstSwatWinsNothing_AndSendsTheOtherOff_WhichSwattedToo_WinsTheLevel()
    {
        using var w = new FlyLevelWorld("TwoFlies");
        var wins = 0;
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.OnWin, () => wins++).AddTo(subscriptions);
        var flies = new List<FlyHandler>();
        var escapes = new List<FlyEscape>();
        // Index 0 and index 1 are taken to mean the same fly in both lists, which needs one
        // FlyHandler and one FlyEscape per fly, met in the same order.
        w.Level.SceneObject.GetComponentsInChildren(flies);
        w.Level.SceneObject.GetComponentsInChildren(escapes);
        var head = w.Head.Transform;
        w.Host.RunFrames(60);

        // The head stays on the first fly until the second one flees, which is the sign that the
        // first hit was noticed.
        w.Host.RunUntil(() => { head.Position = flies[0].Transform.Position; return escapes[1].IsFleeing; }, 10 * 60);
        // Half a second more, so that a win raised late by the first swat would still be counted.
        w.Host.RunFrames(30);
        Assert.Equal(0, wins);
        Assert.False(escapes[0].IsFleeing, "the fly swatted first falls; it does not flee");

        w.Host.RunUntil(() => { head.Position = flies[1].Transform.Position; return wins > 0; }, 5 * 60);
        // Runs on after the win so that a second raise would make the count 2.
        w.Host.RunFrames(30);
        Assert.Equal(1, wins);
        Assert.False(escapes[1].HasEscaped);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>A fly's body is about 1.3 units nose to tail: two flies closer than that are drawn through each other.</summary>
    [Fact]
    public void TwoFlies_LeftAlone_NeverFlyThroughEachOther()
    {
        using var w = new FlyLevelWorld("TwoFlies");
        var flies = new List<FlyHandler>();
        w.Level.SceneObject.GetComponentsInChildren(flies);
        // Starts at the largest float, so the first measured distance replaces it.
        var closest = float.MaxValue;
        for (var i = 0; i < 30 * 60; i++)
        {
            w.Host.Step();
            // Measured after each single frame, since two flies can pass close to each other for a
            // few frames only.
            closest = MathF.Min(closest, Vector3.Distance(flies[0].Transform.Position, flies[1].Transform.Position));
        }

        Assert.True(closest > 1.3f, $"the flies came within {closest:0.00} of each other");
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Cake_ASwatAtTheFlySittingOnIt_SquashesTheCake_AndLoses_WhileTheFlyGetsAway()
    {
        using var w = new FlyLevelWorld("Cake");
        var fails = 0;
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.OnFail, () => fails++).AddTo(subscriptions);
        var head = w.Head.Transform;
        w.Host.RunFrames(30);
        // Taken once: the swat goes on striking the seat even after the fly has left it, which is
        // what squashes the cake instead of hitting the fly.
        var seat = w.Fly.Transform.Position;

        w.Host.RunUntil(() => { head.Position = seat; return fails > 0; }, 60);
        w.Host.RunFrames(60);

        Assert.Equal("You squashed the cake!", w.Level.Get("_loseReason"));
        Assert.False(Named(w.Level.SceneObject, "Whole").ActiveSelf);
        Assert.True(Named(w.Level.SceneObject, "Squashed").ActiveSelf);
        // A hit makes the body non-kinematic so that it falls; still kinematic means that the fly
        // got away unhurt.
        Assert.True(w.Fly.GetComponent<Rigidbody>()!.IsKinematic, "the fly was not hit");
        Assert.True(Vector3.Distance(seat, w.Fly.Transform.Position) > 0.5f, "startled, it flies off the squashed cake");
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Cake_TheFlySwattedInTheAirOnceItLiftedOff_WinsTheLevel_AndTheCakeStaysWhole()
    {
        using var w = new FlyLevelWorld("Cake");
        var wins = 0;
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.OnWin, () => wins++).AddTo(subscriptions);
        var head = w.Head.Transform;
        var perch = w.Fly.GetComponent<FlyPerch>()!;
        w.Host.RunFrames(30);
        var seat = w.Fly.Transform.Position;
        Assert.True(perch.IsResting);

        // The head is left alone until the fly is 1.2 units from its seat, so that the swat meets
        // it clear of the cake.
        w.Host.RunUntil(() => Vector3.Distance(seat, w.Fly.Transform.Position) > 1.2f, 10 * 60);
        w.Host.RunUntil(() => { head.Position = w.Fly.Transform.Position; return wins > 0; }, 60);

        Assert.Equal(1, wins);
        Assert.True(Named(w.Level.SceneObject, "Whole").ActiveSelf);
        Assert.False(Named(w.Level.SceneObject, "Squashed").ActiveSelf);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Inactive objects are searched too, because one of the two cakes is switched off at any time
    /// these tests look. The first match is returned, and a missing name throws with the root's
    /// name instead of giving null.
    /// </summary>
    private static SceneObject Named(SceneObject root, string name)
    {
        var all = new List<Transform>();
        root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var t in all)
            if (t.SceneObject.Name == name)
                return t.SceneObject;
        throw new InvalidOperationException($"No '{name}' under '{root.Name}'.");
    }

    /// <summary>A swatted fly lands, plays its death and leaves a blood spot under it, all on screen.</summary>
    internal static void AssertDiesInSight(FlyLevelWorld w)
    {
        var animator = FlyLevelWorld.Find<Brelt.Engine.Animation.AnimationController>(w.Fly.SceneObject);
        w.Host.RunUntil(() => animator.CurrentState == "Death", 240);
        // Holds the number of frames run until the spot appeared. The lower bound of 1 below means
        // that the spot was not there yet when the death state was first seen.
        var spots = w.Host.RunUntil(() => SpotOf(w.Level) is not null, 180);

        Assert.InRange(spots, 1, 180);
        var spot = SpotOf(w.Level)!.Transform.Position;
        var fly = w.Fly.Transform.Position;
        // Compared on the floor plane only, so a difference in height between body and spot
        // doesn't count.
        Assert.True(Vector2.Distance(new Vector2(spot.X, spot.Z), new Vector2(fly.X, fly.Z)) < 0.3f, $"spot {spot}, fly {fly}");
        var onScreen = Camera.Main!.WorldToScreenPoint(fly);
        // Keeps a margin of 5% at the sides and 10% at top and bottom: on a screen 1000 wide, x
        // must lie between 50 and 950.
        Assert.InRange(onScreen.X, 0.05f * Screen.Width, 0.95f * Screen.Width);
        Assert.InRange(onScreen.Y, 0.1f * Screen.Height, 0.9f * Screen.Height);
    }

    /// <summary>
    /// Looks at the direct children of the level only and returns null while there is no spot, so
    /// it can be polled from a RunUntil condition.
    /// </summary>
    private static SceneObject? SpotOf(LevelBase level)
    {
        var t = level.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.Name == "FlySpot")
                return t.GetChild(i).SceneObject;
        return null;
    }
}
