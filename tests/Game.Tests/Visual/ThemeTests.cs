/*
 * Checks how the selected look recolours a level's sky, fog and backdrop shapes, and how damaged
 * looks are handled. Each test creates a world whose assets hold five looks, adds a
 * VisualThemeApplier and a small level, and assigns VisualManager.SelectedVisual. The outcome is
 * read from RenderSettings and from the renderers' materials. A new level gets two frames before
 * its look is read, while a change of look on a running level is checked with no frame in between.
 * The damage tests also capture the log and expect exactly one error.
 */
using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Meta;
using Quillmoor.Modules.Visual.Runtime;
using Quillmoor.Modules.Visual.Runtime.Data;
using Quillmoor.Modules.Visual.Runtime.Handlers;
using Xunit;

namespace Brelt.Game.Tests.Visual;

public sealed class ThemeTests
{
    private static readonly Color LevelSkyTop = new(0.2f, 0.4f, 0.9f);
    private static readonly Color LevelFog = new(0.9f, 0.9f, 1f);
    /// <summary>
    /// Green is the strongest channel here, so a hill whose red exceeds its green can only have
    /// been tinted by a theme.
    /// </summary>
    private static readonly Color Hill = new(0.2f, 0.6f, 0.2f);
    private static readonly Color Skin = new(0.95f, 0.7f, 0.55f);

    /// <summary>The themes of the tests; the last one, Broken, has <paramref name="broken"/> as its members.</summary>
    private static MetaWorld World(string broken = "\"Sky\": {}") => new(null,
        ("Configs/VisualConfig", """
            { "$type": "Core.Visual.VisualConfig",
              "_allVisualVatiantsInGame": [{"$asset": "Visuals/Own"}, {"$asset": "Visuals/Sunset"}, {"$asset": "Visuals/Haze"}, {"$asset": "Visuals/Mist"}, {"$asset": "Visuals/Broken"}],
              "_selectedFromStart": {"$asset": "Visuals/Own"} }
            """),
        ("Visuals/Own", """{ "$type": "Quillmoor.Modules.Visual.Runtime.Data.VisualData" }"""),
        ("Visuals/SunsetSky", """{ "$type": "Brelt.Engine.Rendering.Material", "Color": "#FF8040FF", "SecondaryColor": "#FFD0A0FF" }"""),
        ("Visuals/Sunset", """
            { "$type": "Quillmoor.Modules.Visual.Runtime.Data.ThemeVisualData", "ID": "sunset",
              "Sky": {"Material": {"$asset": "Visuals/SunsetSky"}},
              "Fog": {"Enabled": true, "Color": "#F0A080FF", "StartDistance": 5, "EndDistance": 30},
              "Ground": "#C06030FF", "GroundStrength": 1, "LightShapes": "#808080FF" }
            """),
        // Two themes without a sky of their own: one with its sky switched off, one with no material.
        ("Visuals/Haze", """{ "$type": "Quillmoor.Modules.Visual.Runtime.Data.ThemeVisualData", "ID": "haze", "Sky": {"Enabled": false} }"""),
        ("Visuals/Mist", """{ "$type": "Quillmoor.Modules.Visual.Runtime.Data.ThemeVisualData", "ID": "mist", "Sky": {} }"""),
        ("Visuals/BadSky", """{ "$type": "Brelt.Engine.Rendering.Material", "Color": "dusk" }"""),
        ("Visuals/Broken", $$"""{ "$type": "Quillmoor.Modules.Visual.Runtime.Data.ThemeVisualData", "ID": "broken", {{broken}} }"""));

    /// <summary>A level root with its lighting, a backdrop hill and the player's skin outside the backdrop.</summary>
    private static (SceneObject Level, MeshRenderer Hill, MeshRenderer Skin) Level(string name = "Level") => Level(name, out _);

