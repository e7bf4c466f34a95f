/*
 * Guards against garbage from the UI in steady running. It builds a panel with ten labelled
 * buttons, lets some frames pass, then measures the bytes allocated while the pointer moves and
 * the scene is stepped and collected sixty times.
 */
using System.Numerics;
using Brelt.Engine.UI;

namespace Brelt.Engine.Tests.UI;

public sealed class UiAllocationTests
{
    [Fact]
    public void LayingOutAndRoutingAPanelAllocatesNothingPerFrame()
    {
        using var ui = new UiFixture();
        var panel = ui.Panel("Panel", ui.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 600));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (var i = 0; i < 10; i++)
        {
            var button = ui.Panel($"Button {i}", panel.Transform, new Vector2(0.5f, i / 10f), new Vector2(300, 50));
            button.SceneObject.AddComponent<Button>();
            var label = ui.Rect($"Label {i}", button.Transform, Vector2.Zero, Vector2.Zero);
            label.Stretch();
            label.SceneObject.AddComponent<Text>().Content = $"Button {i}";
        }
        var input = ui.Scene.Engine.Input;
        input.PostPointerMove(new Vector2(270, 480));
        // Frames before the measurement let one-time allocations happen first; otherwise they
        // would be counted below.
        ui.Scene.Step(5);
        var system = UiSystem.For(ui.Scene.Engine);

        // The counter covers this thread alone, so work done on another thread would go unnoticed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // Moves from (200, 400) to (259, 459), over buttons 2, 3 and 4 and the gaps between
            // them, so hover changes are measured too.
            input.PostPointerMove(new Vector2(200 + i, 400 + i)); // hovering across the buttons
            ui.Scene.Step();
            system.Collect();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
