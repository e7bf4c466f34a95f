using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.StateMachines;

namespace _Brelt.Scripts.States;

/// <summary>
/// Plays its states in list order, one at a time: a finished state hands over to its configured next state or to
/// the following one (wrapping round), and a <see cref="Transition"/> forces a jump. Idle until
/// <see cref="Init"/>, which the level data attaches to whatever starts the scenario.
/// </summary>
public class StateMachine : Behaviour
{
    private StateBase[] _states = [];
    private Transition[] _transitions = [];
    [NonSerialized] private StateBase? _currentState;
    [NonSerialized] private FinishCounter[] _finishCounters = [];
    [NonSerialized] private readonly TransitionPump<Change> _pump;

    public StateMachine() => _pump = new TransitionPump<Change>(Apply, () => this, this);

    /// <summary>The state entered last; empty before <see cref="Init"/>.</summary>
    public StateBase? CurrentState => _currentState;

    public IReadOnlyList<StateBase> States => _states;

    /// <summary>Enters the first state and connects the transitions.</summary>
    public void Init()
    {
        if (_states.Length == 0)
            throw new InvalidOperationException($"'{SceneObject.Name}': the state machine has no states to enter (_states is empty).");
        if (_finishCounters.Length != _states.Length)
        {
            _finishCounters = new FinishCounter[_states.Length];
            for (var i = 0; i < _finishCounters.Length; i++)
                _finishCounters[i] = new FinishCounter(this);
        }
        // The states start moves, turns and delays later in play; their bodies are made now.
        TransformExtensions.PrepareRoutineBodies();
        _pump.Request(new Change(0, null, null, false));
        for (var i = 0; i < _transitions.Length; i++)
        {
            if (!Exists(_transitions[i]))
                throw new InvalidOperationException($"'{SceneObject.Name}': the state machine's _transitions[{i}] is empty.");
            _transitions[i].OnExecute = ExecuteTransition;
        }
    }

    private void SetState(int index, TransferData? data)
    {
        var i = Wrap(index, _states.Length);
        var state = _states[i];
        if (!Exists(state))
            throw new InvalidOperationException($"'{SceneObject.Name}': the state machine's _states[{i}] is empty.");
        _currentState = state;
        // One callback per place in the list, its count set back on each entry: each call moves the machine one index
        // on from where the last call left it. The callback of an earlier entry is only reachable through the
        // state's finish callback, which this replaces, so reusing it is the same as making a new one.
        var counter = _finishCounters[i];
        counter.Index = i;
        state.OnFinish = counter.Callback;
        state.Enter(data);
    }

    // A finished state names where to go; the move runs through the pump, so a state that finishes inside its own
    // entry is left only after that entry (and its notification) has returned.
    private void StateChanged(int index, TransferData? data) => _pump.Request(new Change(index, data, null, true));

    private void ExecuteTransition(StateBase? from, StateBase? to) =>
        _pump.Request(new Change(Array.IndexOf(_states, to), null, from, true));

    private StateBase? Apply(Change change)
    {
        // Checked when the jump runs: a change made before it in the same chain may have left its state already.
        if (Exists(change.From) && !ReferenceEquals(_currentState, change.From))
            return null;
        var index = change.Data is { } data && Exists(data.NextState) ? Array.IndexOf(_states, data.NextState) : change.Index;
        if (change.Leave)
            _currentState!.Exit();
        SetState(index, change.Data);
        return _currentState;
    }

    /// <summary>One state change: the index to enter (unless the record names a state), and whether the current state is left.</summary>
    private readonly record struct Change(int Index, TransferData? Data, StateBase? From, bool Leave);

    /// <summary>The finish callback of one place in the list and the index it counts from.</summary>
    private sealed class FinishCounter
    {
        public readonly Action<TransferData> Callback;
        public int Index;

        public FinishCounter(StateMachine machine) => Callback = transfer =>
        {
            Index++;
            machine.StateChanged(Index, transfer);
        };
    }

    /// <summary>
    /// The index reduced to the list by i − floor(i / n) × n, clamped and truncated: n becomes 0 and −1 (a state
    /// that is not in the list) becomes the last state.
    /// </summary>
    internal static int Wrap(int index, int count)
    {
        var n = (float)count;
        var wrapped = index - MathF.Floor(index / n) * n;
        // Truncation of a value below n gives a valid index; the clamp's upper end only catches float rounding.
        return Math.Min((int)Math.Clamp(wrapped, 0f, n), count - 1);
    }
}