    /// <summary>
    /// The two backdrop shapes show different parts of a theme: the green hill takes the hue of
    /// Ground, and the white cloud takes LightShapes. The cloud comes back through the out
    /// parameter because only one test looks at it.
    /// </summary>
    private static (SceneObject Level, MeshRenderer Hill, MeshRenderer Skin) Level(string name, out MeshRenderer cloud)
    {
        var level = new SceneObject(name);
        var lighting = new SceneObject("Lighting");
        lighting.Transform.SetParent(level.Transform);
        // The object is inactive while its fields are filled in, so the lighting goes live with
        // the level's colours already set rather than with defaults.
        lighting.SetActive(false);
        var l = lighting.AddComponent<SceneLighting>();
        l.SkyTop = LevelSkyTop;
        l.FogEnabled = true;
        l.FogColor = LevelFog;
        l.FogStart = 14f;
        l.FogEnd = 40f;
        lighting.SetActive(true);
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.SetParent(level.Transform);
        var hill = new SceneObject("Hill");
        hill.Transform.SetParent(backdrop.Transform);
        var hillRenderer = hill.AddComponent<MeshRenderer>();
        hillRenderer.SharedMaterial = new Material(Hill);
        var cloudObject = new SceneObject("Cloud");
        cloudObject.Transform.SetParent(backdrop.Transform);
        cloud = cloudObject.AddComponent<MeshRenderer>();
        cloud.SharedMaterial = new Material(Color.White);
        // The hand hangs under the level root, beside the backdrop and not in it. Its skin
        // therefore shows whether a theme stays within the backdrop.
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(level.Transform);
        var skin = hand.AddComponent<MeshRenderer>();
        skin.SharedMaterial = new Material(Skin);
        return (level, hillRenderer, skin);
    }

    /// <summary>
    /// Brightness as the eye weighs it, with green counting most. Hill (0.2, 0.6, 0.2) gives 0.043
    /// + 0.429 + 0.014 = 0.486. Comparing this number separates a change of hue, which a theme may
    /// make to the hill, from a change of brightness, which it may not.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void ATheme_ColoursSkyFogAndBackdrop_OfTheLevelOnScreen_AndThePlainLookGivesTheLevelsOwnBack()
    {
        using var world = World();
        new SceneObject("Themes").AddComponent<VisualThemeApplier>();
        var (_, hill, skin) = Level("Level", out var cloud);
        world.Host.RunFrames(2);
        Assert.Equal(LevelSkyTop, RenderSettings.SkyMaterial!.Color);

        var sunset = world.Load<VisualData>("Visuals/Sunset");
        var sky = world.Load<Material>("Visuals/SunsetSky");
        // No frame runs between this assignment and the checks below, so the new look has to be
        // applied during the assignment itself.
        VisualManager.SelectedVisual = sunset;
        Assert.Equal(sky.Color, RenderSettings.SkyMaterial!.Color);
        // The sky on screen has the colour of the theme's material but is another object, so the
        // loaded asset is not what gets rendered.
        Assert.NotSame(sky, RenderSettings.SkyMaterial);
        Assert.True(Color.TryParseHex("#F0A080FF", out var fog));
        Assert.Equal(fog, RenderSettings.FogColor);
        // Sunset asks for fog from 5 to 30, yet the start stays at the level's 14: a theme changes
        // the fog's colour and leaves its start distance alone.
        Assert.Equal(14f, RenderSettings.FogStart);
        var tinted = hill.SharedMaterial!.Color;
        Assert.True(tinted.R > tinted.G && tinted.G > tinted.B, $"the hill took the theme's hue: {tinted}");
        // Compared to two decimals, since the tint is computed and only has to land near 0.486.
        Assert.Equal(Luminance(Hill), Luminance(tinted), 2);
        Assert.Equal(Skin, skin.SharedMaterial!.Color);
        Assert.True(Color.TryParseHex("#808080FF", out var shade));
        Assert.Equal(shade, cloud.SharedMaterial!.Color);

        // Own is a plain VisualData with no theme settings, so the colours expected below can only
        // come from the level. The hill must match exactly, which means its first colour has to be
        // kept while a theme is on, not worked back from the tint.
        VisualManager.SelectedVisual = world.Load<VisualData>("Visuals/Own");
        Assert.Equal(LevelSkyTop, RenderSettings.SkyMaterial!.Color);
        Assert.Equal(LevelFog, RenderSettings.FogColor);
        Assert.Equal(Hill, hill.SharedMaterial!.Color);
        Assert.Equal(Color.White, cloud.SharedMaterial!.Color);
    }

    [Fact]
    public void ALevelBuiltWhileAThemeIsSelected_TakesTheTheme()
    {
        using var world = World();
        // Selected before the applier exists, so the applier has to pick up the current selection
        // when it starts and cannot rely on seeing a change.
        VisualManager.SelectedVisual = world.Load<VisualData>("Visuals/Sunset");
        new SceneObject("Themes").AddComponent<VisualThemeApplier>();
        var (first, _, _) = Level("First");
        world.Host.RunFrames(2);
        EngineObject.Destroy(first);
        // The selection is not assigned again for this second level. Its hill can only be tinted
        // if the applier notices the new level during the frames that follow.
        var (_, hill, _) = Level("Second");
        world.Host.RunFrames(2);
        Assert.Equal(world.Load<Material>("Visuals/SunsetSky").Color, RenderSettings.SkyMaterial!.Color);
        Assert.NotEqual(Hill, hill.SharedMaterial!.Color);
    }

