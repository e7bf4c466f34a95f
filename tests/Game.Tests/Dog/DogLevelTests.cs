/*
 * Plays five shipped levels headless through a GameRunner and checks their outcome, final poses,
 * allocations and log. Each test builds a DogLevelWorld, with autoplay "win" or "lose" to have the
 * level played or null to leave it to the test, runs frames and then reads fields of DogAnimaions
 * by name through FieldsOf. Final poses are checked only after PlayOut, since the sequences go on
 * after the session has ended.
 */
using System.Numerics;
using _Brelt.Scripts.Interactions.Dog;
using _Brelt.Scripts.Level;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Dog;

/// <summary>
/// The shipped dog levels, set up as "--level-template NAME --start-now [--autoplay win|lose]" sets them up, with the
/// shipped settings: what the outcome leaves on screen, and that nothing but the player decides the level.
/// </summary>
public sealed class DogLevelTests
{
    public static TheoryData<string> Levels => new() { "FirstSlipper", "Guarded", "Snap", "TwoDogs", "TopShelf" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void LeftAlone_TheLevelStaysUndecided_AndNothingComplains(string level)
    {
        using var w = new DogLevelWorld(level, null);

        w.Host.RunFrames(60 * 15);

        Assert.True(w.Animations.IsEnabled, "The level was decided without the player.");
        Assert.Equal("", w.Session.Outcome);
        Assert.Empty(w.Log.Warnings.Concat(w.Log.Errors).Select(static e => e.Message));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void SteadyFrames_OfTheAnimatedDogAndSlipper_AllocateNothing(string level)
    {
        using var w = new DogLevelWorld(level, null);
        // The first 300 frames take whatever is allocated on first use, so that the next 300, or 5
        // s, measure the steady state. The counter covers this thread alone; work on other threads
        // isn't measured.
        w.Host.RunFrames(300);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheWinningPlay_LeavesTheSlipperSettledInTheHand_TheHandClosed_AndTheDogDefeated(string level)
    {
        using var w = new DogLevelWorld(level, "win");

        w.PlayOut();

        Assert.Equal("won", w.Session.Outcome);
        var tapok = w.Animations.Get<Transform>("_tapok");
        Assert.Same(w.Animations.Get<Transform>("_tapokHandPlacement"), tapok.Parent);
        // Compared exactly, without a tolerance: the slipper must end on the slot's origin, not
        // merely near it.
        Assert.Equal(Vector3.Zero, tapok.LocalPosition);
        Assert.Equal("Hold", w.Animations.Get<AnimationController>("_handAnimator").CurrentState);
        Assert.Equal("Defeat", w.Animations.Get<AnimationController>("_dogAnimator").CurrentState);
        Assert.True(Vector3.Distance(w.Animations.Get<Transform>("_endPositionHandWin").Position, w.Animations.Get<Transform>("_handJoint").Position) < 1e-3f);
        Assert.Empty(w.Log.Warnings.Concat(w.Log.Errors).Select(static e => e.Message));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLosingPlay_BitesTheHandAtTheMouth_AndDropsTheSlipper(string level)
    {
        using var w = new DogLevelWorld(level, "lose");

        w.PlayOut();

        Assert.Equal("lost", w.Session.Outcome);
        Assert.Null(w.Animations.Get<Transform>("_tapok").Parent);
        Assert.Equal("Bite", w.Animations.Get<AnimationController>("_dogAnimator").CurrentState);
        Assert.Equal("Open", w.Animations.Get<AnimationController>("_handAnimator").CurrentState);
        Assert.True(Vector3.Distance(w.Animations.Get<Transform>("_endPositionHand").Position, w.Animations.Get<Transform>("_handJoint").Position) < 1e-3f);
        Assert.Empty(w.Log.Warnings.Concat(w.Log.Errors).Select(static e => e.Message));
    }

    [Fact]
    public void InTheTwoDogLevel_TheSecondDogBitesWithItsOwnHead_TheFirstSleepsOn_AndTheSlipperCanNoLongerBeTaken()
    {
        using var w = new DogLevelWorld("TwoDogs", null);
        var both = new List<DogAnimaions>();
        // The search starts at the root of the level to reach both dogs; Single then fails unless
        // just one of those found is not w.Animations.
        w.Animations.SceneObject.Transform.Root.SceneObject.GetComponentsInChildren(both);
        var second = Assert.Single(both, a => !ReferenceEquals(a, w.Animations));
        var hand = w.Animations.Get<Transform>("_handJoint");
        w.Host.RunFrames(30);

        var mouth = second.Get<AnimationController>("_dogAnimator").SceneObject.Transform.Find("Head")!.Find("Mouth Zone")!;
        hand.Position = mouth.Position with { Z = 0f };
        w.Host.Step();
        // The hand is put on the slipper one frame after it entered the second dog's mouth, so
        // this touch comes too late to count.
        hand.Position = w.Animations.Get<Transform>("_tapok").Position with { Z = 0f };
        w.PlayOut();

        Assert.Equal("lost", w.Session.Outcome);
        Assert.Equal("The dog bit you!", ((LevelHandler)w.Session.Level!).LoseReason);
        Assert.Equal("Bite", second.Get<AnimationController>("_dogAnimator").CurrentState);
        Assert.Equal("Idle", w.Animations.Get<AnimationController>("_dogAnimator").CurrentState);
        Assert.True(w.Animations.IsEnabled, "The first dog's slipper was taken after the bite.");
        // The slipper falls from its dog although the bite came from the other one.
        Assert.Null(w.Animations.Get<Transform>("_tapok").Parent);
        Assert.True(Vector3.Distance(second.Get<Transform>("_endPositionHand").Position, hand.Position) < 1e-3f);
        Assert.Empty(w.Log.Warnings.Concat(w.Log.Errors).Select(static e => e.Message));
    }

    private sealed class DogLevelWorld : IDisposable
    {
        public DogLevelWorld(string level, string? autoplay)
        {
            // Capture starts before the runner is built, so messages from the set-up count too.
            // The name is qualified because plain Log here is the property.
            Log = Engine.Log.Capture();
            var options = new CommandLine { Headless = true, LevelTemplate = level, StartNow = true, Autoplay = autoplay };
            Runner = new GameRunner(options, Log);
            Host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(options));
            Session = Runner.SetUp(Host.Engine)!;
            // Where a level has two of these, this is the first one found; a test that wants the
            // other must search for it.
            Animations = ((LevelHandler)Session.Level!).SceneObject.GetComponentInChildren<DogAnimaions>()!;
        }

        public LogCapture Log { get; }

        public GameRunner Runner { get; }

        public HeadlessHost Host { get; }

        public LevelSession Session { get; }

        public DogAnimaions Animations { get; }

        /// <summary>Plays the solution to its end and then three more seconds, for the sequences to finish.</summary>
        public void PlayOut()
        {
            // Waits for both the session and the autoplay, up to 1,800 frames or 30 s of game
            // time.
            Host.RunUntil(() => Session.Ended && Session.AutoplayFinished, 60 * 30);
            Host.RunFrames(60 * 3);
        }

        /// <summary>
        /// Goes from the session to the host it was set up on, and closes the log last, so that
        /// messages from the teardown are still captured.
        /// </summary>
        public void Dispose()
        {
            Session.Dispose();
            Host.Dispose();
            Log.Dispose();
        }
    }
}

/// <summary>
/// Reads a field by its name, so a renamed field shows up only when a test runs. An empty field
/// comes back as null in spite of the non-null return type, and a value of another type fails in
/// the cast.
/// </summary>
internal static class FieldsOf
{
    public static T Get<T>(this object target, string name) where T : class => (T)Fields.Get(target, name)!;
}
