/*
 * Compares the cost of raising an event through EventManager with plain delegate calls. Setup
 * subscribes three plain and three typed handlers under an enum key and a text key, and collects
 * the subscriptions in one disposal that Dispose releases. The benchmark methods differ only in
 * how they reach three handlers that each raise the same counter.
 */
using BenchmarkDotNet.Attributes;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Brelt.Bench;

/// <summary>One raise with three handlers, against calling the same three delegates directly.</summary>
[MemoryDiagnoser]
public class EventManagerBenchmarks : IDisposable
{
    /// <summary>
    /// Serves as both loop count and OperationsPerInvoke, so the figures are per raise of three
    /// handlers, not per loop.
    /// </summary>
    private const int Raises = 1000;
    private const string TextKey = "BenchTextKey";

    private readonly EventDisposal _subscriptions = new();
    private readonly Payload _payload = new();
    private Action _a = null!;
    private Action _b = null!;
    private Action _c = null!;
    private Action[] _handlers = null!;
    private int _count;

    [GlobalSetup]
    public void Setup()
    {
        _a = OnA;
        _b = OnB;
        _c = OnC;
        _handlers = [_a, _b, _c];
        foreach (var handler in new[] { _a, _b, _c })
        {
            // The enum has one key for plain and one for typed handlers, while the single text key
            // takes both kinds.
            EventManager.Add(BenchKey.BenchPlain, handler).AddTo(_subscriptions);
            EventManager.Add(TextKey, handler).AddTo(_subscriptions);
        }
        // The same method is added three times, so having three typed handlers relies on the
        // manager keeping equal delegates as separate entries.
        for (var i = 0; i < 3; i++)
        {
            EventManager.Add(BenchKey.BenchTyped, (Action<Payload>)OnPayload).AddTo(_subscriptions);
            EventManager.Add(TextKey, (Action<Payload>)OnPayload).AddTo(_subscriptions);
        }
    }

    // Benchmarks share one process and the registries are process-wide: each run releases its handlers.
    [GlobalCleanup]
    public void Dispose()
    {
        _subscriptions.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(OperationsPerInvoke = Raises, Description = "3 delegates in an array, one call site")]
    public void DirectLoop()
    {
        for (var i = 0; i < Raises; i++)
        {
            // The local copy lets the inner loop work on one array reference. A single call site
            // serves three different targets here, whereas Direct has a call site for each.
            var handlers = _handlers;
            for (var j = 0; j < handlers.Length; j++)
                handlers[j]();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Raises, Description = "3 delegates called directly")]
    public void Direct()
    {
        for (var i = 0; i < Raises; i++)
        {
            _a();
            _b();
            _c();
        }
    }

    [Benchmark(OperationsPerInvoke = Raises, Description = "Invoke(enum key), plain, 3 handlers")]
    public void PlainEnumKey()
    {
        for (var i = 0; i < Raises; i++)
            EventManager.Invoke(BenchKey.BenchPlain);
    }

    [Benchmark(OperationsPerInvoke = Raises, Description = "Invoke(text key), plain, 3 handlers")]
    public void PlainTextKey()
    {
        for (var i = 0; i < Raises; i++)
            EventManager.Invoke(TextKey);
    }

    [Benchmark(OperationsPerInvoke = Raises, Description = "Invoke(enum key, payload), typed, 3 handlers")]
    public void TypedEnumKey()
    {
        for (var i = 0; i < Raises; i++)
            EventManager.Invoke(BenchKey.BenchTyped, _payload);
    }

    [Benchmark(OperationsPerInvoke = Raises, Description = "Invoke(text key, payload), typed, 3 handlers")]
    public void TypedTextKey()
    {
        for (var i = 0; i < Raises; i++)
            EventManager.Invoke(TextKey, _payload);
    }

    /// <summary>
    /// Three separate methods with the same body, so the plain delegates have distinct targets.
    /// </summary>
    private void OnA() => _count++;

    private void OnB() => _count++;

    private void OnC() => _count++;

    private void OnPayload(Payload payload) => _count++;

    /// <summary>
    /// One instance is created with the benchmark and passed by reference, so the typed raises do
    /// not create a payload each time.
    /// </summary>
    public sealed class Payload;

    public enum BenchKey
    {
        BenchPlain,
        BenchTyped,
    }
}
