/*
 * Pins down how a particle effect emits, ages, moves, colours and removes its particles, and how
 * callers read and write them through a buffer. Tests build effects with the Effect helper, which
 * activates the object after setup, so a burst is already out when it returns. They then advance
 * the host by seconds or a single step and inspect the effect. The host steps at 1/64 s, so times
 * such as 0.25 s fall exactly on a step. A fixed seed makes the random draws repeat from run to
 * run.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Effects;

namespace Brelt.Engine.Tests.Effects;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly HeadlessHost _host = TestHosts.WithEmptyScene();
    /// <summary>
    /// Reused between reads within a test, and each read overwrites it from the start, so values
    /// needed later must be copied out first.
    /// </summary>
    private readonly Particle[] _buffer = new Particle[1000];

    public void Dispose() => _host.Dispose();

    /// <summary>A seeded effect of a 0.25 s cycle that emits nothing unless told, with particles that live 10 s and stand still; set up, then created.</summary>
    internal static ParticleEffect Effect(Action<ParticleEffect> setup)
    {
        var obj = new SceneObject("Effect");
        // The object must be inactive while the component is added and set up; otherwise the
        // effect would start with default settings and its burst would ignore those from setup.
        obj.SetActive(false);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Seed = 7;
        effect.Duration = 0.25f;
        effect.Rate = 0f;
        effect.Lifetime = new FloatRange(10f);
        effect.StartSpeed = new FloatRange(0f);
        // Runs after the defaults above, so a test can override any of them, the seed included.
        setup(effect);
        obj.SetActive(true);
        return effect;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Particles live 10 s, longer than the longest run of 3 s, so the number alive equals the
    /// number emitted. The looping row gives 5 bursts of 5 plus 4 cycles of 10 × 0.5 = 5, which is
    /// 25 + 20 = 45.
    /// </summary>
    [Theory]
    [InlineData(30, 0f, 1f, false, 0f, 30, true)] // a burst, all at once when played
    [InlineData(30, 0f, 1f, false, 1f, 30, false)]
    [InlineData(0, 20f, 1f, false, 0.5f, 10, true)] // a rate, spread over the cycle
    [InlineData(0, 20f, 1f, false, 3f, 20, false)] // and no more once the cycle is over
    [InlineData(5, 10f, 0.5f, true, 2f, 45, true)] // a loop: 5 bursts (the last at 2 s) and 4 cycles of 5
    [InlineData(1500, 0f, 0.5f, false, 1f, 1000, false)] // never more than the maximum
    public void Emission_CountsBurstsAndRateOverTheCycle(int burst, float rate, float duration, bool loop, float seconds, int alive, bool emitting)
    {
        var effect = Effect(e =>
        {
            e.Burst = burst;
            e.Rate = rate;
            e.Duration = duration;
            e.Loop = loop;
        });

        _host.RunSeconds(seconds);

        Assert.Equal((alive, emitting), (effect.ParticleCount, effect.IsEmitting));
    }

    [Fact]
    public void Lifetime_IsDrawnFromItsRange_AndEachParticleDiesWhenItsOwnEnds()
    {
        var effect = Effect(e =>
        {
            e.Burst = 200;
            e.Lifetime = new FloatRange(0.25f, 0.75f);
        });
        var n = effect.GetParticles(_buffer);
        var lifetimes = _buffer.Take(n).Select(p => p.StartLifetime).ToArray();
        Assert.All(lifetimes, l => Assert.InRange(l, 0.25f, 0.75f));
        // 200 draws should nearly fill the range's width of 0.5, so a spread under 0.4 would point
        // to a lopsided draw.
        Assert.InRange(lifetimes.Max() - lifetimes.Min(), 0.4f, 0.5f);

        _host.RunSeconds(0.5f);

        // A particle dies when its age reaches its lifetime, hence the strict comparison. About
        // half of the 200 should be left, and the next check allows 30 either way.
        Assert.Equal(lifetimes.Count(l => l > 0.5f), effect.ParticleCount);
        Assert.InRange(effect.ParticleCount, 70, 130);
        // The total of 0.8 s is past the longest lifetime of 0.75 s.
        _host.RunSeconds(0.3f);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameParticles_AndAnotherSeedOthers()
    {
        Particle[] Run(int seed)
        {
            var effect = Effect(e =>
            {
                e.Seed = seed;
                e.Burst = 20;
                e.Rate = 30f;
                e.Lifetime = new FloatRange(0.5f, 2f);
                e.StartSpeed = new FloatRange(1f, 3f);
                e.StartSize = new FloatRange(0.1f, 0.3f);
                e.Shape = EmitterShape.Cone;
                e.Gravity = new Vector3(0, -9.81f, 0);
            });
            _host.RunSeconds(0.5f);
            // Sized to the live count, so the comparison covers real particles and no empty slots.
            var result = new Particle[effect.ParticleCount];
            effect.GetParticles(result);
            EngineObject.DestroyImmediate(effect.SceneObject);
            return result;
        }

        var a = Run(42);
        Assert.Equal(a, Run(42));
        Assert.NotEqual(a, Run(43));
    }

    [Fact]
    public void UnseededEffects_DifferFromEachOther_ButEachHostCountsTheirSeedsAfresh()
    {
        float[] Lifetimes()
        {
            var effect = Effect(e =>
            {
                // Seed 0 means unseeded: the effect takes its seed from a count kept per host, so
                // the first effect of a new host repeats the first of the old one.
                e.Seed = 0;
                e.Burst = 8;
                e.Lifetime = new FloatRange(1f, 2f);
            });
            var particles = new Particle[8];
            effect.GetParticles(particles);
            return particles.Select(p => p.StartLifetime).ToArray();
        }

        var first = Lifetimes();
        var second = Lifetimes();
        // The host is disposed again when the test ends, so a second Dispose has to be harmless.
        _host.Dispose();
        using var again = TestHosts.WithEmptyScene();

        Assert.NotEqual(first, second);
        Assert.Equal(first, Lifetimes());
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void Gravity_PullsInWorldSpace_WhateverWayTheEffectIsTurned(SimulationSpace space)
    {
        var effect = Effect(e =>
        {
            e.Burst = 1;
            e.Gravity = new Vector3(0, -10f, 0);
            e.SimulationSpace = space;
            // Turned 90 degrees about Z, gravity wrongly applied in the effect's own space would
            // pull along +X instead of down.
            e.Transform.Rotation = MathX.FromEuler(0, 0, 90);
        });

        // Velocity grows before the particle moves, so the 64 steps add up to 10 / 64² × (1 + 2 +
        // … + 64) = 10 × 2080 / 4096 ≈ 5.078 units.
        _host.RunSeconds(1f);

        effect.GetParticles(_buffer);
        var fallen = effect.SimulationToWorld(_buffer[0].Position);
        // Stepped at 1/64 s, the fall is 5 units plus the stepping's 1/64 of that.
        Near(new Vector3(0, -5f * 65f / 64f, 0), fallen, 1e-3f);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 3f)]
    public void MovingTheEffect_CarriesLocalParticlesOnly(SimulationSpace space, float expectedX)
    {
        var effect = Effect(e =>
        {
            e.Burst = 1;
            e.SimulationSpace = space;
        });

        // The particle came out at the origin during creation, so moving the effect now separates
        // the two spaces: a world particle stays at 0, a local one is carried to 3.
        effect.Transform.Position = new Vector3(3, 0, 0);
        _host.Step();

        effect.GetParticles(_buffer);
        Near(new Vector3(expectedX, 0, 0), effect.SimulationToWorld(_buffer[0].Position));
    }

    [Fact]
    public void ColourAndSizeOverLife_ScaleTheParticlesOwn()
    {
        var effect = Effect(e =>
        {
            e.Burst = 1;
            e.Lifetime = new FloatRange(1f);
            e.StartSize = new FloatRange(2f);
            e.StartColor = new Color(1f, 0.5f, 1f, 1f);
            e.SizeOverLife = Curve.Linear();
            e.ColorOverLife = new ColorGradient(new GradientKey(0f, new Color(1, 0, 0, 1)), new GradientKey(1f, new Color(0, 0, 1, 0)));
        });

        // At a quarter of its life the curve gives 0.25, times the start size 2 is 0.5. The
        // gradient gives (0.75, 0, 0.25, 0.75), and the start colour's green of 0.5 is multiplied
        // by 0.
        _host.RunSeconds(0.25f);

        effect.GetParticles(_buffer);
        effect.GetAppearance(_buffer[0], out var size, out var color);
        Assert.Equal(0.5f, size, 4);
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 0.75f), color);
    }

    [Fact]
    public void BufferReadAndWrite_RoundTrip_AndAShortWriteKeepsTheRest()
    {
        var effect = Effect(e =>
        {
            e.Burst = 1200;
            // Raised above the burst, as the default maximum would hold it at 1000.
            e.MaxParticles = 1500;
            e.Shape = EmitterShape.Sphere;
            e.Radius = 1f;
        });
        Assert.Equal(1200, effect.ParticleCount);

        // A shared buffer of 1000 takes the first 1000.
        Assert.Equal(1000, effect.GetParticles(_buffer));
        // Snapshot from before the write, to prove that the 700 particles past the short write
        // keep their values.
        var untouched = new Particle[1200];
        effect.GetParticles(untouched);

        for (var i = 0; i < 500; i++)
            _buffer[i].Position = new Vector3(i, 0, 0);
        _buffer[0].RemainingLifetime = 0f; // dies at the next update
        Assert.Equal(500, effect.SetParticles(_buffer, 500));

        var after = new Particle[1200];
        // The particle with no lifetime left still counts here, because writing does not remove
        // it; the next update does.
        Assert.Equal(1200, effect.GetParticles(after));
        Assert.Equal(_buffer.Take(500), after.Take(500));
        Assert.Equal(untouched.Skip(500), after.Skip(500));

        _host.Step();
        Assert.Equal(1199, effect.ParticleCount);
    }

    [Fact]
    public void WorldAndEffectSpace_ConvertBothWays_ByTheEffectsPose()
    {
        var local = Effect(e => e.SimulationSpace = SimulationSpace.Local);
        var t = local.Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = MathX.FromEuler(30, 90, 0);
        var p = new Vector3(0.5f, -1f, 2f);

        Near(t.TransformPoint(p), local.SimulationToWorld(p));
        Near(p, local.WorldToSimulation(local.SimulationToWorld(p)));

        // World particles are already stored in world coordinates, so both conversions return the
        // point unchanged whatever the effect's position, and exact equality holds.
        var world = Effect(e => e.SimulationSpace = SimulationSpace.World);
        world.Transform.Position = new Vector3(5, 5, 5);
        Assert.Equal((p, p), (world.SimulationToWorld(p), world.WorldToSimulation(p)));
    }

    [Fact]
    public void IsPlaying_WhileEmittingOrAnyParticleLives()
    {
        var effect = Effect(e =>
        {
            e.PlayOnCreate = false;
            e.Rate = 2f;
            e.Duration = 1f;
            e.Lifetime = new FloatRange(0.5f);
        });
        Assert.False(effect.IsPlaying);

        effect.Play();
        Assert.True(effect.IsPlaying && effect.ParticleCount == 0); // emitting, nothing out yet
        // At 2 per second the first particle needs half a second to appear, and the last comes
        // late enough to outlive the 1 s cycle.
        _host.RunSeconds(1f);
        Assert.True(effect.IsPlaying && !effect.IsEmitting); // the cycle ended, the last particle lives on
        _host.RunSeconds(0.5f);
        Assert.False(effect.IsPlaying);

        // A finished effect can be played again. At 0.75 s it is still emitting and has a particle
        // out, so Stop with clear has to end both.
        effect.Play();
        _host.RunSeconds(0.75f);
        effect.Stop(clear: true);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void StayAtEnd_KeepsParticlesAsTheyEnded()
    {
        var effect = Effect(e =>
        {
            e.Burst = 3;
            e.Lifetime = new FloatRange(0.5f);
            e.StartSpeed = new FloatRange(1f);
            e.ColorOverLife = new ColorGradient(new GradientKey(0f, Color.Clear), new GradientKey(1f, Color.Red));
            e.StayAtEnd = true;
        });
        _host.RunSeconds(0.5f);
        effect.GetParticles(_buffer);
        // Copied because the later GetParticles writes into the same buffer.
        var ended = _buffer[..3].ToArray();

        _host.RunSeconds(5f);

        // Kept particles still count as alive, so such an effect goes on playing until it is
        // stopped or destroyed.
        Assert.True(effect.IsPlaying);
        Assert.Equal(3, effect.GetParticles(_buffer));
        Assert.Equal(ended.Select(p => p.Position), _buffer[..3].Select(p => p.Position));
        Assert.All(_buffer[..3], p => Assert.Equal((0f, Vector3.Zero), (p.RemainingLifetime, p.Velocity)));
        // A kept particle is drawn at full age, so it shows the gradient's last key and not the
        // clear first one.
        effect.GetAppearance(_buffer[0], out _, out var color);
        Assert.Equal(Color.Red, color);
    }

    [Fact]
    public void DestroyWhenDone_RemovesTheObjectOnceItHasPlayedOut()
    {
        var waiting = Effect(e =>
        {
            e.PlayOnCreate = false;
            e.DestroyWhenDone = true;
        });
        var splash = Effect(e =>
        {
            e.Burst = 5;
            e.Lifetime = new FloatRange(0.5f);
            e.DestroyWhenDone = true;
        });

        var splashObject = splash.SceneObject;

        // The 0.25 s cycle is over but the particles have another 0.25 s to live, so the object
        // must stay. At 0.75 s both have ended.
        _host.RunSeconds(0.25f);
        Assert.True(EngineObject.Exists(splashObject));
        _host.RunSeconds(0.5f);

        Assert.False(EngineObject.Exists(splashObject));
        Assert.True(EngineObject.Exists(waiting.SceneObject)); // never played, so not done
    }

    [Fact]
    public void Disabled_FreezesTheParticles()
    {
        var effect = Effect(e =>
        {
            e.Burst = 4;
            e.Lifetime = new FloatRange(1f);
            e.StartSpeed = new FloatRange(2f);
        });
        effect.Enabled = false;
        effect.GetParticles(_buffer);
        var before = _buffer[..4].ToArray();

        // Twice the 1 s lifetime: if time still ran for a disabled effect, the particles would be
        // gone.
        _host.RunSeconds(2f);

        Assert.Equal(4, effect.GetParticles(_buffer));
        Assert.Equal(before, _buffer[..4].ToArray());
        Assert.DoesNotContain(effect, ParticleEffect.AllEnabled);
    }

    [Fact]
    public void BadSettings_AreReportedWithTheField_AndReplacedBySoundOnes()
    {
        // Capture has to start before the effect is built, since the settings are checked when the
        // object becomes active.
        using var log = Log.Capture();

        var effect = Effect(e =>
        {
            e.Burst = 3;
            e.MaxParticles = 0;
            e.Duration = 0f;
            e.Lifetime = new FloatRange(2f, 1f);
        });

        var errors = log.Errors.Select(x => x.Message).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, m => m.Contains("MaxParticles") && m.Contains("'Effect'"));
        Assert.Contains(errors, m => m.Contains("Duration"));
        Assert.Contains(errors, m => m.Contains("Lifetime"));
        // The count is 1 because the burst of 3 is held to the replaced maximum of 1.
        Assert.Equal((1, 1f, 1), (effect.MaxParticles, effect.Duration, effect.ParticleCount));
    }
}
