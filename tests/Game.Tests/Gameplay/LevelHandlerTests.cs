/*
 * Follows a level from start to end in the sandbox scene: what its handler switches on when the
 * game starts, what it shuts down on a win, and how HoldInput and ResumeInput suspend play in
 * between. Each test that plays steps the host once first, because the level starts in that first
 * frame; tests about the time before the start act ahead of it. Pointer events are posted at the
 * screen position of the hand joint. Results are read from the hand's position, the marks view,
 * the time scale and the enabled flags of the drag input and time dilation.
 */
using System.Numerics;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.Game.Tests.Gameplay;

public sealed class LevelHandlerTests
{
    [Fact]
    public void StartGame_ShowsAMarkPerJointInOrder_SwitchesInputAndDilationOn_ThenRaisesItsNotification()
    {
        using var w = new SandboxWorld();
        Assert.False(w.DragInput.Enabled);
        Assert.False(w.TimeDilation.Enabled);
        var atRaise = new List<string>();
        // The state is written down inside the callback, so the text proves that marks, input and
        // dilation were ready before the notification was raised. Checking after the step could
        // not show that order.
        Content.Load<Notification>("Events/Gameplay/StartGame")!.Register(() =>
            atRaise.Add($"marks {Gui.Instance!.MarksView.Marks.Count}, input {w.DragInput.Enabled}, dilation {w.TimeDilation.Enabled}"));

        w.Host.Step();

        Assert.Equal(["marks 2, input True, dilation True"], atRaise);
        var marks = Gui.Instance!.MarksView.Marks;
        // Marks share the index of their joint: 0 is the hand's parent and 1 is the hand. Other
        // tests pick marks by these numbers.
        Assert.Same(w.Joints.Joints[0].Transform, marks[0].Target);
        Assert.Same(w.Joints.Joints[1].Transform, marks[1].Target);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void WinningWhileSlow_ClearsMarksAndStopsInputAtOnce_RaisesOnWin_AndRestoresExactly1OverTheChangeDuration()
    {
        using var w = new SandboxWorld();
        var settings = Settings.Instance.TimeDilation;
        var wins = new List<int>();
        // EventManager is reached statically, so its subscriptions are not tied to this world.
        // Declared after the world, the disposal runs before the world's own.
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.OnWin, () => wins.Add(Clock.FrameCount)).AddTo(subscriptions);
        w.Host.Step();
        var hand = w.ScreenOf(w.Hand.Transform.Position);
        w.Host.Engine.Input.PostPointerDown(hand);
        w.Host.Step();
        w.Host.Engine.Input.PostPointerUp(hand);
        // After the release, time slows to its minimum. The win has to happen there, or there
        // would be no way back to 1 to measure.
        w.Host.RunUntil(() => Clock.TimeScale == settings.TimeScaleMin, 120);
        // Copied because the view drops its marks on the win, and the objects are needed
        // afterwards to see that they are destroyed.
        var marks = new List<SceneObject>();
        foreach (var m in Gui.Instance!.MarksView.Marks)
            marks.Add(m.SceneObject);

        w.Level.Win();

        // The recorded frame equals the current one and no step ran since Win, so OnWin is raised
        // inside the call.
        Assert.Equal([Clock.FrameCount], wins);
        Assert.Empty(Gui.Instance.MarksView.Marks);
        Assert.False(w.DragInput.Enabled);
        Assert.False(w.TimeDilation.Enabled);
        w.Host.Step();
        // The view is empty at once, but the mark objects are only checked as gone after a frame
        // has run.
        Assert.All(marks, m => Assert.False(EngineObject.Exists(m)));
        // The leading 1 counts the step already taken above, as the time scale starts to recover
        // with the win.
        var frames = 1 + w.Host.RunUntil(() => Clock.TimeScale == 1f, 120);
        // Rounded up because a change that ends partway through a frame shows only once that frame
        // is done.
        var expected = (int)MathF.Ceiling(settings.TimeChangeDuration / SandboxWorld.FrameTime);
        Assert.InRange(frames, expected, expected + 1);

        // Input no longer moves anything or slows the world down.
        var before = w.Hand.Transform.Position;
        w.Host.Engine.Input.PostPointerDown(w.ScreenOf(before));
        w.Host.Step();
        w.Host.Engine.Input.PostPointerMove(w.ScreenOf(before + Vector3.UnitX));
        w.Host.Step();
        w.Host.Engine.Input.PostPointerUp(w.ScreenOf(before + Vector3.UnitX));
        w.Host.RunFrames(30);
        Assert.Equal(before, w.Hand.Transform.Position);
        // A touch and release slowed time earlier in this test; with dilation off the same gesture
        // leaves the scale at 1.
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void WinTwice_RaisesOnWinTwice_AndLoseRaisesOnFail()
    {
        using var w = new SandboxWorld();
        var raised = new List<string>();
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.OnWin, () => raised.Add("win")).AddTo(subscriptions);
        EventManager.Add(GameStatesEM.OnFail, () => raised.Add("fail")).AddTo(subscriptions);
        w.Host.Step();

        // Win and Lose do not check whether the level has already ended: every call raises its
        // event. Code listening to OnWin or OnFail must cope with repeats, and with a fail after a
        // win.
        w.Level.Win();
        w.Level.Win();
        w.Level.Lose();

        Assert.Equal(["win", "win", "fail"], raised);
    }

