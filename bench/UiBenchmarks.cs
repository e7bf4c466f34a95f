/*
 * Builds a canvas in a headless host and measures two parts of UI work on it. Setup registers a
 * scene with a panel and a grid of items, starts it, fetches the UI system and runs a few frames,
 * so the benchmarks meet a canvas that has already been through its first frames. One benchmark
 * then collects the draw list alone; the other posts a pointer move and steps a whole frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.UI;

namespace Brelt.Bench;

/// <summary>
/// The UI's share of a frame without a window: laying out and listing a canvas of 50 rounded images and 20 texts
/// (what the renderer draws), and one frame with the pointer moving over buttons (routing included).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Ui", static scene =>
        {
            var canvas = SceneObject.CreateIn(scene, "Canvas");
            canvas.AddComponent<Canvas>();
            var panel = Child(canvas.Transform, "Panel", new Vector2(540, 960), new Vector2(1000, 1800));
            panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.95f;
            panel.SceneObject.AddComponent<Image>().CornerRadius = 40;
            // With the panel's own image, 49 items make 50. They fill seven columns and seven
            // rows: item 48 sits at x = 100 + 6 * 130 = 880, y = 100 + 6 * 200 = 1300. Even
            // indices make 25 buttons, and the first 20 items carry a text.
            for (var i = 0; i < 49; i++)
            {
                var rect = Child(panel.Transform, $"Item {i}", new Vector2(100 + i % 7 * 130, 100 + i / 7 * 200), new Vector2(120, 120));
                rect.SceneObject.AddComponent<Image>().CornerRadius = 24;
                if (i % 2 == 0)
                    rect.SceneObject.AddComponent<Button>();
                if (i < 20)
                {
                    var label = Child(rect.Transform, "Label", Vector2.Zero, Vector2.Zero);
                    // Comes after Child, which anchors the rectangle to a point and would undo the
                    // stretch if it ran later.
                    label.Stretch();
                    label.SceneObject.AddComponent<Text>().Content = $"Item {i}";
                }
            }
        }));
        _host.Engine.Start("Ui");
        _ui = UiSystem.For(_host.Engine);
        _host.RunFrames(5);
    }

    private static UiRect Child(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldPose: false);
        var rect = obj.AddComponent<UiRect>();
        rect.Anchor(Vector2.Zero);
        rect.Size = size;
        rect.Position = at;
        return rect;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Returning the count keeps the collected list in use, so the work cannot be optimised away.
    /// </summary>
    [Benchmark]
    public int CollectDrawList() => _ui.Collect().Count;

    [Benchmark]
    public void FrameWithPointerMoving()
    {
        _frame++;
        // Posted before the step so that this frame handles it. The position differs from the one
        // before on each call: x runs from 50 to 449 and y from 80 to 779, and as they wrap at
        // different counts the path repeats after 2,800 frames.
        _host.Engine.Input.PostPointerMove(new Vector2(50 + _frame % 400, 80 + _frame % 700));
        _host.Step();
    }
}
