using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.StateMachines;

namespace Brelt.Bench;

/// <summary>
/// A chain of 60 state changes, each asked for inside the entry before it: through the transition pump (one loop)
/// against the nested calls it replaces, per change.
/// </summary>
[MemoryDiagnoser]
public class TransitionPumpBenchmarks : IDisposable
{
    private const int Chain = 60;
    private HeadlessHost _host = null!;
    private TransitionPump<int> _pump = null!;
    private int _entered;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Bench", static scene => SceneObject.CreateIn(scene, "Machine").AddComponent<Machine>()));
        _host.Engine.Start("Bench");
        var machine = _host.Engine.Scenes.FindFirst<Machine>()!;
        _pump = new TransitionPump<int>(Enter, () => machine, machine);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    // Each chain runs in a frame of its own (an empty scene's frame, on both sides), as the bound counts per frame.
    [Benchmark(OperationsPerInvoke = Chain, Description = "60 changes through the pump (per change)")]
    public int Pumped()
    {
        _host.Step();
        _pump.Request(0);
        return _entered;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Chain, Description = "60 nested entries (per change)")]
    public int Nested()
    {
        _host.Step();
        EnterNested(0);
        return _entered;
    }

    private object? Enter(int state)
    {
        _entered++;
        if (state < Chain - 1)
            _pump.Request(state + 1);
        return null;
    }

    private void EnterNested(int state)
    {
        _entered++;
        if (state < Chain - 1)
            EnterNested(state + 1);
    }

    public sealed class Machine : Behaviour
    {
    }
}
