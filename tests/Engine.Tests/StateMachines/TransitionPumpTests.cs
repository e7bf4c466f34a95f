using Brelt.Engine.StateMachines;

namespace Brelt.Engine.Tests.StateMachines;

/// <summary>
/// A pump over a machine of named states, where a state "passes on" by asking for the states it lists inside its own
/// entry; the log records entries and returns, so a test reads whether entries nested.
/// </summary>
public sealed class TransitionPumpTests : IDisposable
{
    private readonly TestScene _scene = new();
    private readonly List<string> _log = new();
    private readonly Dictionary<string, string[]> _next = new();
    private readonly Behaviour _host;
    private readonly TransitionPump<string> _pump;

    public TransitionPumpTests()
    {
        _host = _scene.Add<MachineHost>("Machine");
        _pump = new TransitionPump<string>(Enter, () => _host, _host);
    }

    public void Dispose() => _scene.Dispose();

    private string? Enter(string state)
    {
        if (state == "Boom")
            throw new InvalidOperationException("boom");
        _log.Add(state);
        foreach (var next in _next.GetValueOrDefault(state, []))
            _pump.Request(next);
        _log.Add($"/{state}");
        return state;
    }

    [Fact]
    public void ChangesAskedForInsideAnEntry_RunAfterItReturns_InTheOrderAsked_AndOneFromOutsideRunsAtOnce()
    {
        _next["A"] = ["B", "C"];
        _next["B"] = ["D"];

        _pump.Request("A");

        Assert.Equal(["A", "/A", "B", "/B", "C", "/C", "D", "/D"], _log);
    }

    [Fact]
    public void AnEntryThatThrows_EndsTheChain_AndTheNextRequestStartsClean()
    {
        _next["A"] = ["Boom", "B"];

        Assert.Throws<InvalidOperationException>(() => _pump.Request("A"));
        _pump.Request("C");

        Assert.Equal(["A", "/A", "C", "/C"], _log);
    }

    [Fact]
    public void AStopAtTheBound_GoesOnInTheNextFrame_AndEndsWithItsHost()
    {
        _next["A"] = ["A"];
        using var log = Log.Capture();

        _pump.Request("A");
        Assert.True(_pump.IsHeld);
        Assert.Equal(TransitionPump<string>.MaxStatesPerFrame, _log.Count(static l => l == "A"));
        _scene.Step();
        Assert.Equal(2 * TransitionPump<string>.MaxStatesPerFrame, _log.Count(static l => l == "A"));

        // Its host gone, the stopped machine forgets what it waited to do; asked again in a later frame, it runs.
        EngineObject.Destroy(_host.SceneObject);
        _scene.Step(2);
        _next["A"] = [];
        _log.Clear();
        _pump.Request("A");

        Assert.False(_pump.IsHeld);
        Assert.Equal(["A", "/A"], _log);
        Assert.Single(log.Errors, static e => e.Message.Contains("round the cycle 'A' → 'A'"));
    }
}

public sealed class MachineHost : Behaviour
{
}
