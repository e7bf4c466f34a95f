using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Levels;
using Quillmoor.Modules.Visual.Runtime;
using Xunit;

namespace Brelt.Game.Tests.Visual;

/// <summary>
/// A danger reads the same in every look: in every shipped level, each shape drawn in a warning colour (the red of
/// flags, bars and bombs, the blade, the gate's beams) keeps its colour while each colour theme is selected.
/// </summary>
public sealed class WarningColorTests
{
    private static readonly string[] WarningMaterials =
    [
        "Materials/Eating/Danger", "Materials/Tutorial/Danger", "Materials/Tutorial/DangerDark",
        "Materials/Character/Blade", "Materials/Character/BladeEdge", "Materials/Gate/Laser", "Materials/Gate/LaserCore", "Materials/Treats/Bomb",
    ];

    public static TheoryData<string> Levels() => new(ShippedLevels.Names());

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryTheme_LeavesTheWarningColoursOfTheLevelAlone(string level)
    {
        using var w = new SandboxWorld(null, level);
        // Taken before the first frame, while every shape still shares its material asset.
        var materials = WarningMaterials.Select(p => w.Host.Engine.Assets.Load<Material>(p)).ToHashSet();
        var renderers = new List<MeshRenderer>();
        w.Level.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        var warnings = renderers.Where(r => r.SharedMaterial is { } m && materials.Contains(m)).Select(r => (Renderer: r, Color: r.SharedMaterial!.Color)).ToList();

        w.Host.RunFrames(2);
        var changed = new List<string>();
        foreach (var theme in VisualManager.Config.AllVisualVatiantsInGame)
        {
            VisualManager.SelectedVisual = theme;
            w.Host.RunFrames(2);
            foreach (var (renderer, color) in warnings)
                if (renderer.SharedMaterial!.Color != color)
                    changed.Add($"{theme!.Name}: {Path(renderer.Transform)} {color} -> {renderer.SharedMaterial.Color}");
        }
        VisualManager.SelectedVisual = VisualManager.Config.SelectedFromStart;

        Assert.Empty(changed);
        Assert.Empty(w.Log.Errors);
    }

    private static string Path(Transform t) => t.Parent is null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
}
