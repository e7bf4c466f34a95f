/*
 * Follows one fly in a FlyWorld from flight through hit, fall and landing to the blood spot. Swat
 * puts the swatter on the fly and runs a frame, which is when the hit happens; Withdraw takes it
 * away so that it doesn't touch the falling body. The trigger's OnDied and the handler's OnDead
 * mark the hit, the collider's OnCollision marks the landing, and the end of the death clip leaves
 * the spot. Further tests repeat a step that may happen only once, or empty a reference and read
 * the logged error.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Fly;

/// <summary>Flying, hit, landed, finished: each step of the fly's life once, in order.</summary>
public sealed class FlyLifeTests
{
    [Fact]
    public void AHit_StopsTheFlight_MakesTheBodyFallStraightDown_AndRaisesOnDeadOnce()
    {
        using var w = new FlyWorld();
        var raised = 0;
        w.OnDead.Register(() => raised++);
        w.Host.RunFrames(30);
        // 30 frames at speed 2 make about 1 unit of path, so 0.5 leaves room for a late start.
        Assert.True(w.Follower.Distance > 0.5f, "the fly flies its path before it is hit");
        Assert.Equal(FlyWorld.Speed, w.Follower.Speed);

        w.Swat();
        var at = w.Fly.Position;

        Assert.Equal(1, raised);
        Assert.False(w.Trigger.Enabled);
        Assert.False((bool)w.Trigger.Get("_isEnabled")!);
        Assert.False(w.Follower.Enabled);
        Assert.False(w.Turn.Enabled);
        Assert.False(w.Roll.Enabled);
        Assert.False(w.Body.IsKinematic);
        Assert.True(w.Body.UseGravity);
        Assert.True(w.Capsule.Enabled);
        w.Withdraw();
        // With the frame run by Withdraw this makes 11 frames of falling. Carried on at speed 2
        // the fly would move about 0.37 units in that time, which the comparison of X and Z to two
        // decimals would show.
        w.Host.RunFrames(10);
        var fallen = w.Fly.Position;
        Assert.True(fallen.Y < at.Y - 0.1f, $"falls: {at} -> {fallen}");
        // Dropped where it was hit, not thrown on along its path.
        Assert.Equal(at.X, fallen.X, 2);
        Assert.Equal(at.Z, fallen.Z, 2);
    }

    [Fact]
    public void ADisarmedFly_IsNotKilledByASwat()
    {
        using var w = new FlyWorld();
        var died = 0;
        w.Trigger.OnDied.AddListener(() => died++);
        w.Host.RunFrames(10);

        // Has to come before the swat, as the hit is decided in the frame that Swat runs.
        w.Trigger.Disarm();
        w.Swat();
        // The swatter is left where it struck for five more frames, so that a late hit would be
        // counted too.
        w.Host.RunFrames(5);

        Assert.Equal(0, died);
        Assert.True(w.Follower.Enabled, "it flies on");
    }

    [Fact]
    public void ASecondHit_DoesNothing()
    {
        using var w = new FlyWorld();
        var raised = 0;
        var died = 0;
        w.OnDead.Register(() => raised++);
        w.Trigger.OnDied.AddListener(() => died++);
        w.Host.RunFrames(10);

        w.Swat();
        // Between the swats the swatter leaves the fly, so that the next one enters its trigger
        // zone afresh instead of merely staying inside it.
        w.Withdraw();
        w.Swat();
        w.Withdraw();
        w.Swat();

        Assert.Equal(1, raised);
        Assert.Equal(1, died);
        // The body is still in the air: the hit alone does not start the death animation, the
        // landing does.
        Assert.Equal("Buzz", w.Animator.CurrentState);
    }

    [Fact]
    public void TheLanding_PlaysTheDeath_AndItsEnd_LeavesOneBloodSpotWhereTheBodyLies_WithNoRotation()
    {
        using var w = new FlyWorld();
        var landings = 0;
        w.Collider.OnCollision.AddListener(() => landings++);
        w.Host.RunFrames(20);
        w.Swat();
        w.Withdraw();
        Assert.Equal("Buzz", w.Animator.CurrentState);

        w.Host.RunUntil(() => landings > 0, 180);
        Assert.Equal("Death", w.Animator.CurrentState);
        Assert.Empty(w.Spots());
        // Counts the frames from the landing to the spot. A clip of 0.5 s at 1/60 s per frame
        // takes 30, so 28 to 32 are accepted.
        var frames = w.Host.RunUntil(() => w.Spots().Count > 0, 120);

        // The death clip plays to its end once; its last event leaves the spot.
        Assert.InRange(frames, (int)(FlyWorld.DeathLength / FlyWorld.FrameTime) - 2, (int)(FlyWorld.DeathLength / FlyWorld.FrameTime) + 2);
        var spot = Assert.Single(w.Spots());
        Assert.True(Vector3.Distance(w.Body.Transform.Position, spot.Position) < 0.05f, $"spot at {spot.Position}, body at {w.Body.Transform.Position}");
        Assert.Equal(Quaternion.Identity, spot.Rotation);
        // The floor top is at -2.5, so the spot must lie below -2.
        Assert.True(spot.Position.Y < FlyWorld.FloorTop + 0.5f, "the body lies on the floor");
        // Two more seconds, four times the clip's length, in which a repeated clip end would leave
        // a second spot.
        w.Host.RunFrames(120);
        Assert.Single(w.Spots());
        Assert.Equal(1, landings);
    }

    [Fact]
    public void TheLanding_ReactsToTheFirstCollisionOnly_WhateverItTouches()
    {
        using var w = new FlyWorld();
        var landings = 0;
        w.Collider.OnCollision.AddListener(() => landings++);
        w.Host.RunFrames(10);
        w.Swat();
        w.Withdraw();
        w.Host.RunUntil(() => landings > 0, 180);
        Assert.True((bool)w.Collider.Get("_isTriggered")!);

        // Knocked up and dropped again: a second landing plays nothing more.
        w.Body.Velocity = new Vector3(0f, 4f, 0f);
        // 90 frames outlast the 30 of the death clip as well, so by now the one spot from the
        // first landing is due.
        w.Host.RunFrames(90);

        Assert.Equal(1, landings);
        Assert.Single(w.Spots());
    }

    [Theory]
    // the field left empty in the level data; whether a hit still kills the fly (and so wins the level)
    [InlineData("FlyMovement._movement", true)]
    [InlineData("FlyMovement._rotationTowardsMoving", true)]
    [InlineData("FlyMovement._rotationSides", true)]
    [InlineData("FlyHandler._flyMovement", true)]
    [InlineData("FlyHandler._rigidbody", true)]
    [InlineData("FlyHandler._collider", true)]
    [InlineData("FlyHandler._animator", true)]
    [InlineData("FlyHandler._flyCollider", true)]
    [InlineData("FlyHandler._deadFinishTrigger", true)]
    [InlineData("FlyAnimator._animator", true)]
    [InlineData("FlyHandler._flyTrigger", false)]
    public void AFlyMissingAReference_IsAnErrorNamingItsObjectComponentAndField_AndAHitStillKillsIt(string field, bool dies)
    {
        // Captured before the world is built, so errors logged while the fly is being activated
        // are included.
        using var log = Log.Capture();
        using var w = new FlyWorld(unset: field);
        var raised = 0;
        w.OnDead.Register(() => raised++);
        w.Host.RunFrames(10);
        w.Swat();
        w.Withdraw();
        // Three seconds take the fly through fall, landing and death, so a missing reference used
        // in a later step shows up as well.
        w.Host.RunFrames(180);

        Assert.Contains(log.Errors, e => e.Message.Contains($"'Fly': {field} is not set in the level data."));
        // The gap has to be reported by its field name, not by an exception when the field is
        // used.
        Assert.DoesNotContain(log.Errors, static e => e.Message.Contains(nameof(NullReferenceException)));
        // With FlyHandler._flyTrigger empty the count must stay 0; with one of the other fields
        // empty the hit still raises OnDead once.
        Assert.Equal(dies ? 1 : 0, raised);
    }

    [Fact]
    public void AMissingBloodSpotTemplate_IsAnErrorNamingTheField_AndTheFlyStillDies()
    {
        using var w = new FlyWorld();
        // Emptied after the fly is active, and the log is captured only then, so the expected
        // error is one logged during the fly's life and not at set-up.
        w.Handler.Set("_bloodSpotTemplate", null);
        using var log = Log.Capture();
        w.Host.RunFrames(10);
        w.Swat();
        w.Withdraw();
        w.Host.RunUntil(() => w.Animator.CurrentState == "Death", 180);
        // 60 frames are twice the length of the death clip, so its end, where the spot would be
        // made, has passed.
        w.Host.RunFrames(60);

        Assert.Contains(log.Errors, static e => e.Message.Contains("_bloodSpotTemplate"));
        Assert.Empty(w.Spots());
    }
}
