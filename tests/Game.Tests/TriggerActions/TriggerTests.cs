using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Input;
using Brelt.Engine.Physics;
using Brelt.Game.Tests.Gameplay;
using Utils.TriggerAction.Triggers.Base;
using Utils.TriggerAction.Triggers.Behaviour;
using Utils.TriggerAction.Triggers.Physical.Abstract;
using Utils.TriggerAction.Triggers.Physical.Casts;
using Utils.TriggerAction.Triggers.Physical.ColliderTrigger;
using Utils.TriggerAction.Triggers.Physical.Collision;
using Utils.TriggerAction.Triggers.Physical.Conditions;
using Utils.Triggers.Actions;
using Xunit;

namespace Brelt.Game.Tests.TriggerActions;

public sealed class TriggerTests
{
    private static ColliderTagCondition Tag(string tag) => new ColliderTagCondition().Set("_targetTag", tag);

    public static TheoryData<Type, bool> CollisionKinds => new()
    {
        // kind, whether it fires while the ball merely rests (stay fires on every step of contact)
        { typeof(CollisionEnterTrigger), false },
        { typeof(CollisionStayTrigger), true },
        { typeof(CollisionExitTrigger), false },
    };

    /// <summary>
    /// The ball starts with its lowest point at 0.6 - 0.25 = 0.35 above the floor, so part of the
    /// 60 frames is spent falling. That is why the stay kind only has to pass 20 hits and not reach
    /// 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(CollisionKinds))]
    public void CollisionTrigger_FiresOnItsKindOfContactEvent(Type kind, bool firesEveryStep)
    {
        using var world = new TriggerWorld();
        var counter = world.Counter();
        world.Floor(f => ((MonoTrigger)f.AddComponent(kind)).Action = counter);
        var ball = world.Ball(new Vector3(0f, 0.6f, 0f));
        world.Run(60);
        var whileResting = world.Count("hit");
        if (kind == typeof(CollisionEnterTrigger))
            Assert.Equal(1, whileResting);
        else if (firesEveryStep)
            Assert.True(whileResting > 20, $"stay fired {whileResting} times in a second of contact");
        else
            Assert.Equal(0, whileResting);

        // The ball is made kinematic so that it hangs at y = 3 once lifted and does not drop back
        // to the floor.
        ball.IsKinematic = true;
        ball.Position = new Vector3(0f, 3f, 0f);
        world.Run(3);
        // Counts only the hits caused by leaving: exactly one for exit, none for enter, and at
        // most one late hit for stay.
        var afterLeaving = world.Count("hit") - whileResting;
        if (kind == typeof(CollisionExitTrigger))
            Assert.Equal(1, afterLeaving);
        else
            Assert.InRange(afterLeaving, 0, firesEveryStep ? 1 : 0);
        // With the contact over, the count must stand still for all three kinds.
        world.Run(5);
        Assert.Equal(whileResting + afterLeaving, world.Count("hit"));
    }

    /// <summary>
    /// A null tag gives the trigger an empty condition list, which lets both the tagged and the
    /// untagged ball through.
    /// </summary>
    [Theory]
    [InlineData("Hand", "Hand", 1)]
    [InlineData("Untagged", "Hand", 0)]
    [InlineData("Hand", null, 1)]
    [InlineData("Untagged", null, 1)]
    public void PhysicalTrigger_FiresOnlyWhenItsConditionsHold(string ballTag, string? wanted, int fires)
    {
        using var world = new TriggerWorld();
        var counter = world.Counter();
        world.Floor(f =>
        {
            var trigger = f.AddComponent<CollisionEnterTrigger>();
            trigger.Action = counter;
            trigger.Set("_conditions", wanted is null ? Array.Empty<PhysicalCondition>() : new[] { Tag(wanted) });
        });
        world.Ball(new Vector3(0f, 0.6f, 0f), ballTag);
        world.Run(60);
        Assert.Equal(fires, world.Count("hit"));
    }

    [Fact]
    public void Conditions_AreAskedInOrder_AndStopAtTheFirstThatFails()
    {
        using var world = new TriggerWorld();
        var counter = world.Counter();
        var second = new NotFirstTimeCondition().Set("_condition", Tag("Hand"));
        world.Floor(f =>
        {
            var trigger = f.AddComponent<CollisionEnterTrigger>();
            trigger.Action = counter;
            trigger.Set("_conditions", new PhysicalCondition[] { Tag("Foot"), second });
        });
        world.Ball(new Vector3(0f, 0.6f, 0f), "Hand");
        world.Run(60);
        Assert.Equal(0, world.Count("hit"));
        Assert.True(second.IsFirstTime, "the second condition was asked after the first failed");
    }