    [Fact]
    public void WithoutAnInterfaceRoot_StartGameFails_BeforeInputIsSwitchedOn()
    {
        using var w = new SandboxWorld();
        // Removed before the first frame, so the start itself runs into the missing interface.
        EngineObject.DestroyImmediate(Gui.Instance!.SceneObject);
        Assert.Null(Gui.Instance);

        w.Host.Step();

        Assert.Contains(w.Log.Errors, static e => e.Message.Contains("interface root"));
        // The marks come first in the start sequence, so a failure there leaves input and dilation
        // off. Switching input on earlier would break this.
        Assert.False(w.DragInput.Enabled);
        Assert.False(w.TimeDilation.Enabled);
    }

    [Fact]
    public void Disabling_RemovesTheStartGameSubscription()
    {
        using var w = new SandboxWorld();

        // Disabled before the first step, since that step starts the game and it would be too late
        // afterwards.
        w.Level.Enabled = false;
        w.Host.Step();

        Assert.False(w.DragInput.Enabled);
        Assert.Empty(Gui.Instance!.MarksView.Marks);
    }

    [Fact]
    public void InTheSandbox_APressSelectsTheHandsMark_TheDragMovesTheHand_TheReleaseSendsItHome()
    {
        using var w = new SandboxWorld();
        var marks = Settings.Instance.Marks;
        w.Host.Step();
        var home = w.Hand.Transform.Position;
        var handMark = Gui.Instance!.MarksView.Marks[1];
        var forearmMark = Gui.Instance.MarksView.Marks[0];

        w.Host.Engine.Input.PostPointerDown(w.ScreenOf(home));
        w.Host.Step();
        for (var i = 1; i <= 20; i++)
        {
            w.Host.Engine.Input.PostPointerMove(w.ScreenOf(home + new Vector3(0.02f * i, 0.03f * i, 0f)));
            w.Host.Step();
        }

        // The 21 frames since the press are enough for the selection tween to land exactly on its
        // final scale.
        Assert.Equal(new Vector3(marks.SelectScale), handMark.Transform.LocalScale);
        Assert.Equal(Vector3.One, forearmMark.Transform.LocalScale);
        // The pointer ended (0.4, 0.6) from home, a distance of about 0.72, so the bound leaves
        // room for a hand that trails the finger.
        Assert.True(Vector3.Distance(home, w.Hand.Transform.Position) > 0.5f);
        w.Host.Engine.Input.PostPointerUp(w.ScreenOf(w.Hand.Transform.Position));
        // Waits for exact equality, so the glide has to end on the home position itself and not
        // merely near it.
        w.Host.RunUntil(() => w.Hand.Transform.Position == home, 300);
        // Gives the mark time to shrink back after the hand has arrived.
        w.Host.RunFrames(30);
        Assert.Equal(Vector3.One, handMark.Transform.LocalScale);
        Assert.Equal(home, w.Hand.Transform.Position);
    }

    [Fact]
    public void InTheSandbox_ATapWithinOneFrame_LeavesNoMarkHighlighted()
    {
        using var w = new SandboxWorld();
        w.Host.Step();
        var hand = w.ScreenOf(w.Hand.Transform.Position);

        w.Host.Engine.Input.PostPointerDown(hand);
        w.Host.Engine.Input.PostPointerUp(hand);
        // Selection and deselection fall in the same frame here. The run is long enough for a
        // leftover highlight tween to finish and show up as a scale other than 1.
        w.Host.RunFrames(120);

        Assert.All(Gui.Instance!.MarksView.Marks, m => Assert.Equal(Vector3.One, m.Transform.LocalScale));
        // Even a touch this short leaves the world slow, because time slows while no finger is
        // down.
        Assert.Equal(Settings.Instance.TimeDilation.TimeScaleMin, Clock.TimeScale);
    }

