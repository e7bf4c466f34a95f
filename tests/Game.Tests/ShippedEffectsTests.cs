/*
 * Loads the game's particle effect templates in a headless engine, lets them run, and judges them
 * by what their particles look like. ShippedHost supplies an engine with the game's own options
 * and an empty scene, and Look reduces an effect to its average position, average colour and
 * particle count. A frame lasts 1/60 of a second, so the frame counts are times: 6 frames are 0.1
 * s, 60 are 1 s. The tests end by checking that no error was logged.
 */
using System.Numerics;
using Brelt.App;
using Brelt.Engine;
using Brelt.Engine.Effects;
using Brelt.Engine.Paths;
using Brelt.Engine.SceneManagement;
using Core.UI.Popups;

namespace Brelt.Game.Tests;

public sealed class ShippedEffectsTests
{
    /// <summary>
    /// The scene holds nothing, so whatever a test finds was made by that test. The caller owns the
    /// host and must dispose it.
    /// </summary>
    private static HeadlessHost ShippedHost()
    {
        var host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(new CommandLine()));
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        host.Engine.Start("Empty");
        return host;
    }

    private static (Vector3 Centre, Color Look, int Count) Look(ParticleEffect effect)
    {
        // Limits the sample to 1000 particles; the returned count cannot exceed it.
        var buffer = new Particle[1000];
        var n = effect.GetParticles(buffer);
        Vector3 centre = default;
        Color look = default;
        for (var i = 0; i < n; i++)
        {
            // Adding each share divided by n builds the average directly, and with no particles
            // the loop is skipped, so nothing is divided by zero. Positions are turned into world
            // space first, so that a result can be compared with the place where the effect was
            // made.
            centre += effect.SimulationToWorld(buffer[i].Position) / n;
            effect.GetAppearance(buffer[i], out _, out var c);
            look = new Color(look.R + c.R / n, look.G + c.G / n, look.B + c.B / n, look.A + c.A / n);
        }
        return (centre, look, n);
    }

    [Theory]
    [InlineData("Templates/Effects/BloodSplash")]
    [InlineData("Templates/Effects/BloodSpot")]
    [InlineData("Templates/Character/HeadBlood")]
    [InlineData("Templates/Fly/FlySpot")]
    public void WithBloodSwitchedOff_EveryBloodEffect_GivesWayToDustAndStars_WhereItWasMade(string blood)
    {
        using var log = Log.Capture();
        using var host = ShippedHost();
        // Set before the template is instantiated, since the effect has to find the setting when
        // it starts.
        host.Engine.Preferences.SetInt(SettingsPopup.BloodStateKey, 0);
        var parent = new SceneObject("Head");
        // Away from the origin, so that world and local positions differ: the effect at (3, 2,
        // 0.5) is (0, 1, 0.5) relative to this parent, and a mix-up would fail the distance check.
        parent.Transform.Position = new Vector3(3, 1, 0);
        var template = host.Engine.Assets.Load<SceneObject>(blood)!;
        var made = SceneObject.Instantiate(template, new Vector3(3, 2, 0.5f), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0), parent.Transform);

        host.RunFrames(6);

        Assert.False(EngineObject.Exists(made));
        var instead = Assert.Single(Children(parent));
        Assert.Equal("DustStars", instead.Name);
        Assert.True(Vector3.Distance(new Vector3(3, 2, 0.5f), instead.Transform.Position) < 1e-4f);
        var effects = new List<ParticleEffect>();
        parent.GetComponentsInChildren(effects);
        Assert.Equal([ParticleSprite.Soft, ParticleSprite.Star], effects.Select(static e => e.Sprite));
        foreach (var effect in effects)
        {
            var (_, look, count) = Look(effect);
            // The high green share is what tells dust and stars from blood, whose green is tested
            // to be below 0.1 further down.
            Assert.True(count > 5 && look.G > 0.6f && look.R > 0.8f, $"{effect.Name}: {count} particles, {look} is no dust or star");
        }
        // By now 96 frames, or 1.6 s, have passed, and the replacement must have removed itself.
        host.RunFrames(90);
        Assert.Empty(Children(parent));
        Assert.Empty(log.Errors);
    }

    private static List<SceneObject> Children(SceneObject parent)
    {
        var children = new List<SceneObject>();
        for (var i = 0; i < parent.Transform.ChildCount; i++)
            if (EngineObject.Exists(parent.Transform.GetChild(i).SceneObject))
                children.Add(parent.Transform.GetChild(i).SceneObject);
        return children;
    }

    [Fact]
    public void BloodSplash_SpraysDarkRedDropsThatFallAndThenGoesAway()
    {
        using var log = Log.Capture();
        using var host = ShippedHost();
        var template = host.Engine.Assets.Load<ParticleEffect>("Templates/Effects/BloodSplash")!;
        var splash = SceneObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        // Kept from the start, because the object is asked about after the effect has gone.
        var obj = splash.SceneObject;

        host.RunFrames(6);
        var (_, look, count) = Look(splash);
        Assert.True(count >= 40, $"{count} drops");
        Assert.True(look.R > 0.3f && look.R < 0.7f && look.G < 0.1f && look.B < 0.1f && look.A > 0.8f, $"not dark red: {look}");

        // Frame 30, or 0.5 s: the average height must have dropped from 2 to below 1.6. At frame
        // 90 the object must be gone.
        host.RunFrames(24);
        Assert.True(Look(splash).Centre.Y < 1.6f, "the drops do not fall");

        host.RunFrames(60);
        Assert.False(EngineObject.Exists(obj));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void BloodSpot_FadesInFlatAndDarkRed_AndStays()
    {
        using var log = Log.Capture();
        using var host = ShippedHost();
        var template = host.Engine.Assets.Load<ParticleEffect>("Templates/Effects/BloodSpot")!;
        var spot = SceneObject.Instantiate(template, new Vector3(1, 0.01f, 2), Quaternion.Identity);
        // The template's first child is a second effect, the drops around the spot, and is judged
        // separately.
        var drops = spot.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>()!;

        host.RunFrames(2);
        // Sampled after two frames, while the spot is still fading in; the comparison value comes
        // ten seconds later, which also shows that it does not fade out.
        var early = Look(spot).Look.A;
        host.RunFrames(600);

        var (centre, look, count) = Look(spot);
        Assert.Equal(1, count);
        Assert.True(early < 0.3f && look.A > 0.8f, $"alpha {early} -> {look.A}");
        Assert.True(look.R > 0.25f && look.R < 0.5f && look.G < 0.05f, $"not dark red: {look}");
        Assert.True(Vector3.Distance(new Vector3(1, 0.01f, 2), centre) < 1e-4f, $"moved to {centre}");
        // The drops lie at a height of 0.012, just 0.002 above the spot, with a tolerance of
        // 0.001, so lying at the spot's own height would fail.
        Assert.True(drops.ParticleCount > 3 && MathF.Abs(Look(drops).Centre.Y - 0.012f) < 1e-3f, "the drops are not lying flat around it");
        Assert.Equal((ParticleRenderMode.Flat, ParticleRenderMode.Flat), (spot.RenderMode, drops.RenderMode));
        Assert.True(spot.IsAlive && spot.IsPlaying);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Dust_RisesPaleGreyAndFadesAway()
    {
        using var log = Log.Capture();
        using var host = ShippedHost();
        var template = host.Engine.Assets.Load<ParticleEffect>("Templates/Effects/Dust")!;
        var dust = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var obj = dust.SceneObject;

        host.RunFrames(60);
        var (centre, look, count) = Look(dust);
        Assert.True(count > 20, $"{count} motes");
        Assert.True(centre.Y > 0.3f, $"not rising: {centre}");
        // Grey means that red and blue differ by less than 0.1; the range for alpha demands a haze
        // that is visible but not solid.
        Assert.True(look.R > 0.7f && MathF.Abs(look.R - look.B) < 0.1f && look.A is > 0.1f and < 0.6f, $"not a pale grey haze: {look}");

        // Five seconds in all, after which the dust must have removed itself.
        host.RunFrames(240);
        Assert.False(EngineObject.Exists(obj));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ShowcaseScene_PlaysItsEffectsAndFliesItsPath_WithoutErrors()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(new CommandLine()));
        // The scenes must be registered before one is started by name. This test needs the game's
        // own list, so it does not use ShippedHost.
        GameRunner.RegisterBuild(host.Engine);
        host.Engine.Start("Showcase");
        var flyer = Scenes.FindFirst<PathFollower>()!;
        var start = flyer.Transform.Position;

        host.RunFrames(30);

        var effects = new List<ParticleEffect>();
        Scenes.FindAll(effects);
        Assert.Equal(4, effects.Count); // splash, spot with its drops, dust
        Assert.All(effects, e => Assert.True(e.ParticleCount > 0, $"{e.Name} shows nothing"));
        // The path is followed for 30 frames, half a second, and must carry the flyer more than
        // 0.5 units in that time.
        Assert.True(Vector3.Distance(start, flyer.Transform.Position) > 0.5f);
        Assert.Empty(log.Errors);
    }
}
