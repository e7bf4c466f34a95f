/*
 * Compares the engine's frame times with those of a plain drawing loop, in a real window. In each
 * round RunEngine opens the showcase, grows it to the target amounts, times the frames after a
 * warm-up and captures the draws of the last one. The plain loop then replays two captures with
 * the same frame counts and multisampling, one with the meshes at the level of detail the engine
 * picks and one at full detail. The engine run must come first, as its captures are the plain
 * loop's input. Run prints the results and returns the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Desktop;
using Brelt.Engine.Rendering;
using Brelt.Engine.UI;

namespace Brelt.Bench;

/// <summary>
/// Frame times of the showcase in the real window with the cap off, grown to 200 lit meshes, 50 rounded
/// rectangles and 20 texts, against a plain loop of the window library drawing what the engine drew (captured from
/// its last frame). Also the bytes the engine allocates per drawn frame. A measured loop rather than
/// BenchmarkDotNet, because a window and its GL context cannot be driven from a benchmark process.
/// </summary>
public static class WindowBench
{
    private const int TargetMeshes = 200;
    private const int TargetImages = 50;
    private const int TargetTexts = 20;

    public static int Run(string[] args)
    {
        var warmup = 60;
        // The numbers are read by position: "500 3 --no-msaa" measures 500 frames in 3 rounds.
        // Text that is not a number leaves the default, so with the flag placed first the frame
        // count stays 300 and the next argument is read as the rounds.
        var measured = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 2;
        var msaa = !args.Contains("--no-msaa");
        // Checked before a window is opened; a problem ends the run with exit code 1 and its
        // message on the error stream.
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Log.AddSink(new ConsoleLogSink());
        for (var round = 1; round <= rounds; round++)
        {
            var (ours, bytes, counts, capture, fullDetail) = RunEngine(warmup, measured, msaa);
            var plain = PlainRaylibLoop.Run(capture, warmup, measured, msaa);
            var plainFull = PlainRaylibLoop.Run(fullDetail, warmup, measured, msaa);
            Console.WriteLine($"round {round}: {counts}, multisampling {(msaa ? "on" : "off")}");
            Console.WriteLine($"  engine                   {ours}");
            Console.WriteLine($"  plain loop, same meshes  {plain}");
            Console.WriteLine($"  plain loop, full detail  {plainFull}");
            // Above 1 the engine is slower: medians of 6 ms and 5 ms give 1.200. The full-detail
            // loop does not enter the ratio.
            Console.WriteLine($"  ratio       {ours.Median / plain.Median:0.000} (median engine / median plain, same meshes)");
            Console.WriteLine($"  allocated   {bytes:0.0} B per drawn frame (engine, steady state)");
        }
        return 0;
    }

    /// <summary>
    /// Runs the showcase once for the warm-up and measured frames. The locals below are shared with
    /// the per-frame callback, which fills them while the host runs, so they are complete only
    /// after host.Run returns.
    /// </summary>
    private static (FrameStats Stats, double BytesPerFrame, string Counts, DrawCapture Capture, DrawCapture FullDetail) RunEngine(int warmup, int measured, bool msaa)
    {
        var stats = new FrameStats(measured);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        long allocatedAtStart = 0;
        long allocatedBefore = 0;
        var allocatingFrames = 0;
        double bytesPerFrame = 0;
        DrawCapture? capture = null;
        DrawCapture? fullDetail = null;
        var counts = "";
        // The frame limit equals the number on which the callback takes its captures, so the run
        // ends right after them.
        var host = new DesktopHost(new DesktopOptions { MaxFrames = warmup + measured, AntiAliasing = msaa ? AntiAliasing.On : AntiAliasing.Off });
        host.Run(new EngineOptions { DataPath = AssetsFolder() }, engine =>
        {
            SceneBuildList.Register(engine.Scenes, engine.Assets);
            engine.Start("Showcase");
            engine.Time.TargetFrameRate = 0;
            // Needs the started scene, because it counts what the showcase already holds and looks
            // up its canvas.
            Grow(engine);
        }, engine =>
        {
            // Read before anything else in the callback, so the bookkeeping below is not part of
            // this frame's time.
            var now = clock.Elapsed.TotalMilliseconds;
            var frame = host.FramesRun;
            var allocatedNow = GC.GetAllocatedBytesForCurrentThread();
            // The baseline is taken at the end of the last warm-up frame. With 60 and 300, frames
            // 61 to 360 are measured, which gives exactly 300 samples.
            if (frame == warmup)
                allocatedAtStart = allocatedNow;
            // Compares with the reading at the previous frame's callback, so it counts frames with
            // any allocation on this thread, however small.
            if (frame > warmup && allocatedNow != allocatedBefore)
                allocatingFrames++;
            allocatedBefore = allocatedNow;
            if (frame > warmup)
                stats.Add(now - last);
            if (frame == warmup + measured)
            {
                bytesPerFrame = (allocatedNow - allocatedAtStart) / (double)measured;
                var render = engine.GetSystem<DesktopRenderSystem>()!;
                // The callback picks the mesh for each renderer through the engine's own
                // level-of-detail choice; the second capture omits it and keeps full detail.
                capture = DrawCapture.Take(engine, render.Font, (r, mesh) => render.Scene.LevelOfDetail(r.Filter!, mesh, r.Transform));
                fullDetail = DrawCapture.Take(engine, render.Font);
                var drawn = engine.GetSystem<DesktopRenderSystem>()!.Scene.DrawnMeshes;
                Console.WriteLine($"  {allocatingFrames} of {measured} measured frames allocated, {allocatedNow - allocatedAtStart} B in all");
                counts = $"{drawn} meshes, {capture.Rects.Count} rectangles, {capture.Texts.Count} text lines, {Screen.Width}x{Screen.Height}";
            }
            // The clock is read again at the end, so the time spent in this callback, the captures
            // included, is left out of the next frame's sample.
            last = clock.Elapsed.TotalMilliseconds;
        });
        return (stats, bytesPerFrame, counts, capture!, fullDetail!);
    }

    /// <summary>Adds shapes, rectangles and texts to the showcase until it holds the measured amounts.</summary>
    private static void Grow(EngineHost engine)
    {
        var renderers = new List<MeshRenderer>();
        engine.Scenes.FindAll(renderers);
        PrimitiveShape[] shapes = [PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder];
        // The list is a snapshot that the loop does not extend, so k counts the additions from 0:
        // with 30 renderers found, i runs from 30 to 199 and k from 0 to 169. With 200 or more,
        // nothing is added. Images and texts below follow the same pattern.
        for (var i = renderers.Count; i < TargetMeshes; i++)
        {
            var k = i - renderers.Count;
            var obj = new SceneObject($"Extra {k}");
            // Rows of twelve, from x = -7 to 6.97, each row 2.4 further along z; k = 13 lands in
            // column 1 of row 1.
            obj.Transform.Position = new Vector3(-7f + k % 12 * 1.27f, 0.45f, 5f + k / 12 * 2.4f);
            obj.Transform.LocalScale = new Vector3(0.7f);
            obj.AddComponent<MeshFilter>().Primitive = shapes[k % shapes.Length];
            var renderer = obj.AddComponent<MeshRenderer>();
            // The waves give neighbouring shapes different colours and stay within range: red
            // between 0 and 1, green between 0.3 and 0.9.
            renderer.Material.Color = new Color(0.5f + 0.5f * MathF.Sin(k), 0.6f + 0.3f * MathF.Cos(k * 0.7f), 0.85f);
        }

        var images = new List<Image>();
        var texts = new List<Text>();
        engine.Scenes.FindAll(images);
        engine.Scenes.FindAll(texts);
        var canvas = engine.Scenes.FindFirst<Canvas>()!.Transform;
        for (var i = images.Count; i < TargetImages; i++)
        {
            var k = i - images.Count;
            // Eleven chips to a row at a pitch of 90, so the 76-wide squares leave a gap of 14.
            var rect = Child(canvas, $"Chip {k}", new Vector2(70 + k % 11 * 90, 360 + k / 11 * 90), new Vector2(76, 76));
            var image = rect.SceneObject.AddComponent<Image>();
            image.Color = new Color(1f, 1f, 1f, 0.55f);
            image.CornerRadius = 20f;
        }
        for (var i = texts.Count; i < TargetTexts; i++)
        {
            var k = i - texts.Count;
            // Two columns, at x = 150 and 930, with a new row every second label.
            var rect = Child(canvas, $"Label {k}", new Vector2(150 + k % 2 * 780, 780 + k / 2 * 56), new Vector2(260, 50));
            var text = rect.SceneObject.AddComponent<Text>();
            text.Content = $"Label {k + 1}";
            text.FontSize = 34f;
            text.Color = new Color(0.16f, 0.22f, 0.35f);
        }
    }

    /// <summary>
    /// Parents the object without keeping its world pose, then sets the anchor before size and
    /// position, which are given in the canvas's units.
    /// </summary>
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

    /// <summary>
    /// Climbs from the folder of the binaries to the first one holding the solution file and
    /// returns its assets folder, so the bench does not depend on the working directory. Past the
    /// drive's root Parent is null and the search ends in the exception.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brelt.sln")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("Brelt.sln was not found above the bench binaries.");
    }
}
