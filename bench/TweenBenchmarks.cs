/*
 * Measures the tween system on a headless host, in two benchmark classes. The first starts 1,000
 * endless tweens during setup, then times either the tween system's update called directly or a
 * whole host frame that contains it. The second starts and kills tweens on one object in batches
 * of 100, followed by an update. In both, setup has to start the engine before it creates tweens
 * or asks for the tween system, and disposal releases the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Tweening;

namespace Brelt.Bench;

/// <summary>1,000 running tweens of mixed kinds on 1,000 objects: one tween update, and one whole frame around it.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks : IDisposable
{
    private const int Count = 1000;
    private HeadlessHost _host = null!;
    private TweenSystem _tweens = null!;
    /// <summary>
    /// Filled by the scene's build callback, so the index used in setup is the order of creation.
    /// </summary>
    private readonly List<Transform> _targets = new(Count);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", scene =>
        {
            for (var i = 0; i < Count; i++)
                _targets.Add(SceneObject.CreateIn(scene, "Tweened").Transform);
        }));
        // Has to come before the loop below, which indexes the targets that the scene build adds.
        _host.Engine.Start("Bench");
        for (var i = 0; i < Count; i++)
        {
            var t = _targets[i];
            // Endless loops keep all of them running however long the benchmark takes.
            switch (i % 4)
            {
                case 0:
                    t.TweenPosition(new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopKind.BackAndForth);
                    break;
                case 1:
                    t.TweenLocalRotation(new Vector3(0, 360, 0), 5f, RotationPath.FullTurns).SetEase(Ease.Linear).SetLoops(-1);
                    break;
                case 2:
                    t.TweenLocalRotation(new Vector3(0, 0, 30), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.BackAndForth);
                    break;
                default:
                    t.PunchLocalScale(new Vector3(0.5f, 0.5f, 0f), 0.2f, 0, 1f).SetLoops(-1);
                    break;
            }
        }
        _tweens = TweenSystem.For(_host.Engine);
        // Ten frames take the start of the tweens out of the measurement.
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Calls the system without stepping the host, so the rest of a frame stays out of the figure.
    /// </summary>
    [Benchmark(Description = "tween update, 1,000 running tweens (per frame)")]
    public void Update() => _tweens.OnAfterRoutines();

    [Benchmark(Description = "whole headless frame with 1,000 running tweens")]
    public void Frame() => _host.Step();
}

/// <summary>Starting a tween from the pool and killing it.</summary>
[MemoryDiagnoser]
public class TweenStartBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private Transform _target = null!;
    private TweenSystem _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", _ => { }));
        _host.Engine.Start("Bench");
        _target = new SceneObject("Tweened").Transform;
        _tweens = TweenSystem.For(_host.Engine);
        // One unmeasured batch leaves killed tweens in the pool for the measured ones to reuse; it
        // needs the target and the system set above.
        Run();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(OperationsPerInvoke = 100, Description = "start and kill a scale tween (per tween)")]
    public void Run()
    {
        // The count has to equal OperationsPerInvoke, which divides the measured time into a cost
        // per tween; the update after the loop is shared out the same way.
        for (var i = 0; i < 100; i++)
            _target.TweenLocalScale(2f, 1f).SetClock(TweenClock.Real).Kill();
        // The update returns the killed tweens to the pool.
        _tweens.OnAfterRoutines();
    }
}