    [Fact]
    public void TheSandboxTemplate_IsALevelWithItsJointChain()
    {
        using var w = new SandboxWorld();

        Assert.IsAssignableFrom<LevelBase>(w.Level);
        Assert.Equal(2, w.Joints.Joints.Length);
        // The other tests rely on this chain: the hand hangs from the first joint, and that joint
        // is the root.
        Assert.Same(w.Joints.Joints[0], w.Hand.Parent);
        Assert.Null(w.Joints.Joints[0].Parent);
    }

    /// <summary>Moves the pointer from the hand's rest spot to 0.6 right and 0.4 up of it over ten frames.</summary>
    private static Vector3 Sway(SandboxWorld w, Vector3 home)
    {
        var moved = home + new Vector3(0.6f, 0.4f, 0f);
        for (var i = 1; i <= 10; i++)
        {
            // Neither presses nor lifts the finger, so the caller decides whether this is a drag.
            // The first move is (0.06, 0.04) from home and the last is the full way, about 0.72.
            w.Host.Engine.Input.PostPointerMove(w.ScreenOf(home + (moved - home) * (i / 10f)));
            w.Host.Step();
        }
        return moved;
    }

    [Fact]
    public void HoldInput_TakesControlUntilResumeInput_AndTheFingerThatWasDownDragsNothingUntilLifted()
    {
        using var w = new SandboxWorld();
        w.Host.Step();
        var home = w.Hand.Transform.Position;
        w.Host.Engine.Input.PostPointerDown(w.ScreenOf(home));
        w.Host.Step();

        // Called with the finger still down, which is the case that matters: the touch began
        // before the hold and outlasts it.
        w.Level.HoldInput();

        Assert.False(w.Level.IsPlaying);
        Assert.Empty(Gui.Instance!.MarksView.Marks);
        Assert.False(w.TimeDilation.Enabled);
        var moved = Sway(w, home);
        Assert.Equal(home, w.Hand.Transform.Position);
        w.Level.ResumeInput();
        Assert.True(w.Level.IsPlaying);
        Assert.True(w.TimeDilation.Enabled);
        Assert.Equal(2, Gui.Instance.MarksView.Marks.Count);
        // Brings the pointer back to the start of the sway, so the next sway repeats the same path
        // with input switched on again.
        w.Host.Engine.Input.PostPointerMove(w.ScreenOf(home));
        w.Host.Step();
        Sway(w, home);
        // Input is back, yet the old touch stays dead. Otherwise the hand would move under a
        // finger that was put down before the hold.
        Assert.Equal(home, w.Hand.Transform.Position);
        w.Host.Engine.Input.PostPointerUp(w.ScreenOf(moved));
        w.Host.Step();

        // Only a press that follows a release starts a drag again.
        w.Host.Engine.Input.PostPointerDown(w.ScreenOf(home));
        w.Host.Step();
        Sway(w, home);
        Assert.True(Vector3.Distance(home, w.Hand.Transform.Position) > 0.2f);
    }

    [Fact]
    public void AFingerPressedAgainDuringTheHold_DragsOnceInputIsResumed()
    {
        using var w = new SandboxWorld();
        w.Host.Step();
        var home = w.Hand.Transform.Position;
        w.Host.Engine.Input.PostPointerDown(w.ScreenOf(home));
        w.Host.Step();
        w.Level.HoldInput();
        // Unlike in the test above, the finger is lifted and put down again while input is held,
        // so the touch that exists at the resume is a new one.
        w.Host.Engine.Input.PostPointerUp(w.ScreenOf(home));
        w.Host.Step();
        w.Host.Engine.Input.PostPointerDown(w.ScreenOf(home));
        w.Host.Step();
        // The new press has no effect as long as the hold lasts.
        Assert.Equal(home, w.Hand.Transform.Position);

        w.Level.ResumeInput();
        // No further press is posted after the resume: the finger already down picks up the drag.
        Sway(w, home);

        Assert.True(Vector3.Distance(home, w.Hand.Transform.Position) > 0.2f);
    }

    [Fact]
    public void HoldAndResume_DoNothingBeforeTheStart_AndResumeLeavesAnEndedLevelEnded()
    {
        using var w = new SandboxWorld();
        w.Level.HoldInput();
        // With no started level to return to, the pair must not switch input on ahead of the
        // start.
        w.Level.ResumeInput();
        Assert.False(w.DragInput.Enabled); // not started yet
        w.Host.Step();
        w.Level.HoldInput();
        // Winning during a hold ends the level for good, so the resume that follows has nothing to
        // restore: input stays off and no marks return.
        w.Level.Win();

        w.Level.ResumeInput();

        Assert.False(w.DragInput.Enabled);
        Assert.False(w.Level.IsPlaying);
        Assert.Empty(Gui.Instance!.MarksView.Marks);
    }
}
