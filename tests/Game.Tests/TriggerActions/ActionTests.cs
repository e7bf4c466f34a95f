using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Game.Tests.Gameplay;
using Utils.Triggers.Actions;
using Xunit;

namespace Brelt.Game.Tests.TriggerActions;

public sealed class ActionTests
{
    [Fact]
    public void Series_FiresEveryAction_InOrder()
    {
        using var world = new TriggerWorld();
        // The two "a" counters are separate actions that share a name, so the log a, b, a shows
        // that the last entry is reached and that the order is that of the array.
        var series = TriggerWorld.Action<SeriesAction>(("_actions", new ActionBase?[] { world.Counter("a"), world.Counter("b"), world.Counter("a") }));
        series.Fire();
        Assert.Equal(["a", "b", "a"], world.Fired);
    }

    /// <summary>
    /// Two fires in one frame and another five frames later cover both an immediate repeat and a
    /// late one; neither may reach the wrapped counter.
    /// </summary>
    [Fact]
    public void Once_FiresTheFirstTimeOnly()
    {
        using var world = new TriggerWorld();
        var once = TriggerWorld.Action<OnceAction>(("_action", world.Counter()));
        once.Fire();
        once.Fire();
        world.Run(5);
        once.Fire();
        Assert.Equal(1, world.Count("hit"));
        Assert.True(once.IsUsed);
    }

    /// <summary>
    /// The fires at 0.5 s and 0.9 s are ignored and do not restart the cooldown: the waits add up
    /// to 2.1 s, past the 2 s counted from the first fire but short of the 2.5 s that a restart
    /// would need. At a time scale of 0.1 only 0.21 s of game time has passed by then.
    /// </summary>
    [Fact]
    public void Cooldown_OfTwoSeconds_IgnoresFiresWithinIt_InRealTime_AndCanBeCleared()
    {
        using var world = new TriggerWorld();
        var cooldown = TriggerWorld.Action<CooldownAction>(("_action", world.Counter()), ("Delay", 2f));
        // Slow motion must not stretch the cooldown.
        Clock.TimeScale = 0.1f;
        cooldown.Fire();
        world.RunSeconds(0.5);
        cooldown.Fire();
        world.RunSeconds(0.4);
        cooldown.Fire();
        Assert.Equal(1, world.Count("hit"));
        Assert.True(cooldown.IsInCooldown);

        world.RunSeconds(1.2);
        Assert.False(cooldown.IsInCooldown);
        cooldown.Fire();
        Assert.Equal(2, world.Count("hit"));

        // The fire just above began a new cooldown and no frame runs in between, so the third hit
        // can only come from the clearing.
        cooldown.ClearCooldown();
        cooldown.Fire();
        Assert.Equal(3, world.Count("hit"));
    }

