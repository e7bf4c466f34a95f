/*
 * Checks how a popup graph runs as a state machine: conditions choosing a port, listeners taking
 * over from the current state, waits in real time, and the reports for badly wired graphs. Most
 * tests describe nodes and links as text, give them to a GraphWorld along with the event keys to
 * record, and start it. They then check w.Current, the name of the state the machine is in, and
 * w.Heard, the recorded keys in the order they were raised. Frame counts stand for time at sixty
 * frames a second.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Core.UI.Popups.DifferentPopups;
using Core.UI.Popups.Graph;
using Core.UI.Popups.Graph.Conditions;
using Core.UI.Popups.Graph.Events;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using static Brelt.Game.Tests.PopupGraph.GraphWorld;

namespace Brelt.Game.Tests.PopupGraph;

public sealed class StateMachineTests
{
    private static string Key(string hint) => Events.TestChannels.FreshKey("graph." + hint);

    [Fact]
    public void AConditionOnTheLicence_TakesFalseOnAFirstRun_AndTrueOnEveryRunAfterTheAcceptanceWasStored()
    {
        // One store is shared by all three runs, so an acceptance written after the first survives
        // the disposal of its world.
        var store = new MemoryPreferenceStore();
        string yes = Key("accepted"), no = Key("not-accepted");
        var nodes = string.Join(",",
            Node("StartupSceneNode", "Start"),
            Node("ConditionState", "Eula?", """ "Condition": { "$type": "EulaAcceptedCondition" } """),
            Raise("Accepted", yes),
            Raise("Licence", no));
        var links = string.Join(",", Link("Start", "Output", "Eula?"), Link("Eula?", "True", "Accepted"), Link("Eula?", "False", "Licence"));
        var runs = new List<string>();
        for (var run = 0; run < 3; run++)
        {
            using var w = new GraphWorld(nodes, links, store, yes, no).Start();
            // Run 0 finds nothing stored and takes the False port; the acceptance is stored only
            // after that, so runs 1 and 2 take True.
            runs.AddRange(w.Heard);
            if (run == 0)
                store.SetInt(LicensePopup.LicenseAcceptKey, 1);
        }

        Assert.Equal([no, yes, yes], runs);
    }

    [Fact]
    public void AListener_TakesOverTheMachineFromWhateverStateIsCurrent_EachTimeItsEventIsRaised()
    {
        string waited = Key("waited"), won = Key("won"), custom = Key("custom"), customHeard = Key("custom-heard");
        var nodes = string.Join(",",
            Node("StartupSceneNode", "Start"),
            Node("WaitTime", "Wait", "\"Second\": 100"),
            Raise("Waited", waited),
            Node("GameStatesListenerState", "On win", "\"GameState\": \"OnWin\""),
            Raise("Won", won),
            Node("VoidEventListenerState", "On custom", $"\"EventKey\": \"{custom}\""),
            Raise("Custom", customHeard));
        // Neither listener has an incoming link: the machine reaches them only through their
        // events, from whatever state is current.
        var links = string.Join(",",
            Link("Start", "Output", "Wait"), Link("Wait", "OnTimeout", "Waited"),
            Link("On win", "Output", "Won"), Link("On custom", "Output", "Custom"));
        using var w = new GraphWorld(nodes, links, null, waited, won, customHeard).Start();
        Assert.Equal("Wait", w.Current);

        EventManager.Invoke(GameStatesEM.OnWin);
        Assert.Equal("Won", w.Current);
        EventManager.Invoke(custom);
        Assert.Equal("Custom", w.Current);
        // From an invoker, which never completes, to the listener again.
        EventManager.Invoke(GameStatesEM.OnWin);
        Assert.Equal("Won", w.Current);
        // The wait left behind still runs out, but the machine no longer follows it.
        w.Host.RunFrames(60 * 101);

        // 101 s have run against a 100 s wait, so its timeout came, yet its key is not in the
        // list; the last line confirms that the wait itself completed.
        Assert.Equal([won, customHeard, won], w.Heard);
        Assert.Equal("Won", w.Current);
        Assert.True(w.Machine.IsDone((State)w.Graph.FindNode("Wait")!));
    }

    [Fact]
    public void AWait_RunsInRealTime_WhileTheGameIsSlowed()
    {
        var done = Key("timeout");
        var nodes = string.Join(",", Node("StartupSceneNode", "Start"), Node("WaitTime", "Wait", "\"Second\": 1"), Raise("Done", done));
        using var w = new GraphWorld(nodes, string.Join(",", Link("Start", "Output", "Wait"), Link("Wait", "OnTimeout", "Done")), null, done);
        // At a tenth of the speed a wait on game time would need 600 frames; the real-time one
        // ends after about 60, between the checks at 55 and 65.
        Clock.TimeScale = 0.1f;
        w.Start();

        w.Host.RunFrames(55);
        Assert.Empty(w.Heard);
        w.Host.RunFrames(10);
        Assert.Equal([done], w.Heard);
    }

    [Fact]
    public void AWaitEnteredAgain_WaitsItsFullTimeFromTheNewEntry()
    {
        string done = Key("timeout"), again = Key("again");
        var nodes = string.Join(",",
            Node("StartupSceneNode", "Start"), Node("WaitTime", "Wait", "\"Second\": 1"), Raise("Done", done),
            Node("VoidEventListenerState", "Again", $"\"EventKey\": \"{again}\""));
        using var w = new GraphWorld(nodes, string.Join(",", Link("Start", "Output", "Wait"), Link("Wait", "OnTimeout", "Done"), Link("Again", "Output", "Wait")), null, done).Start();

        w.Host.RunFrames(30);
        EventManager.Invoke(again);
        w.Host.RunFrames(40);
        // 70 frames since the first entry but only 40 since the second: had the first entry's time
        // still counted, the machine would have left by now.
        Assert.Equal("Wait", w.Current);
        w.Host.RunFrames(25);

        Assert.Equal([done], w.Heard);
    }

    [Fact]
    public void ADestroyedExecutor_StopsTheGraph_AndItsListenersHearNoMore()
    {
        var won = Key("won");
        var nodes = string.Join(",",
            Node("StartupSceneNode", "Start"), Raise("Idle", Key("idle")),
            Node("GameStatesListenerState", "On fail", "\"GameState\": \"OnFail\""), Raise("Lost", won));
        using var w = new GraphWorld(nodes, string.Join(",", Link("Start", "Output", "Idle"), Link("On fail", "Output", "Lost")), null, won).Start();

        EngineObject.Destroy(w.Executor!.SceneObject);
        // A frame passes between Destroy and the event, giving the executor time to tear down its
        // machine and listeners.
        w.Host.Step();
        EventManager.Invoke(GameStatesEM.OnFail);

        Assert.Null(w.Current);
        Assert.Empty(w.Heard);
    }

    [Fact]
    public void TwoExecutorsOfOneCachedAsset_EachRunTheirOwnMachine()
    {
        string done = Key("done"), lost = Key("lost");
        var nodes = string.Join(",",
            Node("StartupSceneNode", "Start"), Node("WaitTime", "Wait", "\"Second\": 1"), Raise("Done", done),
            Node("GameStatesListenerState", "On fail", "\"GameState\": \"OnFail\""), Raise("Lost", lost));
        var links = string.Join(",", Link("Start", "Output", "Wait"), Link("Wait", "OnTimeout", "Done"), Link("On fail", "Output", "Lost"));
        using var w = new GraphWorld(nodes, links, null, done, lost).Start();
        var first = w.Executor!;
        w.Host.RunFrames(30);
        // Both executors run the same graph asset, so progress kept on the nodes would be shared;
        // it has to belong to each run.
        var second = w.AddExecutor();
        w.Host.Step();

        // The second entering the wait neither restarts nor takes over the first one's wait.
        w.Host.RunFrames(35);
        // The first machine has had about 66 frames and is past its 1 s wait; the second has had
        // about 36 and is still inside it.
        Assert.Equal([done], w.Heard);
        Assert.Equal("Done", first.Machine!.CurrentState!.Name);
        Assert.Equal("Wait", second.Machine!.CurrentState!.Name);
        w.Host.RunFrames(30);
        Assert.Equal([done, done], w.Heard);

        // Stopping one leaves the other's listeners in place.
        EngineObject.Destroy(first.SceneObject);
        w.Host.Step();
        EventManager.Invoke(GameStatesEM.OnFail);
        // One lost, not two: the destroyed executor's listener is gone, and the second still
        // reacts.
        Assert.Equal([done, done, lost], w.Heard);
        Assert.Null(first.Machine.CurrentState);
        Assert.Equal("Lost", second.Machine.CurrentState!.Name);
    }

    [Fact]
    public void AStateLeavingThroughAPortItDoesNotHave_LogsOutputIsNull_AndTheMachineStaysThere()
    {
        // The test's own state is given by its full type name, unlike the short names used for the
        // other nodes.
        var nodes = string.Join(",", Node("StartupSceneNode", "Start"), Node(typeof(WrongPortState).FullName!, "Wrong"));
        using var w = new GraphWorld(nodes, Link("Start", "Output", "Wrong"));
        using var log = Log.Capture();
        w.Start();

        Assert.Equal("Wrong", w.Current);
        Assert.Contains(log.Errors, e => e.Message == "output is null");
        // Being unable to leave does not count as done, even though Run has called Complete.
        Assert.False(w.Machine.IsDone(w.Machine.CurrentState!));
    }

    [Fact]
    public void AnOutputConnectedToNothing_FailsNamingTheGraphTheNodeAndThePort()
    {
        using var w = new GraphWorld(Node("StartupSceneNode", "Start"), "");
        // Run directly, without an executor, so that the exception reaches Assert.Throws.
        using var run = new StateMachineRun(w.Graph, null);

        var ex = Assert.Throws<InvalidOperationException>(run.RunFromStart);
        Assert.Equal("Popups/TestGraph: node 'Start' leaves through 'Output', which is connected to nothing", ex.Message);
    }

    [Fact]
    public void AGraphWithoutAStartNode_LogsTheError_AndDoesNotRun()
    {
        // A graph of one invoker and no StartupSceneNode; the failure is logged and not thrown,
        // and the machine has no current state.
        using var w = new GraphWorld(Raise("Idle", Key("idle")), "");
        using var log = Log.Capture();
        w.Start();

        Assert.Null(w.Current);
        Assert.Contains(log.Errors, e => e.Message == "start node not found in the graph");
    }

    [Fact]
    public void AStateOutsideAStateMachine_CannotFindItsGraph()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => new StartupSceneNode().Graph);
        Assert.Equal("Cannot use state out of state machine", ex.Message);
    }
}

/// <summary>A state that leaves through a port it does not declare.</summary>
[Serializable]
public sealed class WrongPortState : State
{
    /// <summary>
    /// The only port declared here; it lets a link enter the state, while Run names an output that
    /// does not exist.
    /// </summary>
    [Brelt.Engine.Graphs.Input] public StateTransition Input = new();

    public override void Run(StateMachineRun run) => Complete(run, "NoSuchPort");
}

public sealed class LevelLoadingConditionTests : IDisposable
{
    [Fact]
    public void AGraphAskingWhetherTheLevelLoads_GoesOnOnlyOnceTheLevelIsBuilt()
    {
        var ready = Events.TestChannels.FreshKey("graph.ready");
        var nodes = string.Join(",",
            Node("StartupSceneNode", "Start"),
            Node("ConditionState", "Loading?", """ "Condition": { "$type": "LevelLoadingCondition" } """),
            Node("WaitTime", "Wait", "\"Second\": 0.1"),
            Raise("Ready", ready));
        // A polling loop: while the level loads, True leads to a 0.1 s wait and back to the same
        // question; False leaves it for Ready.
        var links = string.Join(",",
            Link("Start", "Output", "Loading?"), Link("Loading?", "True", "Wait"), Link("Wait", "OnTimeout", "Loading?"), Link("Loading?", "False", "Ready"));
        using var w = new GraphWorld(GameState.LevelRig.Assets, nodes, links, null, ready);
        var built = new List<string>();
        GameState.LevelRig.Build(built);
        // Copied from built at the moment ready is raised, so it proves the level was built before
        // the event and not merely by the end of the test.
        var builtWhenReady = new List<string>();
        EventManager.Add(ready, () => builtWhenReady.AddRange(built)).AddTo(_events);

        // Loading begins before the graph starts, so the first check answers True and the machine
        // stands in Wait.
        Quillmoor.Core.Runtime.Levels.LevelManager.RestartLevel();
        w.Start();
        Assert.Equal("Wait", w.Current);
        w.Host.RunUntil(() => w.Heard.Count > 0, 600);

        Assert.Equal(["A"], builtWhenReady);
        Assert.False(Quillmoor.Core.Runtime.Levels.LevelManager.IsLoading);
    }

    /// <summary>
    /// Holds the ready subscription; EventManager is used statically, so without disposal the
    /// handler would stay registered after the test.
    /// </summary>
    private readonly EventDisposal _events = new();

    public void Dispose() => _events.Dispose();
}
