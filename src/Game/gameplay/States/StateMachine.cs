using Brelt.Engine;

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

    /// <summary>The state entered last; empty before <see cref="Init"/>.</summary>
    public StateBase? CurrentState => _currentState;

    public IReadOnlyList<StateBase> States => _states;

    /// <summary>Enters the first state and connects the transitions.</summary>
    public void Init()
    {
        if (_states.Length == 0)
            throw new InvalidOperationException($"'{SceneObject.Name}': the state machine has no states to enter (_states is empty).");
        SetState(0, null);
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
        var counter = i;
        // A new callback per entry: each call moves the machine one index on from where the last call left it.
        state.OnFinish = transfer =>
        {
            counter++;
            StateChanged(counter, transfer);
        };
        state.Enter(data);
    }

    private void StateChanged(int index, TransferData? data)
    {
        if (data is not null && Exists(data.NextState))
            index = Array.IndexOf(_states, data.NextState);
        _currentState!.Exit();
        SetState(index, data);
    }

    private void ExecuteTransition(StateBase? from, StateBase? to)
    {
        if (Exists(from) && !ReferenceEquals(_currentState, from))
            return;
        _currentState!.Exit();
        SetState(Array.IndexOf(_states, to), null);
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
