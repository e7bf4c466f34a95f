using Brelt.Engine.Assets;

namespace Brelt.Engine.Animation;

/// <summary>
/// The states, triggers and transitions an <see cref="AnimationController"/> plays: a data asset
/// (<c>{"$type": "AnimationGraph", ...}</c>) whose states refer to clip assets. Checked when it loads (a graph made in
/// code on its first use): state names are unique, transitions name existing states and declared triggers, and no
/// transition from any state waits for a clip's end.
/// </summary>
public sealed class AnimationGraph : DataAsset
{
    /// <summary>The <see cref="GraphTransition.From"/> of a transition that leaves whatever state is playing.</summary>
    public const string AnyState = "*";

    /// <summary>The trigger parameters, by name; <see cref="AnimationController.ParameterId"/> gives their identifiers.</summary>
    public List<string> Triggers = new();

    public List<GraphState> States = new();

    public List<GraphTransition> Transitions = new();

    /// <summary>The state played first; empty for the first of <see cref="States"/>.</summary>
    public string DefaultState = "";

    [NonSerialized] private bool _prepared;
    [NonSerialized] internal int DefaultIndex;
    [NonSerialized] internal int[] TriggerIds = [];
    [NonSerialized] internal int[] StateIds = [];
    [NonSerialized] internal Route[] Routes = [];

    public AnimationGraph()
    {
        Name = "Graph";
    }

    /// <summary>A transition resolved to indices; <see cref="From"/> -1 is any state, <see cref="Trigger"/> -1 the clip's end.</summary>
    internal readonly record struct Route(int From, int To, int Trigger, float Duration);

    protected internal override void OnLoaded() => Prepare();

    /// <summary>The index of the state called <paramref name="name"/>, or -1.</summary>
    public int IndexOfState(string name)
    {
        Prepare();
        for (var i = 0; i < States.Count; i++)
            if (States[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>Checks the graph and its clips once; throws <see cref="AssetLoadException"/> naming the field that is wrong.</summary>
    public void Prepare()
    {
        if (_prepared)
            return;
        var ids = new int[Triggers.Count];
        for (var i = 0; i < Triggers.Count; i++)
        {
            var field = $"{nameof(Triggers)}[{i}]";
            var name = Triggers[i];
            if (string.IsNullOrEmpty(name))
                throw AnimationAssetError.At(this, field, "a trigger needs a name");
            ids[i] = AnimationController.ParameterId(name);
            for (var j = 0; j < i; j++)
            {
                if (Triggers[j] == name)
                    throw AnimationAssetError.At(this, field, $"trigger '{name}' is declared twice");
                if (ids[j] == ids[i])
                    throw AnimationAssetError.At(this, field, $"triggers '{Triggers[j]}' and '{name}' have the same identifier; rename one");
            }
        }
        if (States.Count == 0)
            throw AnimationAssetError.At(this, nameof(States), "a graph needs at least one state");
        var stateIds = new int[States.Count];
        for (var i = 0; i < States.Count; i++)
        {
            var field = $"{nameof(States)}[{i}]";
            var s = States[i] ?? throw AnimationAssetError.At(this, field, "a state entry is missing");
            if (string.IsNullOrEmpty(s.Name) || s.Name == AnyState)
                throw AnimationAssetError.At(this, $"{field}.{nameof(GraphState.Name)}", s.Name == AnyState ? "'*' means any state; a state needs another name" : "a state needs a name");
            for (var j = 0; j < i; j++)
                if (States[j].Name == s.Name)
                    throw AnimationAssetError.At(this, $"{field}.{nameof(GraphState.Name)}", $"state '{s.Name}' is declared twice");
            if (!float.IsFinite(s.Speed) || s.Speed < 0f)
                throw AnimationAssetError.At(this, $"{field}.{nameof(GraphState.Speed)}", $"a speed is 0 or more, not {s.Speed}");
            stateIds[i] = AnimationController.ParameterId(s.Name);
            // A clip made in code is checked here; a loaded one was checked when it loaded.
            s.Clip?.Prepare();
        }
        var defaultIndex = 0;
        if (!string.IsNullOrEmpty(DefaultState))
        {
            defaultIndex = States.FindIndex(s => s.Name == DefaultState);
            if (defaultIndex < 0)
                throw AnimationAssetError.At(this, nameof(DefaultState), $"unknown state '{DefaultState}'; the states are {StateNames()}");
        }
        var routes = new Route[Transitions.Count];
        for (var i = 0; i < Transitions.Count; i++)
        {
            var field = $"{nameof(Transitions)}[{i}]";
            var t = Transitions[i] ?? throw AnimationAssetError.At(this, field, "a transition entry is missing");
            var from = t.From == AnyState ? -1 : States.FindIndex(s => s.Name == t.From);
            if (from < 0 && t.From != AnyState)
                throw AnimationAssetError.At(this, $"{field}.{nameof(GraphTransition.From)}", string.IsNullOrEmpty(t.From)
                    ? "a transition names the state it leaves, or \"*\" for any state"
                    : $"unknown state '{t.From}'; the states are {StateNames()}");
            var to = States.FindIndex(s => s.Name == t.To);
            if (to < 0)
                throw AnimationAssetError.At(this, $"{field}.{nameof(GraphTransition.To)}", $"unknown state '{t.To}'; the states are {StateNames()}");
            var trigger = -1;
            if (!string.IsNullOrEmpty(t.Trigger))
            {
                trigger = Triggers.IndexOf(t.Trigger);
                if (trigger < 0)
                    throw AnimationAssetError.At(this, $"{field}.{nameof(GraphTransition.Trigger)}", $"unknown trigger '{t.Trigger}'; declare it in {nameof(Triggers)}");
            }
            else if (from < 0)
            {
                throw AnimationAssetError.At(this, $"{field}.{nameof(GraphTransition.Trigger)}", "a transition from any state needs a trigger");
            }
            if (!float.IsFinite(t.Duration) || t.Duration < 0f)
                throw AnimationAssetError.At(this, $"{field}.{nameof(GraphTransition.Duration)}", $"a cross-fade lasts 0 or more seconds, not {t.Duration}");
            routes[i] = new Route(from, to, trigger, t.Duration);
        }
        TriggerIds = ids;
        StateIds = stateIds;
        DefaultIndex = defaultIndex;
        Routes = routes;
        _prepared = true;
    }

    private string StateNames() => string.Join(", ", States.Select(static s => $"'{s?.Name}'"));
}
