/*
 * Compares the bus with a bare loop over the same handlers. Setup puts each delegate in the array
 * and subscribes it to the bus, so Direct and Publish end in the same method and differ only in
 * how they get there.
 */
using BenchmarkDotNet.Attributes;
using EventSystem.Runtime.Bus;
using EventSystem.Runtime.Bus.Interfaces;

namespace Brelt.Bench;

/// <summary>Publishing one event to ten subscribers on one thread, against calling the ten handlers directly.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    /// <summary>
    /// Passed as OperationsPerInvoke too, so results read as time per event, not per thousand.
    /// </summary>
    private const int Publishes = 1000;
    private const int Subscribers = 10;

    private readonly EventBus _bus = new();
    private readonly Ping _event = new();
    private Action<Ping>[] _handlers = null!;
    private int _count;

    [GlobalSetup]
    public void Setup()
    {
        _handlers = new Action<Ping>[Subscribers];
        for (var i = 0; i < Subscribers; i++)
        {
            _handlers[i] = OnPing;
            _bus.Subscribe(_handlers[i]);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Publishes, Description = "10 handlers called in a loop")]
    public void Direct()
    {
        for (var i = 0; i < Publishes; i++)
        {
            // The local copy reads the field once per event, and looping to its Length lets the
            // JIT drop the bounds checks.
            var handlers = _handlers;
            for (var j = 0; j < handlers.Length; j++)
                handlers[j](_event);
        }
    }

    [Benchmark(OperationsPerInvoke = Publishes, Description = "Publish, 10 subscribers")]
    public void Publish()
    {
        for (var i = 0; i < Publishes; i++)
            _bus.Publish(_event);
    }

    private void OnPing(Ping ping) => _count++;

    public sealed class Ping : IEvent;
}
