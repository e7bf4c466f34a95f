/*
 * Checks the fly's flight out of its loop along an escape path. The Escape helper adds a FlyEscape
 * to the fly of a FlyWorld, wired to the world's follower and trigger, and the tests call Flee and
 * step the host. The way out starts at the fly's own position, gets faster in two stages and
 * reports its end once through OnEscaped. A hit, before or during the flight, rules the escape
 * out.
 */
using System.Numerics;
using _Brelt.Scripts.Interactions.Fly;
using Brelt.Engine;
using Brelt.Engine.Paths;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.Fly;

/// <summary>A fly told to flee leaves its loop for its way out; it escapes at the end unless it is hit on the way.</summary>
public sealed class FlyEscapeTests
{
    /// <summary>
    /// Only this last point lies off the plane of depth 0, so the fly's depth tells when it is on
    /// the final stretch.
    /// </summary>
    private static readonly Vector3 Exit = new(-3f, 3f, 3f);

    /// <summary>
    /// Builds the path from three points and returns the component, ready for Flee. The first point
    /// is not where the flight begins, because the fly sets off from wherever it is.
    /// </summary>
    private static FlyEscape Escape(FlyWorld w, Action escaped)
    {
        var path = new SceneObject("Escape Path");
        var spline = path.AddComponent<BezierSpline>();
        foreach (var p in new[] { new Vector3(9f, 9f, 0f), new Vector3(-2f, 3f, 0f), Exit })
        {
            var point = new SceneObject("Point");
            point.Transform.SetParent(path.Transform, false);
            point.Transform.Position = p;
            spline.Points.Add(point.Transform);
        }
        // Set up before it is created, as level data is.
        w.Fly.SceneObject.SetActive(false);
        // The speed factor of 2 set here is the one in the speeds the fleeing test expects.
        var escape = w.Fly.SceneObject.AddComponent<FlyEscape>()
            .Set("_movement", w.Follower).Set("_escapePath", spline).Set("_flyTrigger", w.Trigger).Set("_speedFactor", 2f);
        w.Fly.SceneObject.SetActive(true);
        escape.OnEscaped.AddListener(escaped);
        return escape;
    }

    [Fact]
    public void Fleeing_ItGoesFromWhereItIsToTheEndOfItsWayOut_FasterAndOnce_ThenHasEscaped()
    {
        using var w = new FlyWorld();
        var escaped = 0;
        var escape = Escape(w, () => escaped++);
        w.Host.RunFrames(20);
        var from = w.Fly.Position;

        escape.Flee();
        // The second call must change nothing: were the factor applied again, the speed below
        // would be four times the normal one instead of twice.
        escape.Flee();
        w.Host.Step();

        Assert.True(Vector3.Distance(from, w.Fly.Position) < 0.2f, $"sets off from where it was: {from} -> {w.Fly.Position}");
        Assert.Equal(2f * FlyWorld.Speed, w.Follower.Speed);
        // Past depth 0 the speed is multiplied by 3 on top of the 2, six times the normal speed in
        // all. The extra step gives the new speed a frame to take effect.
        w.Host.RunUntil(() => w.Fly.Position.Z > 0.1f, 5 * 60);
        w.Host.Step();
        Assert.Equal(2f * 3f * FlyWorld.Speed, w.Follower.Speed);
        w.Host.RunUntil(() => escaped > 0, 5 * 60);
        // The extra frames at the end of the path would reveal a second OnEscaped.
        w.Host.RunFrames(30);
        Assert.Equal(1, escaped);
        Assert.True(escape.HasEscaped);
        Assert.True(Vector3.Distance(Exit, w.Fly.Position) < 1e-3f, $"at the way out: {w.Fly.Position}");
        Assert.True(w.Trigger.IsSheltered, "past the play plane it is out of reach, and hurries off");
    }

    [Fact]
    public void HitOnTheWay_ItFallsAndNeverEscapes()
    {
        using var w = new FlyWorld();
        var escaped = 0;
        var escape = Escape(w, () => escaped++);
        escape.Flee();
        w.Host.RunFrames(10);
        w.Swat();
        w.Withdraw();
        // The long run gives a fly that was still on its way the time to report an escape.
        w.Host.RunFrames(5 * 60);
        Assert.Equal(0, escaped);
        Assert.False(escape.HasEscaped);
    }

    [Fact]
    public void AFlyAlreadyHit_DoesNotFlee()
    {
        using var hitFirst = new FlyWorld();
        var fled = 0;
        var late = Escape(hitFirst, static () => { });
        late.OnFlee.AddListener(() => fled++);
        hitFirst.Host.RunFrames(10);
        hitFirst.Swat();
        // Makes sure the swat really landed; otherwise the checks on Flee would prove nothing
        // about a fly that was hit.
        Assert.False((bool)hitFirst.Trigger.Get("_isEnabled")!);
        late.Flee();
        // No frame runs after Flee, so the refusal has to happen within the call, without raising
        // OnFlee.
        Assert.Equal(0, fled);
        Assert.False(late.IsFleeing);
    }
}