    [Theory]
    [InlineData("Visuals/Haze")]
    [InlineData("Visuals/Mist")]
    public void AThemeWithoutASkyOfItsOwn_ShowsTheLevelsSky_NotTheOneOfTheThemeBefore(string theme)
    {
        using var world = World();
        new SceneObject("Themes").AddComponent<VisualThemeApplier>();
        Level();
        world.Host.RunFrames(2);
        // Sunset goes first so that its sky is there to be left behind. The check right after the
        // switch catches a sky that was not put back, and the one two frames later catches a sky
        // that returns.
        VisualManager.SelectedVisual = world.Load<VisualData>("Visuals/Sunset");
        VisualManager.SelectedVisual = world.Load<VisualData>(theme);
        Assert.Equal(LevelSkyTop, RenderSettings.SkyMaterial!.Color);
        world.Host.RunFrames(2);
        Assert.Equal(LevelSkyTop, RenderSettings.SkyMaterial!.Color);
    }

    /// <summary>A theme whose sky or fog is damaged in its asset: the level keeps its own look, and one error says so.</summary>
    [Theory]
    [InlineData("\"Sky\": null", "Sky")]
    [InlineData("\"Fog\": null", "Fog")]
    public void AThemeThatCannotBeShown_IsSkippedWithOneError_AndTheLevelKeepsItsOwnLook(string damage, string field)
    {
        using var world = World(damage);
        new SceneObject("Themes").AddComponent<VisualThemeApplier>();
        var (_, hill, _) = Level();
        world.Host.RunFrames(2);
        // The capture starts once the world is running, so only errors from the switches below are
        // counted.
        using var log = Log.Capture();

        VisualManager.SelectedVisual = world.Load<VisualData>("Visuals/Sunset");
        VisualManager.SelectedVisual = world.Load<VisualData>("Visuals/Broken");
        // Two seconds' worth of frames at 60 per second: an error logged again on each frame would
        // break the single-error check.
        world.Host.RunFrames(120);

        var error = Assert.Single(log.Errors).Message;
        Assert.Contains("'Broken'", error);
        Assert.Contains($"\"{field}\" is empty", error);
        // Sunset was showing just before, so these values prove a return to the level's own look
        // and not merely that the broken theme changed nothing.
        Assert.Equal(LevelSkyTop, RenderSettings.SkyMaterial!.Color);
        Assert.Equal(LevelFog, RenderSettings.FogColor);
        Assert.Equal(Hill, hill.SharedMaterial!.Color);
    }

    /// <summary>
    /// A theme whose sky material is damaged fails to load itself; it is left out of the list, so the configuration
    /// and everything listing the looks still load, and the player steps over it.
    /// </summary>
    [Fact]
    public void AThemeThatFailsToLoad_IsLeftOutOfTheLooks_WithOneErrorNamingItsFile_AndSwitchingStepsOverIt()
    {
        // Captured before the world is built, so that an error raised while the configuration
        // loads is counted as well.
        using var log = Log.Capture();
        using var world = World("\"Sky\": {\"Material\": {\"$asset\": \"Visuals/BadSky\"}}");
        new SceneObject("Themes").AddComponent<VisualThemeApplier>();
        Level();
        world.Host.RunFrames(2);

        var looks = VisualManager.Config.AllVisualVatiantsInGame;
        // The list keeps its five places and the failed theme leaves a null in the last one, so
        // code that walks the looks must expect null entries.
        Assert.Equal(5, looks.Count);
        Assert.Null(looks[4]);
        // Mist is at index 3. The next place, 4, is null, so NextVisual has to pass it and wrap
        // round to index 0, which is Own.
        VisualManager.SelectedVisual = world.Load<VisualData>("Visuals/Mist");
        VisualManager.NextVisual();
        world.Host.RunFrames(60);

        Assert.Same(world.Load<VisualData>("Visuals/Own"), VisualManager.SelectedVisual);
        var error = Assert.Single(log.Errors).Message;
        // The message leads from the outer file to the cause: the theme's file, the object, the
        // field, then the sky file that failed. It is the only error, so the sky's own failure is
        // not logged separately.
        Assert.StartsWith("Visuals/Broken.json: Broken: field 'Sky.Material': asset 'Visuals/BadSky' cannot be loaded: Visuals/BadSky.json", error);
        Assert.Equal(LevelSkyTop, RenderSettings.SkyMaterial!.Color);
    }
}
