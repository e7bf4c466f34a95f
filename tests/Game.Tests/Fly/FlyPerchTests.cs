using System.Numerics;
using _Brelt.Scripts.Interactions.Fly;
using Brelt.Engine.Physics;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Fly;

/// <summary>A fly that rests at the start of its loop: out of reach of a swat while it sits, hittable once it flies.</summary>
public sealed class FlyPerchTests
{
    private const float RestTime = 1f;

    private static (FlyPerch Perch, SphereCollider Zone) Perch(FlyWorld w, Action? landed = null)
    {
        var zone = w.Fly.SceneObject.GetComponent<SphereCollider>()!;
        // Set up before it is created, as level data is.
        w.Fly.SceneObject.SetActive(false);
        var perch = w.Fly.SceneObject.AddComponent<FlyPerch>()
            .Set("_flyMovement", w.Movement).Set("_movement", w.Follower).Set("_hitZone", zone)
            .Set("_flyTrigger", w.Trigger).Set("_restTime", RestTime);
        w.Fly.SceneObject.SetActive(true);
        if (landed is not null)
            perch.OnLanded.AddListener(landed);
        w.Host.Step();
        return (perch, zone);
    }

    [Fact]
    public void FromTheStart_TheFlySitsOnItsFirstPoint_UnhurtBySwats_ThenLiftsOffAndCanBeHit()
    {
        using var w = new FlyWorld();
        var lifted = 0;
        var (perch, zone) = Perch(w);
        perch.OnLiftOff.AddListener(() => lifted++);
        var seat = w.Spline.Points[0]!.Position;

        w.Host.RunFrames((int)(RestTime * 60 * 0.8f));
        w.Swat();
        w.Withdraw();

        Assert.True(perch.IsResting);
        Assert.False(zone.Enabled);
        Assert.True((bool)w.Trigger.Get("_isEnabled")!, "a swat at a resting fly does not hit it");
        Assert.Equal(seat, w.Fly.Position);
        Assert.Equal(0, lifted);

        w.Host.RunUntil(() => !perch.IsResting, 30);
        w.Host.RunFrames(20);
        Assert.Equal(1, lifted);
        Assert.True(zone.Enabled);
        Assert.True(w.Follower.Enabled);
        Assert.True(Vector3.Distance(seat, w.Fly.Position) > 0.3f, "it flies on along its path");
        w.Swat();
        Assert.False((bool)w.Trigger.Get("_isEnabled")!, "in flight it is hit");
    }

    [Fact]
    public void EachLap_BringsItBackToSitOnTheSameSpot()
    {
        using var w = new FlyWorld();
        var landings = 0;
        var (perch, _) = Perch(w, () => landings++);
        var seat = w.Spline.Points[0]!.Position;
        var lap = w.Spline.Length / FlyWorld.Speed;

        w.Host.RunUntil(() => landings == 2, (int)((RestTime + lap) * 60) + 10);

        Assert.True(perch.IsResting);
        Assert.False(w.Follower.Enabled);
        Assert.Equal(0f, w.Follower.Distance);
        Assert.True(Vector3.Distance(seat, w.Fly.Position) < 1e-4f, $"lands on its seat: {w.Fly.Position}");
    }

    [Fact]
    public void Startled_ItLiftsOffAtOnce()
    {
        using var w = new FlyWorld();
        var (perch, zone) = Perch(w);

        perch.LiftOff();
        w.Host.RunFrames(2);

        Assert.False(perch.IsResting);
        Assert.True(zone.Enabled);
        Assert.True(w.Follower.Enabled);
    }

    [Fact]
    public void AFlyHitInFlight_NeverRestsOrFliesAgain()
    {
        using var w = new FlyWorld();
        var landings = 0;
        var (perch, _) = Perch(w, () => landings++);
        w.Host.RunUntil(() => !perch.IsResting, 90);
        w.Host.RunFrames(20);

        w.Swat();
        w.Withdraw();
        w.Host.RunFrames(8 * 60);

        Assert.Equal(1, landings);
        Assert.False(perch.IsResting);
        Assert.False(w.Follower.Enabled);
    }
}
