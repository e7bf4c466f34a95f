/*
 * Checks the chain from the mouth's angle to eating: the observer turns the angle into an open
 * flag and a can-eat flag, the two observer states react to its change notices, and the mouth
 * trigger reports a touch. Each test builds a MouthWorld with a start angle, and most then call
 * Frame, which sets an angle and runs one frame so that the observer measures it. Tests of the
 * states call Machine first and Init later; the frames run between the two decide what the first
 * state finds on entry.
 */
using System.Numerics;
using _Brelt.Scripts.Interactions.Blobkin;
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Eating;

public sealed class MouthTests
{
    /// <summary>
    /// The angle lies between the directions from the spine to the hip and to the mouth's end, so
    /// lengths do not matter. In the third row those directions are (1, 0, 0) and (1, 1, 0), which
    /// gives 45 degrees. In the last row the mouth's end is so near the spine that it counts as
    /// having no direction, though the angle would be 90.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> AngleCases => new()
    {
        // hip, spine, mouth end, degrees
        { new Vector3(1, 0, 0), Vector3.Zero, new Vector3(0, 2, 0), 90f },
        { new Vector3(3, 0, 0), Vector3.Zero, new Vector3(-1, 0, 0), 180f },
        { new Vector3(2, 1, 5), new Vector3(1, 1, 5), new Vector3(2, 2, 5), 45f },
        { new Vector3(1, 0, 0), Vector3.Zero, new Vector3(4, 0, 0), 0f },
        // A point on the spine point gives no direction: the angle is 0.
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 1, 0), 0f },
        { new Vector3(1, 0, 0), Vector3.Zero, new Vector3(0, 0.000005f, 0), 0f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void TheMouthAngle_IsTheAngleAtTheSpinePoint_AndZeroWithoutADirection(Vector3 hip, Vector3 spine, Vector3 mouthEnd, float expected)
    {
        using var w = new MouthWorld(20f);
        w.Hip.Position = hip;
        w.Spine.Position = spine;
        w.MouthEnd.Position = mouthEnd;

        Assert.Equal(expected, w.Observer.GetAngle(), 3);
    }

    /// <summary>
    /// With a start of 40, an angle of 57 is 17 wider and allows eating without being open; 66 is
    /// 26 wider and sets both flags; 54 is 14 wider and sets neither. An angle of 10 is 30
    /// narrower, which opens but does not allow eating.
    /// </summary>
    public static TheoryData<float[], string> FlagCases => new()
    {
        // Angles (start 40, open beyond 25 either way, eat beyond 15 wider than the start) and the flags after each
        // frame: "o" open, "e" can eat, "-" neither. Only widening counts for eating.
        { [50f, 57f, 66f, 60f, 54f, 40f], "- e oe e - -" },
        { [10f, 30f], "o -" },
        { [75f, 40f], "oe -" },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void TheFlags_FollowTheAngleEveryFrame(float[] angles, string expected)
    {
        using var w = new MouthWorld(40f);
        var seen = new List<string>();

        foreach (var a in angles)
        {
            w.Frame(a);
            seen.Add(Flags(w.Observer.IsOpened, w.Observer.CanEat));
        }

        Assert.Equal(expected, string.Join(' ', seen));
        // The first frame already has another angle, so the start angle must have been taken
        // before it, and later frames must not replace it.
        Assert.Equal(40f, w.Observer.StartAngle, 3);
    }

    [Fact]
    public void OneFrameThatChangesBothFlags_CallsTheChangeListTwice_OpenFirst()
    {
        using var w = new MouthWorld(40f);

        w.Frame(75f);
        w.Frame(40f);

        // A listener called for the first flag still sees the old value of the second, so code
        // reacting to a notice has to cope with (true, false) and (false, true) in between.
        Assert.Equal([(true, false), (true, true), (false, true), (false, false)], w.Changes);
    }

    [Fact]
    public void AnAngleExactlyAtEitherThreshold_ChangesNothing()
    {
        using var w = new MouthWorld(40f);
        w.SetAngle(60f);
        // The thresholds are set from the measured angle, not from a literal 20, because rounding
        // could put the measured difference slightly to either side and the exact limit would go
        // untested.
        var angle = w.Observer.GetAngle();
        using var settings = new SettingsOverride();
        settings.Set(_Brelt.Scripts.GameplaySettings.Settings.Instance.Mouth, "OpenedAngle", angle - w.Observer.StartAngle);
        settings.Set(_Brelt.Scripts.GameplaySettings.Settings.Instance.Mouth, "AngleForEat", angle - w.Observer.StartAngle);

        w.Host.Step();

        Assert.False(w.Observer.IsOpened);
        Assert.False(w.Observer.CanEat);
        Assert.Empty(w.Changes);
    }

    [Fact]
    public void ASwitchedOffObserver_KeepsItsFlags()
    {
        using var w = new MouthWorld(40f);
        w.Frame(75f);

        w.Observer.SetEnable(false);
        w.Frame(40f);

        Assert.True(w.Observer.IsOpened);
        Assert.True(w.Observer.CanEat);
        w.Observer.SetEnable(true);
        // Switching the observer on is followed by a frame, in which it measures the 40 degrees it
        // had ignored.
        w.Host.Step();
        Assert.False(w.Observer.CanEat);
    }

    [Fact]
    public void EnteringTheOpenObserverWithTheMouthOpen_FinishesOnceItsEntryReturns()
    {
        using var w = new MouthWorld(40f);
        var (_, canEat, _, _) = w.Machine();
        // The mouth is open before the machine starts, so no change notice will come after entry.
        // The state has to check the flag itself, and the log shows that it is left after its
        // entry has completed.
        w.Frame(80f);

        w.States.Machine.Init();

        Assert.Same(canEat, w.States.Machine.CurrentState);
        Assert.Equal(["Open entered", "Open left", "CanEat entered"], w.States.Log);
    }

    [Fact]
    public void TheOpenObserver_FinishesWhenTheMouthOpens_AndStopsListeningWhenLeft()
    {
        using var w = new MouthWorld(40f);
        var (open, canEat, _, _) = w.Machine();
        w.States.Machine.Init();

        // 20 wider than the start changes the can-eat flag but not the open one, so the state gets
        // a notice and has to stay.
        w.Frame(60f);
        Assert.Same(open, w.States.Machine.CurrentState);
        w.Frame(70f);

        Assert.Same(canEat, w.States.Machine.CurrentState);
        // The test's recorder and the can-eat state are all that still listen to the mouth.
        Assert.Equal(2, w.Observer.OnStateChanged.Count);
    }

    [Fact]
    public void WithTheMouthWideOpen_TheCanEatStateSwitchesTheTriggerOn_TheFirstTouchFinishesIt_AndTheTriggerStaysOn()
    {
        using var w = new MouthWorld(40f);
        var (_, canEat, after, later) = w.Machine();
        // The enemy waits inside the mouth while the trigger is still off, so the first frame
        // after it is switched on produces the touch.
        w.Enemy.Position = MouthWorld.MouthPoint;
        w.Frame(80f);

        w.States.Machine.Init();
        Assert.True(w.Collider.SceneObject.ActiveSelf);
        Assert.Same(canEat, w.States.Machine.CurrentState);
        w.Host.Step();

        Assert.Equal(1, w.Eats);
        Assert.Same(after, w.States.Machine.CurrentState);
        Assert.True(w.Collider.SceneObject.ActiveSelf);
        // Left, the state no longer listens: narrowing and widening again neither touch the trigger nor move on.
        w.Frame(40f);
        w.Frame(80f);
        Assert.True(w.Collider.SceneObject.ActiveSelf);
        Assert.Equal(0, later.Entered);
    }

    [Fact]
    public void TheCanEatState_SwitchesTheTriggerOffWhenTheMouthNarrows_AndOnWhenItWidens()
    {
        using var w = new MouthWorld(40f);
        var (_, canEat, after, _) = w.Machine();
        w.Frame(80f);
        w.States.Machine.Init();

        w.Frame(50f);
        Assert.False(w.Collider.SceneObject.ActiveSelf);
        w.Enemy.Position = MouthWorld.MouthPoint;
        w.Host.RunFrames(3);
        Assert.Equal(0, w.Eats);
        Assert.Same(canEat, w.States.Machine.CurrentState);

        // 20 wider allows eating while the mouth does not count as open: the trigger follows
        // CanEat, not IsOpened.
        w.Frame(60f);
        Assert.True(w.Collider.SceneObject.ActiveSelf);
        w.Host.Step();
        Assert.Same(after, w.States.Machine.CurrentState);
    }

    [Fact]
    public void AMouthThatClosesBeforeItCanEat_LeavesCanEatFalse_AndTheTriggerOff()
    {
        // The limits are the other way round here: 55 is 15 wider, which opens the mouth but stays
        // below the 30 needed to eat, and 41 closes it again.
        using var w = new MouthWorld(40f, openedAngle: 10f, angleForEat: 30f);
        var (_, canEat, _, _) = w.Machine();
        w.Enemy.Position = MouthWorld.MouthPoint;
        w.States.Machine.Init();

        w.Frame(55f);
        Assert.True(w.Observer.IsOpened);
        Assert.Same(canEat, w.States.Machine.CurrentState);
        w.Frame(41f);
        w.Host.RunFrames(3);

        Assert.False(w.Observer.CanEat);
        Assert.False(w.Collider.SceneObject.ActiveSelf);
        Assert.Equal(0, w.Eats);
    }

    [Fact]
    public void AnOpenFlagChangeWhileTheMouthCanEat_DoesNotDoubleTheEatHandler_SoOneTouchMovesTheMachineOnce()
    {
        using var w = new MouthWorld(40f);
        var (_, _, after, later) = w.Machine();
        w.States.Machine.Init();
        w.Frame(70f); // open and can eat: the can-eat state subscribes
        w.Frame(60f); // no longer open, still can eat: another change while eating is allowed
        w.Frame(70f); // open again: and another

        w.Enemy.Position = MouthWorld.MouthPoint;
        // If a repeated notice had subscribed the state twice, this one touch would finish two
        // states and the machine would reach the later probe.
        w.Host.Step();

        Assert.Equal(1, w.Eats);
        Assert.Same(after, w.States.Machine.CurrentState);
        Assert.Equal(0, later.Entered);
        Assert.Equal(0, w.Collider.OnEat.Count - 1); // the test's own counter is the only handler left
    }

    [Fact]
    public void TheMouthTrigger_CallsOnEatOnlyWhileTheComponentIsEnabled()
    {
        using var w = new MouthWorld(40f);
        w.Collider.SetEnabled(true);
        w.Collider.Enabled = false;

        w.Enemy.Position = MouthWorld.MouthPoint;
        w.Host.Step();
        Assert.Equal(0, w.Eats);
        w.Collider.Enabled = true;
        // The enemy leaves for a frame and comes back, so that the enabled component gets a new
        // entry.
        w.Enemy.Position = MouthWorld.AwayPoint;
        w.Host.Step();
        w.Enemy.Position = MouthWorld.MouthPoint;
        w.Host.Step();

        Assert.Equal(1, w.Eats);
        w.Collider.SetEnabled(false);
        Assert.False(w.Collider.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Addition binds tighter than the pattern, so the joined text is tested, and an empty one
    /// becomes a dash.
    /// </summary>
    private static string Flags(bool opened, bool canEat) => (opened ? "o" : "") + (canEat ? "e" : "") is { Length: > 0 } s ? s : "-";
}