    /// <summary>
    /// Each fire starts its own wait. Fired at 0 s and 0.5 s with a delay of 1 s, the hits are due
    /// at 1 s and 1.5 s; the checks fall at 0.95 s (none), 1.05 s (one) and 1.55 s (two).
    /// </summary>
    [Fact]
    public void Delayed_FiresAfterItsDelayOfRealTime_OncePerFire_AndNotAfterItIsDestroyed()
    {
        using var world = new TriggerWorld();
        var delayed = TriggerWorld.Action<DelayedAction>(("_action", world.Counter()), ("_delay", 1f));
        Clock.TimeScale = 0.1f;
        delayed.Fire();
        world.RunSeconds(0.5);
        delayed.Fire();
        world.RunSeconds(0.45);
        Assert.Equal(0, world.Count("hit"));
        world.RunSeconds(0.1);
        Assert.Equal(1, world.Count("hit"));
        world.RunSeconds(0.5);
        Assert.Equal(2, world.Count("hit"));

        // The counter sits on its own object and outlives the delayed action, so a wait that
        // survived the destroy would show up as a third hit.
        delayed.Fire();
        EngineObject.Destroy(delayed.SceneObject);
        world.RunSeconds(2);
        Assert.Equal(2, world.Count("hit"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delayed_WhoseTargetIsDestroyedDuringTheDelay_FiresNothing_AndSaysSo(bool wholeObject)
    {
        using var world = new TriggerWorld();
        var target = world.Counter();
        var delayed = TriggerWorld.Action<DelayedAction>(("_action", target), ("_delay", 1f));
        using var log = Log.Capture();

        delayed.Fire();
        world.RunSeconds(0.5);
        if (wholeObject)
            EngineObject.Destroy(target.SceneObject);
        else
            EngineObject.Destroy(target);
        world.RunSeconds(1);

        Assert.Equal(0, world.Count("hit"));
        var warning = Assert.Single(log.Entries, static e => e.Level == LogLevel.Warning);
        Assert.Contains("DelayedAction on 'DelayedAction': _action was destroyed during the delay", warning.Message);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The bounds leave slack around the expected count: chance 50 passes 49 draws in 100, about
    /// 490 in 1000, so 440 to 540 is accepted. For chance 100 the upper bound of 999 demands at
    /// least one miss.
    /// </summary>
    [Theory]
    // chance, fires in 1000 draws: below chance - 1 only, so 1 never fires and 100 misses one draw in a hundred
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 25)]
    [InlineData(50, 440, 540)]
    [InlineData(100, 975, 999)]
    public void RandomChance_FiresWhenTheDrawIsBelowTheChanceLessOne(int chance, int least, int most)
    {
        using var world = new TriggerWorld();
        var action = TriggerWorld.Action<RandomChanceAction>(("_action", world.Counter()), ("PercentageChance", chance));
        action.Random = new Random(11);
        for (var i = 0; i < 1000; i++)
            action.Fire();
        Assert.InRange(world.Count("hit"), least, most);
    }

    /// <summary>
    /// An even choice among three actions gives about 100 fires each in 300; the 30 either way is
    /// slack for chance.
    /// </summary>
    [Fact]
    public void RandomSample_FiresExactlyOneAction_EachChosenInTime()
    {
        using var world = new TriggerWorld();
        var sample = TriggerWorld.Action<RandomSampleAction>(("_actions", new ActionBase?[] { world.Counter("a"), world.Counter("b"), world.Counter("c") }));
        sample.Random = new Random(3);
        for (var i = 0; i < 300; i++)
            sample.Fire();
        Assert.Equal(300, world.Fired.Count);
        foreach (var name in new[] { "a", "b", "c" })
            Assert.InRange(world.Count(name), 70, 130);
    }

    /// <summary>
    /// Odd fires run the enabled action and even ones the disabled action, so the toggle is on
    /// after the fifth.
    /// </summary>
    [Fact]
    public void Toggle_AlternatesStartingWithTheEnabledAction()
    {
        using var world = new TriggerWorld();
        var toggle = TriggerWorld.Action<ToggleAction>(("_enabledAction", world.Counter("on")), ("_disabledAction", world.Counter("off")));
        for (var i = 0; i < 5; i++)
            toggle.Fire();
        Assert.Equal(["on", "off", "on", "off", "on"], world.Fired);
        Assert.True(toggle.IsToggled);
    }

    /// <summary>
    /// The null row presses nothing, and the left control row shows that another modifier key does
    /// not count as shift.
    /// </summary>
    [Theory]
    [InlineData(null, "standard")]
    [InlineData(Key.LeftShift, "shift")]
    [InlineData(Key.RightShift, "shift")]
    [InlineData(Key.LeftControl, "standard")]
    public void ShiftSplitter_FiresTheShiftActionWhileAShiftKeyIsHeld(Key? held, string expected)
    {
        using var world = new TriggerWorld();
        var splitter = TriggerWorld.Action<ShiftSplitterAction>(("_shiftAction", world.Counter("shift")), ("_standardAction", world.Counter("standard")));
        if (held is { } key)
            world.Host.Engine.Input.PostKeyDown(key);
        // Frames run between the key press and the fire, so that the input state already has the
        // key as held when the splitter reads it.
        world.Run(2);
        splitter.Fire();
        Assert.Equal([expected], world.Fired);
    }

    /// <summary>
    /// Rows hold factories because the scene objects belong to the world that the test opens later.
    /// A chance of 0 never fires, so that row shows the reference is checked whatever the draw. The
    /// toggle and splitter rows leave empty just the branch that the first fire takes: the enabled
    /// action, and the standard one with no shift held. An empty list entry is reported with its
    /// index.
    /// </summary>
    public static TheoryData<Func<TriggerWorld, ActionBase>, string> EmptyReferences => new()
    {
        { w => TriggerWorld.Action<SeriesAction>(("_actions", new ActionBase?[] { w.Counter(), null })), "_actions[1]" },
        { _ => TriggerWorld.Action<OnceAction>(), "_action" },
        { _ => TriggerWorld.Action<CooldownAction>(), "_action" },
        { _ => TriggerWorld.Action<DelayedAction>(), "_action" },
        { _ => TriggerWorld.Action<RandomChanceAction>(("PercentageChance", 0)), "_action" },
        { w => TriggerWorld.Action<ToggleAction>(("_disabledAction", w.Counter())), "_enabledAction" },
        { w => TriggerWorld.Action<ShiftSplitterAction>(("_shiftAction", w.Counter())), "_standardAction" },
        { _ => TriggerWorld.Action<RandomSampleAction>(("_actions", new ActionBase?[] { null })), "_actions[0]" },
        { _ => TriggerWorld.Action<RandomSampleAction>(), "_actions" },
        { _ => TriggerWorld.Action<SpawnTemplateAction>(), "_template" },
        { _ => TriggerWorld.Action<QueueAnimationAction>(), "_animation" },
    };

    [Theory]
    [MemberData(nameof(EmptyReferences))]
    public void AnAction_WithAnEmptyReference_IsASetUpErrorWhenFired_NamingTheField(Func<TriggerWorld, ActionBase> make, string field)
    {
        using var world = new TriggerWorld();
        // The action is made outside the assertion, so the exception has to come from Fire and not
        // from the building.
        var action = make(world);
        var error = Assert.Throws<InvalidOperationException>(action.Fire);
        Assert.Contains(field, error.Message);
        Assert.Contains(action.GetType().Name, error.Message);
    }

    [Theory]
    // frames to pause, the scale set before the fire (slow motion)
    [InlineData(5, 0.3f)]
    [InlineData(1, 0.3f)]
    [InlineData(3, 1f)]
    [InlineData(0, 0.3f)] // no frames to stand still for: no pause
    public void HitPause_StandsStillForItsFrames_ThenGivesBackTheScaleItInterrupted(int frames, float before)
    {
        using var world = new TriggerWorld();
        var pause = TriggerWorld.Action<HitPauseAction>(("_framesToPause", frames));
        world.Run(1);
        Clock.TimeScale = before;
        pause.Fire();
        var scales = new List<float> { Clock.TimeScale };
        for (var i = 0; i < frames + 3; i++)
        {
            world.Run(1);
            scales.Add(Clock.TimeScale);
        }
        var expected = Enumerable.Repeat(0f, frames).Concat(Enumerable.Repeat(before, 4)).ToList();
        Assert.Equal(expected, scales);
    }

    /// <summary>
    /// Ways in which the pausing component can lose its updates, in the middle of a pause or before
    /// it begins.
    /// </summary>
    public enum PauseCut
    {
        DestroyObject,
        DeactivateObject,
        DisableComponent,
        FireWhileInactive,
    }

    /// <summary>
    /// The cut comes 2 frames into a pause of 5 and the scale is read after the third. Left alone,
    /// the pause would still hold it at 0 then.
    /// </summary>
    [Theory]
    [InlineData(PauseCut.DestroyObject)]
    [InlineData(PauseCut.DeactivateObject)]
    [InlineData(PauseCut.DisableComponent)]
    [InlineData(PauseCut.FireWhileInactive)]
    public void HitPause_ThatStopsGettingFrames_DoesNotLeaveTheGameFrozen(PauseCut cut)
    {
        using var world = new TriggerWorld();
        var pause = TriggerWorld.Action<HitPauseAction>(("_framesToPause", 5));
        world.Run(1);
        if (cut == PauseCut.FireWhileInactive)
            pause.SceneObject.SetActive(false);
        pause.Fire();
        world.Run(2);
        // FireWhileInactive needs no case here, since its object was switched off before the fire.
        switch (cut)
        {
            case PauseCut.DestroyObject:
                EngineObject.Destroy(pause.SceneObject);
                break;
            case PauseCut.DeactivateObject:
                pause.SceneObject.SetActive(false);
                break;
            case PauseCut.DisableComponent:
                pause.Enabled = false;
                break;
        }
        world.Run(1);
        Assert.Equal(1f, Clock.TimeScale);
    }

    /// <summary>
    /// No row is both temporary and attached, so the copy is still alive when the last check moves
    /// its parent.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SpawnTemplate_CopiesAtTheActionsPose_TemporaryCopiesGo_AttachedOnesFollow(bool temporary, bool attach)
    {
        using var world = new TriggerWorld();
        var template = SceneObject.CreateTemplate("Drop");
        template.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var spawn = TriggerWorld.Action<SpawnTemplateAction>(("_template", template), ("_attachToSelf", attach), ("IsTemporary", temporary), ("TemporaryLifespan", 0.5f));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        spawn.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), rotation);
        spawn.Fire();
        var copy = spawn.LastSpawned!;
        Assert.NotSame(template, copy);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        // Equal unit quaternions have a dot product of 1; the margin allows for rounding.
        Assert.True(Quaternion.Dot(rotation, copy.Transform.Rotation) > 0.9999f);
        // Position and rotation come from the action, but the scale is the template's own.
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.Transform.LocalScale);
        Assert.Equal(attach ? spawn.Transform : null, copy.Transform.Parent);

