/*
 * Plays whole swordsman levels on a headless host and checks the fight from outside: who falls,
 * what becomes of the swords and whether an idle stance allocates. Each test makes a Level, which
 * sets up host, runner and session and finds scene objects by name; the test then steps the host
 * and reads the session's outcome and the objects' state. With the autoplay "win" the fight is won
 * without input from the test; without it the swordsman stays idle.
 */
using _Brelt.Scripts.IK;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Misc.Physic;

namespace Brelt.Game.Tests.Character;

/// <summary>The shipped swordsman levels, played in process as "--level-template NAME --start-now [--autoplay]" plays them.</summary>
public sealed class SwordsmanLevelTests
{
    /// <summary>
    /// Each lookup expects exactly one object of the name and throws otherwise, so a renamed or
    /// doubled object fails there.
    /// </summary>
    private sealed class Level : IDisposable
    {
        /// <summary>
        /// Filled once after set-up, inactive objects included. A part later moved to another
        /// parent is still found, but one created during play is not, so the blood is sought among
        /// the head's children.
        /// </summary>
        private readonly List<Transform> _all = new();

        public Level(string name, string? autoplay = null)
        {
            // Starts before the host is made, so that errors during set-up are caught too.
            Log = Engine.Log.Capture();
            var options = new CommandLine { Headless = true, LevelTemplate = name, StartNow = true, Autoplay = autoplay };
            Host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(options));
            Session = new GameRunner(options, Log).SetUp(Host.Engine)!;
            Root = Session.Level!.Transform;
            Root.GetComponentsInChildren(_all, includeInactive: true);
        }

        public LogCapture Log { get; }

        public HeadlessHost Host { get; }

        public LevelSession Session { get; }

        public Transform Root { get; }

        public Transform Find(string name) => _all.Single(t => t.Name == name);

        /// <summary>The object named <paramref name="name"/> under the object named <paramref name="under"/>.</summary>
        public Transform Find(string under, string name)
        {
            // Walks the tree afresh, so a sword already freed from its owner is no longer below
            // him; look it up before the blow.
            var below = new List<Transform>();
            Find(under).GetComponentsInChildren(below, includeInactive: true);
            return below.Single(t => t.Name == name);
        }

        public void Dispose()
        {
            // Goes in the reverse order of creation: the session while its host exists, the log
            // last.
            Session.Dispose();
            Host.Dispose();
            Log.Dispose();
        }
    }

    [Fact]
    public void WinningTheDuel_FellsTheSwordsmanAsARagdoll_FreesHisSword_AndBleedsHisHead()
    {
        using var level = new Level("Duel", "win");
        var torso = level.Find("Torso");
        var head = level.Find("Head");
        var sword = level.Find("Sword");

        level.Host.RunUntil(() => level.Session.Ended, 600);

        Assert.Equal("won", level.Session.Outcome);
        Assert.False(torso.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(level.Root, sword.Parent);
        Assert.False(sword.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Contains(Enumerable.Range(0, head.ChildCount), i => head.GetChild(i).Name.StartsWith("HeadBlood", StringComparison.Ordinal));
        Assert.False(level.Find("Blade Zone").SceneObject.ActiveSelf);
        Assert.True(level.Find("ClosedL").SceneObject.ActiveSelf);
        // Losing the kinematic flag shows only that physics has taken over; the drop of more than
        // 0.6 within 120 frames (2 s) shows that the body really falls.
        var standing = head.Position.Y;
        level.Host.RunFrames(120);
        Assert.True(head.Position.Y < standing - 0.6f, $"the head is still at {head.Position}");
        Assert.True(sword.Position.Y < -1.2f, $"the sword hangs at {sword.Position}");
        Assert.DoesNotContain(level.Log.Entries, static e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each of the two swordsmen is wired on his own: the first blow fells only the one it strikes and does not end the
    /// level, while the other goes on swinging and guarding; the second blow wins.
    /// </summary>
    [Fact]
    public void OfTwoSwordsmen_TheFirstBlowFellsOnlyTheOneItStrikes_TheOtherKeepsGuarding_AndTheSecondBlowWins()
    {
        using var level = new Level("TwoSwordsmen", "win");
        var torsoA = level.Find("Swordsman A", "Torso").SceneObject.GetComponent<Rigidbody>()!;
        var torsoB = level.Find("Swordsman B", "Torso").SceneObject.GetComponent<Rigidbody>()!;
        var swordA = level.Find("Swordsman A", "Sword");
        var bladeA = level.Find("Swordsman A", "Blade Zone").SceneObject;
        var bladeB = level.Find("Swordsman B", "Blade Zone").SceneObject;
        var closedA = level.Find("Swordsman A", "ClosedL").SceneObject;

        // The winning play strikes the right swordsman (B) first, while his blade hangs down.
        level.Host.RunUntil(() => !torsoB.IsKinematic, 600);
        // Runs on for a third of a second, so that an end or a fall of A set off by the first blow
        // would show below.
        level.Host.RunFrames(20);

        Assert.False(torsoB.IsKinematic);
        Assert.True(torsoA.IsKinematic);
        Assert.Equal("", level.Session.Outcome);
        Assert.True(bladeA.ActiveSelf);
        Assert.False(bladeB.ActiveSelf);
        Assert.False(closedA.ActiveSelf);
        var before = swordA.Rotation;
        level.Host.RunFrames(40);
        Assert.True(MathX.Angle(before, swordA.Rotation) > 5f, "the left swordsman's sword stopped when the right one fell");

        level.Host.RunUntil(() => level.Session.Ended, 600);

        Assert.Equal("won", level.Session.Outcome);
        Assert.False(torsoA.IsKinematic);
        Assert.True(closedA.ActiveSelf);
        Assert.DoesNotContain(level.Log.Entries, static e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Duel")]
    [InlineData("Shield")]
    public void TheSwordsmansIdle_AllocatesNothing_WhileItBreathesOnItsHeldFeetAndSwaysItsSword(string name)
    {
        using var level = new Level(name);
        var foot = level.Find("FootTargetR").SceneObject.GetComponent<FootIk>()!;
        var sword = level.Find("Sword");
        // A whole idle cycle first: a path first taken in this process (a type's first use) is not the steady state.
        level.Host.RunFrames(720);
        var switches = 0;
        var wasHeld = foot.IsEnabled;
        var turned = 0f;
        var start = sword.Rotation;

        // Counts this thread only. Lookups come before it and messages after the second reading,
        // as both allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            level.Host.Step();
            if (foot.IsEnabled != wasHeld)
            {
                switches++;
                wasHeld = foot.IsEnabled;
            }
            // Keeps the largest angle, since the sword swings back and could end near its start.
            turned = MathF.Max(turned, MathX.Angle(start, sword.Rotation));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // A level standing still would allocate nothing too, so the foot IK must have switched
        // both ways and the sword must have turned.
        Assert.True(switches >= 2, $"the foot IK switched {switches} times");
        Assert.True(turned > 5f, $"the sword turned at most {turned} degrees");
        Assert.True(level.Find("Swordsman").GetComponent<Ragdoll>() is not null);
        Assert.Equal("", level.Session.Outcome);
    }
}
