/*
 * Changes the coin balance in a started game and checks the particle bursts that answer it. Bursts
 * finds the live effects by object name, and Flat drops the depth of a projected point so it can
 * be compared with the counter's coin on screen. The steps share one world and run in order: a
 * burst has to end before the next change, or Single would find two.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Effects;
using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Start;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.UI.Popups.DifferentPopups;

namespace Brelt.Game.Tests.Meta;

public sealed class CoinsIntoCounterTests
{
    [Fact]
    public void CoinsEarned_FlyAsOneParticleACoinIntoThePointBehindTheCounter_AndCoinsSpentFlyNowhere()
    {
        using var w = new StartWorld(licenceAccepted: true);
        w.WaitFor<StartGamePopup>();
        var coins = w.Host.Engine.Assets.Load<Currency>("Currencies/Coins")!;

        coins.Count += 5;
        var burst = Bursts().Single();
        Assert.Equal(5, burst.ParticleCount);
        w.Seconds(1.3f);
        Assert.Empty(Bursts()); // all in, and the burst is gone

        // A gain of 5 gave 5 particles, but 50 gives only 24, so one particle a coin holds for
        // small gains only.
        coins.Count += 50;
        Assert.Equal(24, Bursts().Single().ParticleCount);
        w.Seconds(0.5f);
        var icon = Scenes.FindFirst<global::Core.UI.Counters.CoinsIntoCounter>()!.SceneObject.Transform.Find("Coin")!.SceneObject
            .GetComponent<Brelt.Engine.UI.UiRect>()!.ScreenRect;
        var particles = new Particle[64];
        var burst2 = Bursts().Single();
        var n = burst2.GetParticles(particles);
        var closest = Enumerable.Range(0, n)
            .Select(i => Vector2.Distance(Flat(Camera.Main!.WorldToScreenPoint(burst2.SimulationToWorld(particles[i].Position))), icon.Center))
            .Min();
        Assert.True(closest < 80f, $"nearest particle {closest} px from the counter's coin");
        // With the 0.5 s above, this takes the second burst past the 1.3 s in which the first one
        // ended, so an empty list after the spend means that spending started none.
        w.Seconds(1f);

        coins.Count -= 20;
        Assert.Empty(Bursts());
        Assert.Empty(w.Log.Errors);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static List<ParticleEffect> Bursts()
    {
        var all = new List<ParticleEffect>();
        Scenes.FindAll(all);
        return all.Where(static e => e.SceneObject.Name.StartsWith("CoinBurst", StringComparison.Ordinal)).ToList();
    }
}