    /// <summary>
    /// Despite its name, the condition passes the first time as well: it gives the wrapped
    /// condition's answer, and IsFirstTime turns false once that answer has been yes. The foot is
    /// asked first to show that a failure does not use up the first time.
    /// </summary>
    [Fact]
    public void NotFirstTimeCondition_FollowsItsWrappedCondition_AndRemembersTheFirstPass()
    {
        var condition = new NotFirstTimeCondition().Set("_condition", Tag("Hand"));
        using var world = new TriggerWorld();
        var hand = new SceneObject("Hand") { Tag = "Hand" }.AddComponent<SphereCollider>();
        var foot = new SceneObject("Foot").AddComponent<SphereCollider>();
        Assert.False(condition.IsMet(foot));
        Assert.True(condition.IsFirstTime);
        Assert.True(condition.IsMet(hand));
        Assert.True(condition.IsMet(hand));
        Assert.False(condition.IsFirstTime);
    }

    /// <summary>
    /// Disable is called in the set-up callback while the floor is still inactive, so the test also
    /// shows that activating the floor does not switch the trigger back on.
    /// </summary>
    [Fact]
    public void DisabledCollisionTrigger_DoesNotFire()
    {
        using var world = new TriggerWorld();
        var counter = world.Counter();
        world.Floor(f =>
        {
            var trigger = f.AddComponent<CollisionEnterTrigger>();
            trigger.Action = counter;
            trigger.Disable();
        });
        world.Ball(new Vector3(0f, 0.6f, 0f));
        world.Run(60);
        Assert.Equal(0, world.Count("hit"));
    }

    /// <summary>
    /// For the stay kind the numbers are lower bounds and the test accepts one more, so 3 or 4; the
    /// enter and exit kinds must match exactly.
    /// </summary>
    public static TheoryData<Type, int, int> ZoneKinds => new()
    {
        // kind, fires while the ball is inside (4 frames in), fires in all once it has left
        { typeof(ColliderTriggerEnterTrigger), 1, 1 },
        { typeof(ColliderTriggerStayTrigger), 3, 3 },
        { typeof(ColliderTriggerExitTrigger), 0, 1 },
    };

    /// <summary>
    /// The ball waits at x = 5, which is 5 - 1 - 0.25 = 3.75 clear of the zone, spends 4 frames at
    /// its centre and goes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZoneKinds))]
    public void ZoneTrigger_FiresOnItsKindOfZoneEvent(Type kind, int inside, int afterLeaving)
    {
        using var world = new TriggerWorld();
        var counter = world.Counter();
        var zone = new SceneObject("Zone");
        zone.SetActive(false);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        // Only the enter kind turns its collider into a zone by itself.
        sphere.IsTrigger = kind != typeof(ColliderTriggerEnterTrigger);
        ((MonoTrigger)zone.AddComponent(kind)).Action = counter;
        zone.SetActive(true);
        var ball = world.Ball(new Vector3(5f, 0f, 0f));
        ball.IsKinematic = true;
        world.Run(2);
        Assert.Equal(0, world.Count("hit"));

        ball.Position = Vector3.Zero;
        world.Run(4);
        Assert.InRange(world.Count("hit"), inside, inside + (inside > 1 ? 1 : 0));
        ball.Position = new Vector3(5f, 0f, 0f);
        world.Run(3);
        var total = world.Count("hit");
        Assert.InRange(total, afterLeaving, afterLeaving + (inside > 1 ? 1 : 0));
        world.Run(3);
        Assert.Equal(total, world.Count("hit"));
        // For the enter kind the flag was set to false above, so finding it true shows that the
        // trigger itself changed it.
        Assert.True(sphere.IsTrigger);
    }

