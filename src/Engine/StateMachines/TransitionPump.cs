using Brelt.Engine.Graphs;
using Brelt.Engine.Routines;

namespace Brelt.Engine.StateMachines;

/// <summary>
/// The one loop through which a state machine changes state. A change asked for while another is being made (a state
/// that finishes inside its own entry, a listener raised by it) waits until that change has returned, then runs from
/// the same loop, in the order asked; a change asked for from outside runs at once. So states that pass on at once
/// follow one another without nesting, and a machine that makes more than <see cref="MaxStatesPerFrame"/> changes in
/// one frame stops there, with one error naming the states of its cycle, and goes on in the next frame.
/// Main thread only; nothing is allocated per change.
/// </summary>
/// <typeparam name="T">What a change carries, read when it runs (not when it is asked for).</typeparam>
public sealed class TransitionPump<T>
{
    /// <summary>How many changes one machine may make in one frame; real scenarios and graphs make a handful.</summary>
    public const int MaxStatesPerFrame = 64;

    private readonly Func<T, object?> _apply;
    private readonly Func<Behaviour?> _host;
    private readonly EngineObject _owner;
    private readonly Queue<T> _pending = new(4);
    private readonly object?[] _entered = new object?[MaxStatesPerFrame];
    private readonly NextFrame _nextFrame;
    private int _frame = -1;
    private int _count;
    private bool _running;
    private bool _held;
    private bool _reported;

    /// <param name="apply">Makes one change; returns the state it entered, or null when the change no longer applies.</param>
    /// <param name="host">Hosts the routine that goes on in the next frame after a stop.</param>
    /// <param name="owner">The machine, named with the error.</param>
    public TransitionPump(Func<T, object?> apply, Func<Behaviour?> host, EngineObject owner)
    {
        _apply = apply;
        _host = host;
        _owner = owner;
        _nextFrame = new NextFrame(this);
    }

    /// <summary>True while changes wait for the next frame after a stop.</summary>
    public bool IsHeld => _held;

    /// <summary>Runs <paramref name="change"/> now, or after the change being made returns.</summary>
    public void Request(T change)
    {
        _pending.Enqueue(change);
        if (!_running && !_held)
            Pump();
    }

    /// <summary>Forgets the changes still waiting (the machine stops).</summary>
    public void Clear()
    {
        _pending.Clear();
        _held = false;
    }

    private void Pump()
    {
        _running = true;
        try
        {
            while (_pending.Count > 0)
            {
                var frame = EngineHost.CurrentOrNull?.Time.FrameCount ?? 0;
                if (frame != _frame)
                {
                    _frame = frame;
                    _count = 0;
                }
                if (_count == MaxStatesPerFrame)
                {
                    Hold();
                    return;
                }
                // Every change counts, also one that no longer applies, so nothing can spin in here unbounded.
                _entered[_count++] = _apply(_pending.Dequeue());
            }
            _reported = false;
        }
        catch
        {
            // A change that throws ends the chain, as it would have ended a nested call.
            _pending.Clear();
            throw;
        }
        finally
        {
            _running = false;
        }
    }

    private void Hold()
    {
        _held = true;
        // A cycle that never settles stops every frame: it is reported once, until the machine settles again.
        if (!_reported)
        {
            _reported = true;
            Log.Error($"passes through more than {MaxStatesPerFrame} states in one frame, round the cycle {Cycle()}; " +
                "it stops there and goes on in the next frame", _owner);
        }
        var host = _host();
        if (host is null || !EngineObject.Exists(host) || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Error("has nothing to go on from in the next frame: the machine stays where it stopped", _owner);
            _pending.Clear();
            _held = false;
            return;
        }
        if (!_nextFrame.Running)
            host.StartRoutine(_nextFrame.Begin());
    }

    private void Resume()
    {
        if (!_held)
            return;
        _held = false;
        Pump();
    }

    /// <summary>The states from the previous entry of the state entered last up to it: "'A' → 'B' → 'A'".</summary>
    private string Cycle()
    {
        var last = _entered[_count - 1];
        var from = 0;
        for (var i = _count - 2; i >= 0; i--)
        {
            if (ReferenceEquals(_entered[i], last))
            {
                from = i;
                break;
            }
        }
        var names = new string[_count - from];
        for (var i = from; i < _count; i++)
            names[i - from] = $"'{NameOf(_entered[i])}'";
        return string.Join(" → ", names);
    }

    private static string? NameOf(object? state) => state switch
    {
        GraphNode node => node.Name,
        EngineObject obj => obj.Name,
        null => "(no change)",
        _ => state.ToString(),
    };

    /// <summary>Lets the pump go on once a frame until it is no longer held; one per pump.</summary>
    private sealed class NextFrame(TransitionPump<T> pump) : IRoutineBody
    {
        private bool _waited;

        public bool Running { get; private set; }

        public object? Current => null;

        public NextFrame Begin()
        {
            Running = true;
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            pump.Resume();
            // Stopped again: this routine goes on in the next frame rather than starting another.
            return pump._held;
        }

        public void RoutineOver()
        {
            Running = false;
            // Stopped while the pump still waited for it (its host went away): the machine went with it.
            if (pump._held)
                pump.Clear();
        }

        public void Reset() => _waited = false;
    }
}
