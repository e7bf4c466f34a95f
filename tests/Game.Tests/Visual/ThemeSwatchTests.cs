/*
 * Clicks a theme swatch in the settings popup and checks that the selected visual, the saved index
 * and the visible mark agree. The popup is then closed and opened again, which shows that the mark
 * follows the selection and not just the click.
 */
using Brelt.Engine;
using Brelt.Game.Tests.Popups;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Visual.Runtime;
using Xunit;

namespace Brelt.Game.Tests.Visual;

/// <summary>The shipped settings popup's theme swatches.</summary>
public sealed class ThemeSwatchTests
{
    private static string Marked(Component popup)
    {
        // Inactive marks are collected too and filtered here by their own flag. Two marks showing
        // at once would give two joined names and fail the comparison.
        var marks = new List<VisualVariant>();
        popup.GetComponentsInChildren(marks, includeInactive: true);
        return string.Join(",", marks.Where(m => m.SceneObject.ActiveSelf).Select(m => m.Transform.Parent!.SceneObject.Name));
    }

    [Fact]
    public void ASwatch_SelectsAndStoresItsTheme_AndTheMarkMovesToIt()
    {
        using var world = new PopupWorld();
        world.Screen.Settings();
        var popup = world.Screen.CurrentPopupsP.Peek();
        world.Run(0.3f);
        var before = Marked(popup);

        PopupWorld.Click(popup, "Night");
        world.Run(0.1f);

        Assert.Equal("Classic", before);
        Assert.Equal("Night", Marked(popup));
        Assert.Same(world.Host.Engine.Assets.Load<EngineObject>("Visuals/Night"), VisualManager.SelectedVisual);
        // The fallback of -1 can't be mistaken for the expected index when nothing was saved.
        Assert.Equal(2, SaveManager.Load(VisualManager.SaveKey, -1));

        popup.Close();
        world.Run(0.3f);
        world.Screen.Settings();
        var again = world.Screen.CurrentPopupsP.Peek();
        world.Run(0.3f);
        Assert.Equal("Night", Marked(again));
    }
}
