/*
 * Runs shipped levels headless and checks the walking blobkin, its animation triggers, the opening
 * of the mouth, and a level left alone. LinedUp runs in a SandboxWorld, the rest in a LevelWorld,
 * which sets up the session and steps one frame; tests then look up components by type and objects
 * by name in the running scene. Pointer input is posted in screen coordinates and a frame is
 * stepped after each post, so that the engine takes it in before the next.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _Brelt.Scripts.Interactions.Blobkin;
using _Brelt.Scripts.States;
using _Brelt.Scripts.States.Concrete.Movement;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Eating;

/// <summary>The shipped eating levels, set up as "--level-template NAME --start-now" does, with the shipped settings.</summary>
public sealed class EatingLevelTests
{
    [Fact]
    public void FirstBite_WhileTheBlobkinWalksAndTheMouthIsWatched_FramesAllocateNothing()
    {
        using var w = new LevelWorld("FirstBite");
        var walker = w.Find<BlobkinEnemyMovement>();
        var machine = walker.SceneObject.GetComponentInChildren<StateMachine>()!;
        // Waits until the walk has begun, for at most 600 frames or 10 s, so that a standing
        // blobkin can't pass for a walk that allocates nothing.
        w.Host.RunUntil(() => machine.CurrentState is MoveToPointState, 600);
        // On past the clouds' first bobs (each starts after a random delay of up to 2.5 s and warms the tween pool).
        w.Host.RunFrames(40);
        var from = walker.Transform.Position;

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(90);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // It was walking all along, under its walk clip.
        Assert.True(Vector3.Distance(from, walker.Transform.Position) > 1f);
        Assert.IsType<MoveToPointState>(machine.CurrentState);
        Assert.Equal("Walk", walker.GetComponent<AnimationController>()!.CurrentState);
    }

    /// <summary>
    /// Left alone, the two bandits of LinedUp walk home on their ropes, the low one past the stops that keep a felled
    /// bandit in its lane: nothing but a bullet fells a bandit.
    /// </summary>
    [Fact]
    public void LinedUp_LeftAlone_BothBanditsWalkHomeUnharmed()
    {
        using var w = new SandboxWorld(level: "LinedUp");
        var triggers = new List<DeathTrigger>();
        Scenes.FindAll(triggers);
        // Counted before the run: Assert.All passes on an empty list, so finding no triggers would
        // otherwise prove nothing.
        Assert.Equal(2, triggers.Count);

        w.Host.RunUntil(() => w.Session.Ended, 60 * 20);

        Assert.All(triggers, static t => Assert.True((bool)t.Get("_isEnable")!, $"{t.SceneObject.Name} fell with no shot"));
        Assert.Equal("They got away!", w.Level.LoseReason);
    }

    [Theory]
    [InlineData("PlayWalk", "Walk")]
    [InlineData("PlayRun", "Run")]
    [InlineData("PlayDeath", "Death")]
    [InlineData("PlayIdle", "Idle")]
    public void TheShippedBlobkin_PlaysTheClipOfEachTrigger(string play, string state)
    {
        using var w = new LevelWorld("FirstBite");
        var animator = w.Find<BlobkinAnimator>();
        var controller = animator.GetComponent<AnimationController>()!;
        // A blobkin that already idles would pass without the trigger doing anything, so it is
        // sent running first and PlayIdle has to bring it back.
        if (state == "Idle")
        {
            animator.PlayRun();
            w.Host.RunFrames(20);
        }

        // The method is looked up by name at run time, so a renamed one fails here with a
        // NullReferenceException and not in the build.
        typeof(BlobkinAnimator).GetMethod(play)!.Invoke(animator, null);
        w.Host.RunFrames(20);

        Assert.Equal(state, controller.CurrentState);
        // Warnings and errors that mention audio, in any letter case, are let through; any other
        // fails the test.
        Assert.DoesNotContain(w.Log.Entries, static e => e.Level >= LogLevel.Warning && !e.Message.Contains("audio", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheMouthsClosedRestAngle_IsWellBelowTheOpening_AndLiftingTheUpperJawOpensIt()
    {
        using var w = new LevelWorld("FirstBite");
        var observer = w.Find<MouthObserver>();
        var mouth = w.Named("Mouth");
        w.Host.RunFrames(5);
        Assert.False(observer.IsOpened);
        Assert.False(observer.CanEat);

        // A person's drag: press on the upper jaw, lift it 1.7 units over half a second, hold.
        var input = w.Host.Engine.Input;
        var start = mouth.Position;
        input.PostPointerDown(w.ScreenOf(start));
        w.Host.Step();
        // The pointer rises 1.7 / 30, about 0.057 units, a frame, so at i = 15 it has gone 0.85.
        // No release is posted, which keeps the finger down while the mouth is checked.
        for (var i = 1; i <= 30; i++)
        {
            input.PostPointerMove(w.ScreenOf(start + new Vector3(0, 1.7f * i / 30, 0)));
            w.Host.Step();
        }
        w.Host.RunFrames(5);

        Assert.True(observer.IsOpened);
        Assert.True(observer.CanEat);
        // Named finds inactive objects too, so a zone left switched off gives a failed assertion
        // here, not a failed search.
        Assert.True(w.Named("MouthZone").SceneObject.ActiveSelf);
    }

    private sealed class LevelWorld : IDisposable
    {
        private readonly LevelSession _session;

        public LevelWorld(string level)
        {
            Log = Brelt.Engine.Log.Capture();
            var options = new CommandLine { Headless = true, LevelTemplate = level, StartNow = true };
            var runner = new GameRunner(options, Log);
            Host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(options));
            _session = runner.SetUp(Host.Engine)!;
            Host.Step();
        }

        public LogCapture Log { get; }

        public HeadlessHost Host { get; }

        [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
        public T Find<T>() where T : class => Scenes.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the level");

        /// <summary>
        /// Single throws both when no object has the name and when two share it, so a test can't
        /// quietly act on the wrong one.
        /// </summary>
        [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
        public Transform Named(string name)
        {
            var all = new List<Transform>();
            Scenes.FindAll(all, includeInactive: true);
            return all.Single(t => t.SceneObject.Name == name);
        }

        /// <summary>
        /// Keeps x and y and drops the depth, as the pointer works in two dimensions. The level
        /// must have a main camera.
        /// </summary>
        [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
        public Vector2 ScreenOf(Vector3 world)
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// The session goes before the host whose engine it was set up on, and the log closes last.
        /// </summary>
        public void Dispose()
        {
            _session.Dispose();
            Host.Dispose();
            Log.Dispose();
        }
    }
}
