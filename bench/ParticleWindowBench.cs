using System.Diagnostics;
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Desktop;
using Brelt.Engine.Effects;
using Brelt.Engine.Rendering;

namespace Brelt.Bench;

/// <summary>
/// What 1,000 live particles cost a frame in the real window: the showcase with the cap off and one extra effect
/// held at 1,000 live particles, switched on and off in alternating blocks of frames within one run, so both halves
/// share the window, the warm-up and whatever else the machine does. The cost is the difference of the two medians
/// (updating and drawing together); the bytes allocated are counted over the frames with the particles on.
/// The particles are the shipped blood splash's drops, sprayed again and again; <c>--large</c> draws a fountain of
/// drops about twice as wide instead (on a software rasteriser the cost grows with the pixels covered).
/// </summary>
public static class ParticleWindowBench
{
    private const int Block = 40;
    private const int Settle = 3;

    public static int Run(string[] args)
    {
        var warmup = 60;
        var blocks = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 2;
        var large = args.Contains("--large");
        var msaa = !args.Contains("--no-msaa");
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Log.AddSink(new ConsoleLogSink());
        for (var round = 1; round <= rounds; round++)
        {
            var (on, off, drawn, bytes) = Measure(warmup, blocks, large, msaa);
            Console.WriteLine($"round {round}: {drawn:0} particles drawn per frame with the extra effect on ({(large ? "large drops" : "blood splash drops")}), multisampling {(msaa ? "on" : "off")}");
            Console.WriteLine($"  particles on   {on}");
            Console.WriteLine($"  particles off  {off}");
            Console.WriteLine($"  cost of 1,000 live particles (median on - median off): {on.Median - off.Median:0.000} ms per frame");
            Console.WriteLine($"  allocated   {bytes:0.0} B per frame with the particles on (steady state)");
        }
        return 0;
    }

    private static (FrameStats On, FrameStats Off, double Drawn, double Bytes) Measure(int warmup, int blocks, bool large, bool msaa)
    {
        var measured = blocks * Block;
        var on = new FrameStats(measured);
        var off = new FrameStats(measured);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        ParticleEffect? effect = null;
        long drawnSum = 0;
        long bytes = 0;
        long allocatedBefore = 0;
        var host = new DesktopHost(new DesktopOptions { MaxFrames = warmup + measured, AntiAliasing = msaa ? AntiAliasing.On : AntiAliasing.Off });
        host.Run(new EngineOptions { DataPath = AssetsFolder() }, engine =>
        {
            SceneBuildList.Register(engine.Scenes, engine.Assets);
            engine.Start("Showcase");
            engine.Time.TargetFrameRate = 0;
            effect = large ? LargeFountain() : BloodDrops(engine);
        }, engine =>
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var allocatedNow = GC.GetAllocatedBytesForCurrentThread();
            var frame = host.FramesRun - warmup; // the frame just drawn, counted from the first measured one
            if (frame > 0)
            {
                var inBlock = (frame - 1) % Block;
                var wasOn = (frame - 1) / Block % 2 == 0;
                if (inBlock >= Settle)
                {
                    if (wasOn)
                    {
                        on.Add(now - last);
                        drawnSum += engine.GetSystem<DesktopRenderSystem>()!.Scene.DrawnParticles;
                        bytes += allocatedNow - allocatedBefore;
                    }
                    else
                    {
                        off.Add(now - last);
                    }
                }
            }
            // Set up the next frame's half.
            effect!.Enabled = frame < 0 || frame / Block % 2 == 0;
            allocatedBefore = allocatedNow;
            last = clock.Elapsed.TotalMilliseconds;
        });
        return (on, off, drawnSum / (double)Math.Max(1, on.Count), bytes / (double)Math.Max(1, on.Count));
    }

    /// <summary>The shipped blood splash above the shapes, spraying without end and held at 1,000 live drops.</summary>
    private static ParticleEffect BloodDrops(EngineHost engine)
    {
        var template = engine.Assets.Load<ParticleEffect>("Templates/Effects/BloodSplash")
            ?? throw new InvalidOperationException("Templates/Effects/BloodSplash is missing.");
        var effect = SceneObject.Instantiate(template, new Vector3(0f, 2.6f, 1.5f), Quaternion.Identity);
        effect.DestroyWhenDone = false;
        effect.Seed = 1;
        effect.Loop = true;
        effect.Duration = 0.2f;
        effect.Rate = 2000f;
        effect.MaxParticles = 1000;
        effect.Play();
        return effect;
    }

    /// <summary>A fountain of drops 0.08 to 0.16 wide in front of the shapes, held at 1,000 live particles.</summary>
    private static ParticleEffect LargeFountain()
    {
        var obj = new SceneObject("Bench Particles");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 0.4f, 1.5f);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Seed = 1;
        effect.Loop = true;
        effect.Duration = 1f;
        effect.Burst = 1000;
        effect.Rate = 1500f;
        effect.MaxParticles = 1000;
        effect.Lifetime = new FloatRange(0.8f, 1.2f);
        effect.StartSpeed = new FloatRange(1.5f, 3.5f);
        effect.StartSize = new FloatRange(0.08f, 0.16f);
        effect.StartColor = new Color(0.55f, 0.05f, 0.05f);
        effect.Shape = EmitterShape.Cone;
        effect.Direction = Vector3.UnitY;
        effect.ConeAngle = 35f;
        effect.Gravity = new Vector3(0f, -6f, 0f);
        effect.SimulationSpace = SimulationSpace.World;
        effect.ColorOverLife = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, new Color(1f, 1f, 1f, 0.2f)));
        obj.SetActive(true);
        return effect;
    }

    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brelt.sln")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("Brelt.sln was not found above the bench binaries.");
    }
}
