using System.Diagnostics.CodeAnalysis;
using _Brelt.Scripts.States;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;

namespace Brelt.Game.Tests.States;

/// <summary>
/// A headless scene at 60 frames per second with one log that probe states, notification listeners and test
/// listeners write to, so a test can read the order in which things happened.
/// </summary>
internal sealed class StateWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public StateWorld()
    {
        Host = new HeadlessHost(FrameTime);
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("States", static _ => { }));
        Host.Engine.Start("States");
        Host.Step();
        Machine = new SceneObject("Machine").AddComponent<StateMachine>();
    }

    public HeadlessHost Host { get; }

    public StateMachine Machine { get; }

    public List<string> Log { get; } = new();

    /// <summary>
    /// A state component on its own object, with entry and exit notifications that write to the log;
    /// <paramref name="data"/> fills its level data before it is created, as a level file would.
    /// </summary>
    public T AddState<T>(string name, Action<T>? data = null) where T : StateBase, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var state = obj.AddComponent<T>();
        state.Set("_onEnter", Notify($"{name} entered"));
        state.Set("_onExit", Notify($"{name} left"));
        if (state is ProbeState probe)
            probe.Init(name, Log);
        data?.Invoke(state);
        obj.SetActive(true);
        return state;
    }

    public ProbeState Probe(string name) => AddState<ProbeState>(name);

    /// <summary>A notification asset that writes <paramref name="line"/> to the log when raised.</summary>
    public Notification Notify(string line)
    {
        var n = new Notification();
        n.Register(() => Log.Add(line));
        return n;
    }

    [SuppressMessage("Performance", "CA1822", Justification = "Acts on this world's scene through the running host; tests call it on the world they set up.")]
    public Transition AddTransition(StateBase? from, StateBase to)
    {
        var t = new SceneObject("Transition").AddComponent<Transition>();
        t.Set("_fromState", from).Set("_toState", to);
        return t;
    }

    public void SetStates(params StateBase[] states) => Machine.Set("_states", states);

    public void SetTransitions(params Transition[] transitions) => Machine.Set("_transitions", transitions);

    /// <summary>The log lines that name a state entering ("X in", written by the entry work itself).</summary>
    public List<string> Entries() => Log.Where(static l => l.EndsWith(" in", StringComparison.Ordinal)).Select(static l => l[..^3]).ToList();

    public void Dispose() => Host.Dispose();
}

/// <summary>A state that logs its entry and exit work and finishes when told, or inside its entry when set to.</summary>
internal sealed class ProbeState : StateBase
{
    private string _label = "";
    private List<string> _log = new();

    public bool FinishOnEnter { get; set; }

    public TransferData? Received { get; private set; }

    public int Entered { get; private set; }

    public void Init(string label, List<string> log)
    {
        _label = label;
        _log = log;
    }

    public void Done() => Finish();

    protected override void OnEnter(TransferData? data)
    {
        Entered++;
        Received = data;
        _log.Add($"{_label} in");
        if (FinishOnEnter)
            Finish();
    }

    protected override void OnExit() => _log.Add($"{_label} out");
}