    /// <summary>
    /// This kind is switched off through its collider while the component stays enabled, which is
    /// why the two Enabled checks expect opposite values.
    /// </summary>
    [Fact]
    public void ZoneTrigger_WhoseColliderWasSwitchedOff_DoesNotFire_AndFiresAgainWhenOn()
    {
        using var world = new TriggerWorld();
        var counter = world.Counter();
        var zone = new SceneObject("Zone");
        zone.AddComponent<SphereCollider>().Radius = 1f;
        var trigger = zone.AddComponent<ColliderTriggerEnterTrigger>();
        trigger.Action = counter;
        trigger.Disable();
        Assert.False(zone.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(trigger.Enabled);
        var ball = world.Ball(Vector3.Zero);
        ball.IsKinematic = true;
        world.Run(5);
        Assert.Equal(0, world.Count("hit"));

        // The ball is taken out before Enable, so that the one hit comes from a fresh entry and
        // not from a ball that was already inside.
        ball.Position = new Vector3(5f, 0f, 0f);
        world.Run(2);
        trigger.Enable();
        ball.Position = Vector3.Zero;
        world.Run(3);
        Assert.Equal(1, world.Count("hit"));
    }

    /// <summary>
    /// The box spans x from 1 to 3, which holds the ball at 2.5 and not the one at -0.5. A box that
    /// ignored its object's position would span -1 to 1 and swap the two results, so the test
    /// covers the placing too.
    /// </summary>
    [Fact]
    public void BoxTrigger_FindsWhatOverlapsItsBox_AndFiresNothing()
    {
        using var world = new TriggerWorld();
        var counter = world.Counter();
        var box = new SceneObject("Box");
        box.SetActive(false);
        box.Transform.Position = new Vector3(2f, 0f, 0f);
        var trigger = box.AddComponent<BoxTrigger>();
        // The action is attached only to show that an overlap does not fire it; the result is read
        // from Overlapping.
        trigger.Action = counter;
        trigger.Set("_size", new Vector3(2f, 2f, 2f));
        box.SetActive(true);
        var inside = world.Ball(new Vector3(2.5f, 0f, 0f));
        var outside = world.Ball(new Vector3(-0.5f, 0f, 0f));
        inside.IsKinematic = outside.IsKinematic = true;
        world.Run(3);
        Assert.Contains(inside.GetComponent<SphereCollider>()!, trigger.Overlapping);
        Assert.DoesNotContain(outside.GetComponent<SphereCollider>()!, trigger.Overlapping);
        Assert.Equal(0, world.Count("hit"));
    }

    /// <summary>
    /// Hold expects "12" because it counts the frame of the press but not the frame of the release.
    /// </summary>
    [Theory]
    // mode, the frames (of four) in which the button goes down, is held and goes up: down at 1, up at 3
    [InlineData(ButtonMonoTrigger.Mode.Down, "1")]
    [InlineData(ButtonMonoTrigger.Mode.Up, "3")]
    [InlineData(ButtonMonoTrigger.Mode.Hold, "12")]
    public void ButtonTrigger_FiresInTheFramesOfItsMode(ButtonMonoTrigger.Mode mode, string firingFrames)
    {
        using var world = new TriggerWorld();
        // The trigger keeps its default button, which the left control key has to drive for the
        // test to pass.
        var trigger = new SceneObject("Button").AddComponent<ButtonMonoTrigger>();
        trigger.Set("_mode", mode);
        var fired = "";
        var frame = 0;
        var action = world.Counter();
        // The lambda captures the variable and not its value, so each fire appends the number of
        // the frame running at that moment.
        action.Init(() => fired += frame);
        trigger.Action = action;
        // This frame runs before a key is pressed, with the number still 0, so a stray fire would
        // put a 0 in the string and fail the comparison.
        world.Run(1);
        for (frame = 0; frame < 4; frame++)
        {
            if (frame == 1)
                world.Host.Engine.Input.PostKeyDown(Key.LeftControl);
            if (frame == 3)
                world.Host.Engine.Input.PostKeyUp(Key.LeftControl);
            world.Run(1);
        }
        Assert.Equal(firingFrames, fired);
    }

    [Fact]
    public void StartTrigger_FiresOnce_UpdateTrigger_EveryFrame_AndAGroupFiresAllInOrder()
    {
        using var world = new TriggerWorld();
        var root = new SceneObject("Triggers");
        root.AddComponent<StartMonoTrigger>().Action = world.Counter("start");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<UpdateMonoTrigger>().Action = world.Counter("update");
        // A trigger with no action runs beside the others and must not add to the ten update hits.
        new SceneObject("Empty").AddComponent<UpdateMonoTrigger>();
        world.Run(10);
        Assert.Equal(1, world.Count("start"));
        Assert.Equal(10, world.Count("update"));

        // The group sits on the root yet must also find the trigger on the child. FireAll runs the
        // start trigger again although its own event has passed, and the log is cleared first so
        // that only the group's fires are compared.
        var group = root.AddComponent<TriggerGroup>();
        group.CollectTriggers();
        world.Fired.Clear();
        group.FireAll();
        Assert.Equal(["start", "update"], world.Fired);
    }

    /// <summary>
    /// Both rows destroy something that has already worked once, then fire through references taken
    /// earlier: the group's collected triggers and, if it is still alive, the trigger itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyedActionOrTrigger_FiresNothing(bool destroyTheTrigger)
    {
        using var world = new TriggerWorld();
        // The series lives on its own object; what it fires lives on, so a fire would show.
        var series = TriggerWorld.Action<SeriesAction>(("_actions", new ActionBase?[] { world.Counter() }));
        var root = new SceneObject("Triggers");
        var trigger = root.AddComponent<StartMonoTrigger>();
        trigger.Action = series;
        var group = root.AddComponent<TriggerGroup>();
        group.CollectTriggers();
        // The start trigger fires in this frame, which proves the wiring before anything is
        // destroyed.
        world.Run(1);
        Assert.Equal(1, world.Count("hit"));
        if (destroyTheTrigger)
            EngineObject.Destroy(trigger);
        else
            EngineObject.Destroy(series.SceneObject);
        // A frame runs here so that the destroy has taken effect before the group fires.
        world.Run(1);
        group.FireAll();
        if (!destroyTheTrigger)
            trigger.FireAction();
        Assert.Equal(1, world.Count("hit"));
    }
}
