/*
 * Plays shipped levels to check the ghost hand that teaches a gesture: when it shows, when it
 * counts as done and what it stores. HintOf finds the hint in the running level, Seconds advances
 * time, and PerformTheGhostsGesture replays the hint's own moves as pointer input. Runs that must
 * remember each other share one preference store. The tests at the end need no level; they sample
 * and validate move lists through GhostGesture directly.
 */
using System.Numerics;
using _Brelt.Scripts.UI.Hints;
using Brelt.Engine;
using Brelt.Engine.Storage;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Hints;

/// <summary>
/// The ghost hand of the first level of each mechanic, in the shipped levels: shown on a fresh store, looping while
/// nobody touches, gone once the player did the gesture, and stored so that no later run shows it again.
/// </summary>
public sealed class TutorialHintTests
{
    /// <summary>The level that first asks for each mechanic, and the key its hint is stored under.</summary>
    public static TheoryData<string, string> Mechanics() => new()
    {
        { "Reach", "Tutorial.Hint.LetGo" },
        { "Lever", "Tutorial.Hint.Lever" },
        { "FirstBite", "Tutorial.Hint.Bite" },
        { "QuickDraw", "Tutorial.Hint.QuickDraw" },
        { "Buzz", "Tutorial.Hint.Swat" },
    };

    /// <summary>
    /// Searches the running scenes, so the world must be alive. A level without a hint stops the
    /// test here with a clear message instead of a null failure later.
    /// </summary>
    private static TutorialHint HintOf(SandboxWorld w) => Scenes.FindFirst<TutorialHint>() ?? throw new InvalidOperationException("the level has no tutorial hint");