        // This wait passes the 0.5 s lifespan, which is set in all rows but may only count when
        // IsTemporary is true.
        world.RunSeconds(0.7);
        Assert.Equal(!temporary, copy.IsAlive);
        if (attach)
        {
            spawn.Transform.Position = new Vector3(4f, 2f, 3f);
            Assert.Equal(new Vector3(4f, 2f, 3f), copy.Transform.Position);
        }
    }

    [Fact]
    public void ObjectActions_SwitchDestroyMoveAndCall()
    {
        using var world = new TriggerWorld();
        var door = new SceneObject("Door");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var target = new SceneObject("Target");

        TriggerWorld.Action<SetActiveAction>(("_sceneObject", door), ("_value", false)).Fire();
        Assert.False(door.ActiveSelf);
        TriggerWorld.Action<SetActiveAction>(("_sceneObject", door), ("_value", true)).Fire();
        Assert.True(door.ActiveSelf);

        TriggerWorld.Action<DestroyObjectAction>(("_sceneObject", a)).Fire();
        // The null entry must be passed over without ending the loop, since target comes after it
        // and has to go as well.
        TriggerWorld.Action<DestroyObjectsAction>(("_sceneObjects", new SceneObject?[] { b, null, target })).Fire();
        world.Run(1);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.False(target.IsAlive);

        // Both corners have z = 5, which leaves no range on that axis, hence the exact comparison
        // below; x and y need only stay within their bounds.
        var mover = TriggerWorld.Action<RandomPositionAction>(("_positionMin", new Vector3(-1f, 2f, 5f)), ("_positionMax", new Vector3(1f, 3f, 5f)));
        mover.Random = new Random(5);
        world.Run(1);
        for (var i = 0; i < 50; i++)
        {
            mover.Fire();
            var p = mover.Transform.LocalPosition;
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, 2f, 3f);
            Assert.Equal(5f, p.Z);
        }

        var send = TriggerWorld.Action<SendCallbackListAction>();
        send.OnFire.AddListener(() => world.Fired.Add("sent"));
        send.Fire();
        // None of the actions above writes to Fired, so the listener's entry must be the only one.
        Assert.Equal(["sent"], world.Fired);
    }
}
