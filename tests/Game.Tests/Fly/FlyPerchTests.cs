/*
 * Adds a FlyPerch to the fly of a FlyWorld and checks the cycle of resting, lifting off, flying a
 * lap and landing again. While the perch rests, the path follower is stopped and the trigger is
 * sheltered, so a swat raises OnSwattedResting instead of killing the fly. OnLanded is raised for
 * the rest at the start as well, so landing counts begin at 1. The time limits are worked out from
 * the rest time and the length of the path divided by the fly's speed.
 */
using System.Numerics;
using _Brelt.Scripts.Interactions.Fly;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Fly;

/// <summary>A fly that rests at the start of its loop: out of reach of a swat while it sits, hittable once it flies.</summary>
public sealed class FlyPerchTests
{
    private const float RestTime = 1f;

    /// <summary>
    /// Adds the perch to the finished fly and runs one frame, after which the fly is resting.
    /// </summary>
    private static FlyPerch Perch(FlyWorld w, Action? landed = null)
    {
        // Set up before it is created, as level data is.
        w.Fly.SceneObject.SetActive(false);
        var perch = w.Fly.SceneObject.AddComponent<FlyPerch>()
            .Set("_flyMovement", w.Movement).Set("_movement", w.Follower)
            .Set("_flyTrigger", w.Trigger).Set("_restTime", RestTime);
        w.Fly.SceneObject.SetActive(true);
        // Must be added before the step below: the first landing is raised there, and the tests
        // count it.
        if (landed is not null)
            perch.OnLanded.AddListener(landed);
        w.Host.Step();
        return perch;
    }

    [Fact]
    public void FromTheStart_TheFlySitsOnItsFirstPoint_ASwatMeetingWhatItSitsOn_ThenLiftsOffAndCanBeHit()
    {
        using var w = new FlyWorld();
        var lifted = 0;
        var swattedResting = 0;
        var perch = Perch(w);
        perch.OnLiftOff.AddListener(() => lifted++);
        perch.OnSwattedResting.AddListener(() => swattedResting++);
        var seat = w.Spline.Points[0]!.Position;

        // 48 of the 60 frames of rest. With the frames run by Perch, Swat and Withdraw the total
        // is 51, so the swat falls within the rest.
        w.Host.RunFrames((int)(RestTime * 60 * 0.8f));
        w.Swat();
        w.Withdraw();

        Assert.True(perch.IsResting);
        Assert.True((bool)w.Trigger.Get("_isEnabled")!, "a swat at a resting fly does not hit it");
        Assert.Equal(1, swattedResting);
        // Compared exactly: a sitting fly must not drift at all.
        Assert.Equal(seat, w.Fly.Position);
        Assert.Equal(0, lifted);

        w.Host.RunUntil(() => !perch.IsResting, 30);
        // 20 frames at speed 2 make about 0.67 units, well over the 0.3 asked for below.
        w.Host.RunFrames(20);
        Assert.Equal(1, lifted);
        Assert.False(w.Trigger.IsSheltered);
        Assert.True(w.Follower.Enabled);
        Assert.True(Vector3.Distance(seat, w.Fly.Position) > 0.3f, "it flies on along its path");
        w.Swat();
        Assert.False((bool)w.Trigger.Get("_isEnabled")!, "in flight it is hit");
        // The hit in flight is not also counted as a swat at a resting fly.
        Assert.Equal(1, swattedResting);
    }

    [Fact]
    public void EachLap_BringsItBackToSitOnTheSameSpot()
    {
        using var w = new FlyWorld();
        var landings = 0;
        var perch = Perch(w, () => landings++);
        var seat = w.Spline.Points[0]!.Position;
        var lap = w.Spline.Length / FlyWorld.Speed;

        // The first landing comes at once and the second after one rest and one lap; 10 frames are
        // allowed on top.
        w.Host.RunUntil(() => landings == 2, (int)((RestTime + lap) * 60) + 10);

        Assert.True(perch.IsResting);
        Assert.False(w.Follower.Enabled);
        // Exactly zero: landing puts the follower back to the start of the path, so small
        // overshoots don't add up from lap to lap.
        Assert.Equal(0f, w.Follower.Distance);
        Assert.True(Vector3.Distance(seat, w.Fly.Position) < 1e-4f, $"lands on its seat: {w.Fly.Position}");
    }

    [Fact]
    public void OnAPathWalkedBackAndForth_TheWayBackIsNoNewLap()
    {
        using var w = new FlyWorld();
        w.Follower.Travel = Brelt.Engine.Paths.PathTravel.BackAndForth;
        var landings = 0;
        var perch = Perch(w, () => landings++);
        var lap = w.Spline.Length / FlyWorld.Speed;

        // One and a half lengths take the fly past the far end and halfway back. It would reach
        // its seat again only after two, so the one landing is the rest at the start.
        w.Host.RunFrames((int)((RestTime + lap * 1.5f) * 60));

        Assert.Equal(1, landings);
        Assert.False(perch.IsResting);
    }

    [Fact]
    public void Startled_ItLiftsOffAtOnce()
    {
        using var w = new FlyWorld();
        var perch = Perch(w);

        // Only one frame of the one-second rest has passed, so a lift-off within the next two
        // frames can't come from the timer.
        perch.LiftOff();
        w.Host.RunFrames(2);

        Assert.False(perch.IsResting);
        Assert.False(w.Trigger.IsSheltered);
        Assert.True(w.Follower.Enabled);
    }

    [Fact]
    public void AFlyHitInFlight_NeverRestsOrFliesAgain()
    {
        using var w = new FlyWorld();
        var landings = 0;
        var perch = Perch(w, () => landings++);
        w.Host.RunUntil(() => !perch.IsResting, 90);
        w.Host.RunFrames(20);

        w.Swat();
        w.Withdraw();
        // Eight seconds at speed 2 would be 16 units of path, against about 5.7 measured straight
        // from corner to corner of the loop, so a fly still flying would have come back to rest.
        w.Host.RunFrames(8 * 60);

        Assert.Equal(1, landings);
        Assert.False(perch.IsResting);
        Assert.False(w.Follower.Enabled);
    }
}