    /// <summary>
    /// Steps whole frames, rounded to the nearest: 0.5 s is 30 steps, and anything under half a
    /// frame is none.
    /// </summary>
    private static void Seconds(SandboxWorld w, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / SandboxWorld.FrameTime); i++)
            w.Host.Step();
    }

    /// <summary>The player does what the ghost shows: the same moves, through the pointer, over the same joint.</summary>
    private static void PerformTheGhostsGesture(SandboxWorld w, TutorialHint hint)
    {
        // Taken once, before the press. The moves are offsets from where the joint stood then, and
        // reading it again during the drag would add the joint's own movement to them.
        var joint = ((_Brelt.Scripts.Joints.Joint)hint.Get("_joint")!).Transform.Position;
        var moves = (List<GhostMove>)hint.Get("_gesture")!;
        var input = w.Host.Engine.Input;
        var at = joint;
        foreach (var move in moves)
        {
            // At least one frame, so that a drag with no duration still posts its end point.
            var frames = Math.Max(1, (int)MathF.Round(move.Duration / SandboxWorld.FrameTime));
            switch (move.Kind)
            {
                case GhostMoveKind.Press:
                    at = joint + move.To;
                    input.PostPointerDown(w.ScreenOf(at));
                    Seconds(w, move.Duration);
                    break;
                case GhostMoveKind.DragTo:
                    var from = at;
                    // Counting from 1 to frames makes the last move land exactly on the target.
                    // The steps are even, while the ghost eases its drag, so only the path and the
                    // duration are the same.
                    for (var i = 1; i <= frames; i++)
                    {
                        at = Vector3.Lerp(from, joint + move.To, i / (float)frames);
                        input.PostPointerMove(w.ScreenOf(at));
                        w.Host.Step();
                    }
                    break;
                case GhostMoveKind.Hold:
                    Seconds(w, move.Duration);
                    break;
                case GhostMoveKind.Release:
                    // Lifted at the last point reached, so the release adds no movement of its
                    // own.
                    input.PostPointerUp(w.ScreenOf(at));
                    Seconds(w, move.Duration);
                    break;
            }
        }
    }

    /// <summary>
    /// The first world is disposed before the second starts, so the store is all that passes from
    /// one run to the next. The second run waits 3 s, well past the 0.5 s by which the first had
    /// shown its ghost, and its view must not even have been created.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mechanics))]
    public void OnAFreshStore_TheGhostShows_UntilThePlayerDoesItsGesture_ThenItIsStoredAndNeverShownAgain(string level, string key)
    {
        // One store for both runs, as the device keeps it between them.
        var store = new MemoryPreferenceStore();
        using (var w = new SandboxWorld(level: level, store: store))
        {
            var hint = HintOf(w);
            Assert.Equal(key, hint.Key);
            Seconds(w, 0.5f);
            Assert.True(hint.IsShown, $"{level}: the ghost hand is not shown on a fresh store");
            Assert.False(string.IsNullOrEmpty(hint.View!.Caption));

            PerformTheGhostsGesture(w, hint);
            Seconds(w, 1.5f);

            Assert.True(hint.IsDone, $"{level}: doing the ghost's gesture did not count");
            Assert.False(hint.IsShown);
            Assert.Equal("True", w.Host.Engine.Preferences.GetString(key, null));
            Assert.Empty(w.Log.Errors);
        }

        using (var next = new SandboxWorld(level: level, store: store))
        {
            var hint = HintOf(next);
            Seconds(next, 3f);
            Assert.True(hint.IsDone);
            Assert.False(hint.IsShown);
            Assert.Null(hint.View);
        }
    }

    /// <summary>
    /// The key is written before the level is set up. Unlike the test above, no gesture is
    /// performed, so the stored value alone has to keep the ghost away.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mechanics))]
    public void OnAStoreThatHasTheKey_TheGhostNeverShows(string level, string key)
    {
        using var w = new SandboxWorld(level: level, beforeSetUp: e => e.Preferences.SetString(key, "True"));
        var hint = HintOf(w);
        Seconds(w, 3f);
        Assert.False(hint.IsShown);
        Assert.Null(hint.View);
    }

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void Untouched_TheHandRepeatsWithTheGesturesPeriod_AndMovesWithinIt(string level, string key)
    {
        // The shared data brings a key along, which this test has no use for.
        _ = key;
        using var w = new SandboxWorld(level: level);
        var hint = HintOf(w);
        // Gives the hint time to create its view, which the loop below reads in each frame.
        Seconds(w, 0.3f);
        var periodFrames = (int)MathF.Round(hint.Period / SandboxWorld.FrameTime);
        var first = new List<Vector2>();
        for (var i = 0; i < periodFrames; i++)
        {
            w.Host.Step();
            first.Add(hint.View!.HandScreenPosition);
        }
        // Frame i here is one period after first[i] and should show the same point. The period was
        // rounded to whole frames, so the phase may slip by part of a frame; the 1 pixel allowance
        // covers that.
        for (var i = 0; i < periodFrames; i++)
        {
            w.Host.Step();
            Assert.True(Vector2.Distance(first[i], hint.View!.HandScreenPosition) < 1f, $"{level}: frame {i} of the second loop is at {hint.View.HandScreenPosition}, the first was at {first[i]}");
        }
        // It moves: the drag takes the hand far from the joint within one loop.
        var spread = first.Max(p => Vector2.Distance(p, first[0]));
        Assert.True(spread > 40f, $"{level}: the hand moved only {spread} px in a loop");
        Assert.True(hint.IsShown);
        Assert.False(hint.IsDone);
    }

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void TheAutoplaySolution_StillWins_AndDoesTheGesture(string level, string key)
    {
        using var w = new SandboxWorld(autoplay: "win", level: level);
        var hint = HintOf(w);
        // Stops when the level has ended and the autoplay has finished, or after 1800 frames,
        // which is 30 s. A run that hits the limit undecided then fails on its outcome.
        for (var i = 0; i < 60 * 30 && !(w.Session.Ended && w.Session.AutoplayFinished); i++)
            w.Host.Step();
        Assert.Equal("won", w.Session.Outcome);
        Assert.True(hint.IsDone, $"{level}: the solution did not do the hint's gesture");
        Assert.Equal("True", w.Host.Engine.Preferences.GetString(key, null));
    }

    [Fact]
    public void TheGhostTakesNoPointer()
    {
        using var w = new SandboxWorld(level: "Reach");
        var hint = HintOf(w);
        Seconds(w, 0.5f);
        var graphics = new List<UiGraphic>();
        // Inactive graphics are included, since one that is hidden now could block touches once
        // shown. The check for an empty list matters because Assert.All passes on no items.
        hint.View!.SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        Assert.NotEmpty(graphics);
        Assert.All(graphics, g => Assert.False(g.BlocksPointer, $"{g.SceneObject.Name} blocks the pointer"));
    }

    [Fact]
    public void InReach_ATouchOfTheOtherJointIsNotTheGesture_AndTheGhostWaitsWhileAFingerIsDown()
    {
        using var w = new SandboxWorld(level: "Reach");
        var hint = HintOf(w);
        var forearm = w.Joints.Joints[0].Transform.Position + new Vector3(-0.4f, -0.4f, 0f);
        Seconds(w, 0.5f);
        w.Host.Engine.Input.PostPointerDown(w.ScreenOf(forearm));
        Seconds(w, 0.3f);
        // While the finger is down the ghost is hidden but not done. After the lift it comes back,
        // and the key must still be absent from the store.
        Assert.False(hint.IsShown);
        w.Host.Engine.Input.PostPointerUp(w.ScreenOf(forearm));
        Seconds(w, 0.5f);
        Assert.False(hint.IsDone);
        Assert.True(hint.IsShown);
        Assert.Null(w.Host.Engine.Preferences.GetString("Tutorial.Hint.LetGo", null));
    }

    [Fact]
    public void InBuzz_ASlowDragOfTheSwatterIsNoSwat()
    {
        using var w = new SandboxWorld(level: "Buzz");
        var hint = HintOf(w);
        var head = w.Hand.Transform.Position;
        var input = w.Host.Engine.Input;
        input.PostPointerDown(w.ScreenOf(head));
        w.Host.Step();
        // 0.6 units over 120 frames is 2 s at 0.3 units per second. The swatter is pressed,
        // dragged and released like in a real swat, so what has to disqualify the gesture is its
        // slowness.
        for (var i = 1; i <= 120; i++)
        {
            input.PostPointerMove(w.ScreenOf(head + new Vector3(0.6f * i / 120f, 0f, 0f)));
            w.Host.Step();
        }
        input.PostPointerUp(w.ScreenOf(head + new Vector3(0.6f, 0f, 0f)));
        Seconds(w, 0.5f);
        Assert.False(hint.IsDone);
        Assert.True(hint.IsShown);
    }

    [Fact]
    public void AHintWithoutItsJoint_IsReportedByObjectAndField_AndTheLevelPlaysOnWithoutIt()
    {
        using var w = new SandboxWorld(level: "Reach");
        // Looked up before the broken hint exists, so the search cannot return that one.
        var shipped = HintOf(w);
        var broken = new SceneObject("Broken Hint");
        // The object stays inactive while the fields are copied, so the hint starts only once they
        // are in place.
        broken.SetActive(false);
        var hint = broken.AddComponent<TutorialHint>();
        // Everything is copied but _joint, which makes it the one thing to report. A new field
        // that the hint requires has to be added here, or the single expected error no longer
        // matches.
        foreach (var field in new[] { "_mechanic", "_caption", "_level", "_jointsHandler", "_gesture", "_done", "_viewTemplate", "_cameraTools" })
            hint.Set(field, shipped.Get(field));
        broken.SetActive(true);
        Seconds(w, 1f);

        var error = Assert.Single(w.Log.Errors);
        Assert.Equal("'Broken Hint': TutorialHint _joint is not set; the hint is not shown.", error.Message);
        Assert.False(hint.IsShown);
        Assert.True(shipped.IsShown);
        Assert.True(w.Level.IsPlaying);
    }

    /// <summary>
    /// Times refer to the gesture in the test below: press until 0.25, drag until 0.75, hold until
    /// 1.5, release until 2. A boundary belongs to the move that starts there: -0.5 wraps to 1.5,
    /// which is already the release, so the hand is at the end but not pressed.
    /// </summary>
    public static TheoryData<float, Vector3, bool> Poses() => new()
    {
        { 0f, Vector3.Zero, true },              // pressed on the joint
        { 0.5f, new Vector3(1f, 0f, 0f), true }, // half the drag, eased: the middle
        { 1.25f, new Vector3(2f, 0f, 0f), true },// held at the end
        { 1.75f, new Vector3(2f, 0f, 0f), false },// lifted where it was
        { 2.0f, Vector3.Zero, true },            // the next loop starts at the joint
        { -0.5f, new Vector3(2f, 0f, 0f), false },// any time wraps into the loop
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void AGesture_IsSampledAsALoop(float time, Vector3 offset, bool pressed)
    {
        // The hold and the release name no target; the hand stays where the drag left it.
        List<GhostMove> moves =
        [
            new() { Kind = GhostMoveKind.Press, Duration = 0.25f },
            new() { Kind = GhostMoveKind.DragTo, To = new Vector3(2f, 0f, 0f), Duration = 0.5f },
            new() { Kind = GhostMoveKind.Hold, Duration = 0.75f },
            new() { Kind = GhostMoveKind.Release, Duration = 0.5f },
        ];
        Assert.Equal(2f, GhostGesture.Period(moves));
        var pose = GhostGesture.Sample(moves, time);
        Assert.True(Vector3.Distance(offset, pose.Offset) < 1e-4f, $"{time}: {pose.Offset}");
        Assert.Equal(pressed, pose.Pressed);
    }

    /// <summary>
    /// Offsets count from the joint and not from the press: were the drag's target added to the
    /// press point, y would not stay at 1. At 1 s the drag, which runs from 0.5 to 1.5, is half
    /// done, and easing leaves the midpoint at x = 1.5.
    /// </summary>
    [Fact]
    public void ADragRemembersWhereItsPressBegan_SoItsTrailStartsThere()
    {
        var at = new Vector3(0f, 1f, 0f);
        List<GhostMove> moves =
        [
            new() { Kind = GhostMoveKind.Press, To = at, Duration = 0.5f },
            new() { Kind = GhostMoveKind.DragTo, To = new Vector3(3f, 1f, 0f), Duration = 1f },
            new() { Kind = GhostMoveKind.Release, Duration = 0.5f },
        ];
        var pose = GhostGesture.Sample(moves, 1f);
        Assert.Equal(at, pose.PressedAt);
        Assert.Equal(new Vector3(1.5f, 1f, 0f), pose.Offset);
        Assert.True(pose.Pressed);
    }

    /// <summary>
    /// Problem returns null for a gesture that can be played, otherwise a message built on the
    /// field name passed in and, for a single bad move, its index. NaN has a case of its own
    /// because it compares false with every number, so a plain test for negative durations would
    /// let it through. A total of 0 is refused too, as there would be no period to loop over.
    /// </summary>
    [Fact]
    public void AGestureThatCannotBePlayed_IsNamedByItsField()
    {
        Assert.Equal("_gesture has no moves", GhostGesture.Problem([], "_gesture"));
        Assert.Equal("_gesture[1] is empty", GhostGesture.Problem([new GhostMove { Duration = 1f }, null], "_gesture"));
        Assert.StartsWith("_gesture[0].Duration is -1", GhostGesture.Problem([new GhostMove { Duration = -1f }], "_gesture"));
        Assert.StartsWith("_gesture[0].Duration is NaN", GhostGesture.Problem([new GhostMove { Duration = float.NaN }], "_gesture"));
        Assert.Equal("_gesture lasts no time (every Duration is 0)", GhostGesture.Problem([new GhostMove()], "_gesture"));
        Assert.Null(GhostGesture.Problem([new GhostMove { Kind = GhostMoveKind.Hold, Duration = 0.5f }], "_gesture"));
    }
}
