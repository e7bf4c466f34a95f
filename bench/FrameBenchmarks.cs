/*
 * Times two basic engine loops: stepping a scene full of simple behaviours, and running a large
 * batch of routines to completion. Both classes build their scene in a callback, start the engine
 * and do some unmeasured work in Setup first.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Brelt.Engine.SceneManagement;

namespace Brelt.Bench;

/// <summary>One frame of 1,000 active objects with one per-frame behaviour each.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", static scene =>
        {
            for (var i = 0; i < 1000; i++)
                SceneObject.CreateIn(scene, "Spinner").AddComponent<Spinner>();
        }));
        _host.Engine.Start("Bench");
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The divisor must equal the number of spinners created in Setup, or the time per behaviour is
    /// wrong.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1000, Description = "per-frame call of 1,000 behaviours (per behaviour)")]
    public void Frame() => _host.Step();

    public sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnFrame() => Angle += Clock.DeltaTime;
    }
}

/// <summary>Starting and finishing 10,000 routines of three waits each.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks : IDisposable
{
    /// <summary>
    /// One wait object is shared by all the routines, so yielding it allocates nothing.
    /// </summary>
    private static readonly WaitSeconds Short = new(0.01f);
    private HeadlessHost _host = null!;
    private Host _behaviour = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", static scene => SceneObject.CreateIn(scene, "Host").AddComponent<Host>()));
        _host.Engine.Start("Bench");
        // Found only after Start, because the scene's callback creates it.
        _behaviour = _host.Engine.Scenes.FindFirst<Host>()!;
        Run();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "10,000 routines x 3 waits")]
    public void Run()
    {
        for (var i = 0; i < 10_000; i++)
            _behaviour.StartRoutine(ThreeWaits());
        // Steps until the engine has no routine left, so any routine that never ends would keep
        // this loop going forever.
        while (_host.Engine.Routines.RunningCount > 0)
            _host.Step();
    }

    /// <summary>
    /// Waits for a frame, then 0.01 s, then another frame, so a routine needs several host steps to
    /// finish.
    /// </summary>
    private static IEnumerator ThreeWaits()
    {
        yield return null;
        yield return Short;
        yield return null;
    }

    public sealed class Host : Behaviour;
}
