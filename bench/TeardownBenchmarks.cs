using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;

namespace Brelt.Bench;

/// <summary>
/// Tearing down a scene of 16,000 objects with a behaviour of frame, late and physics-step calls and a running
/// routine each, alone or also on a sphere body resting on one ground made last (so every body's contact is on the
/// ground's side too).
/// Each iteration builds the scene afresh and runs three frames before the measured teardown.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(1)]
[IterationCount(5)]
[InvocationCount(1)]
public class TeardownBenchmarks : IDisposable
{
    private const int Count = 16_000;
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool OnBodies;

    [IterationSetup]
    public void Build()
    {
        _host = new HeadlessHost(1f / 50f);
        _host.Engine.Time.FixedDeltaTime = 1f / 50f;
        var onBodies = OnBodies;
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Many", scene => Populate(scene, onBodies)));
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        _host.Engine.Start("Many");
        _host.RunFrames(3);
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    // Each iteration's host is released by the iteration cleanup; a host shuts down once, so this only covers a run
    // stopped between the two.
    [GlobalCleanup]
    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "load another scene over 16,000 objects")]
    public void Unload() => _host.Engine.Scenes.LoadScene("Empty");

    [Benchmark(Description = "destroy 16,000 objects one by one, then a frame")]
    public void DestroyEach()
    {
        var roots = new List<SceneObject>(Count + 1);
        _host.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
            EngineObject.Destroy(root);
        _host.Step();
    }

    private static void Populate(Scene scene, bool onBodies)
    {
        for (var i = 0; i < Count; i++)
        {
            var obj = SceneObject.CreateIn(scene, "Busy");
            obj.AddComponent<Busy>();
            if (!onBodies)
                continue;
            obj.Transform.Position = new Vector3(i % 128 * 1.5f - 96f, 0.49f, i / 128 * 1.5f - 96f);
            obj.AddComponent<SphereCollider>();
            obj.AddComponent<Rigidbody>();
        }
        if (!onBodies)
            return;
        var ground = SceneObject.CreateIn(scene, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
    }

    public sealed class Busy : Behaviour
    {
        public int Calls;

        protected override void OnFirstFrame() => StartRoutine(Forever());
        protected override void OnFrame() => Calls++;
        protected override void OnLateFrame() => Calls++;
        protected override void OnPhysicsStep() => Calls++;

        private static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }
}
