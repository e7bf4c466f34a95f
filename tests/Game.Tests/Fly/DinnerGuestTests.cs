using System.Numerics;
using _Brelt.Scripts.Interactions.Dog;
using _Brelt.Scripts.Interactions.Fly;
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Brelt.Game.Tests.Fly;

/// <summary>The level of a dog and a fly: the slipper first, then the swat; only the swat wins.</summary>
public sealed class DinnerGuestTests
{
    [Fact]
    public void TheFlyCanBeSwattedOnlyOnceTheSlipperIsTaken_AndOnlyTheSwatWins_AndTheFlyDiesInSight()
    {
        using var w = new FlyLevelWorld("DinnerGuest");
        var outcomes = new List<string>();
        using var subscriptions = new EventDisposal();
        EventManager.Add(GameStatesEM.OnWin, () => outcomes.Add("win")).AddTo(subscriptions);
        EventManager.Add(GameStatesEM.OnFail, () => outcomes.Add("fail")).AddTo(subscriptions);
        var dog = FlyLevelWorld.Find<DogAnimaions>(w.Level.SceneObject);
        var trigger = FlyLevelWorld.Find<FlyTrigger>(w.Level.SceneObject, includeInactive: true);
        var slipper = FlyLevelWorld.Find<TapokTrigger>(w.Level.SceneObject).Transform;
        var hand = w.Head.Transform;
        w.Host.RunFrames(30);

        // The hand through the fly before the slipper is taken: nothing happens.
        Hold(w, hand, () => w.Fly.Transform.Position, 60);
        Assert.True((bool)trigger.Get("_isEnabled")!);
        Assert.Empty(outcomes);

        Hold(w, hand, () => slipper.Position, 5);
        Assert.False(dog.IsEnabled);
        Assert.True(w.Clamp.SceneObject.ActiveInHierarchy);
        Assert.True(trigger.SceneObject.ActiveInHierarchy);
        Assert.Empty(outcomes);

        // The slipper in the hand, the arm left in its pose: the fly comes closer but is not swatted by itself.
        w.Host.RunFrames(10 * 60);
        Assert.True((bool)trigger.Get("_isEnabled")!);
        Assert.Empty(outcomes);

        w.Host.RunUntil(() =>
        {
            hand.Position = w.Fly.Transform.Position;
            return outcomes.Count > 0;
        }, 10);
        Assert.Equal(["win"], outcomes);
        hand.Position += new Vector3(0f, 2f, 0f);
        FlyLevelsTests.AssertDiesInSight(w);
        Assert.Empty(w.Log.Errors);
    }

    private static void Hold(FlyLevelWorld w, Transform hand, Func<Vector3> at, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            hand.Position = at();
            w.Host.Step();
        }
    }
}
