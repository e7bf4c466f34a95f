using Brelt.Engine;
using Brelt.Engine.StateMachines;
using Core.UI.Popups.Graph.Conditions;
using static Brelt.Game.Tests.PopupGraph.GraphWorld;

namespace Brelt.Game.Tests.PopupGraph;

/// <summary>
/// A graph whose states lead back to one another at once is gone round from one loop, not by nesting: it stops at the
/// bound of states per frame with one error naming the cycle, and goes on in the next frame.
/// </summary>
public sealed class GraphLoopTests
{
    private static string Condition(string name, int trueFor = int.MaxValue) =>
        Node("ConditionState", name, $$""" "Condition": { "$type": "{{typeof(CountdownCondition).FullName}}", "TrueFor": {{trueFor}} } """);

    private static string Links(params string[] links) => string.Join(",", links);

    public static TheoryData<string, string, string?, string> Loops => new()
    {
        {
            Condition("Check"),
            Links(Link("Check", "True", "Check"), Link("Check", "False", "Check")),
            "'Check' → 'Check'", "Check"
        },
        {
            Condition("Ping") + "," + Condition("Pong"),
            Links(Link("Ping", "True", "Pong"), Link("Ping", "False", "Pong"), Link("Pong", "True", "Ping"), Link("Pong", "False", "Ping")),
            "'Ping' → 'Pong' → 'Ping'", "Ping"
        },
        {
            // Through an event: the invoker's own raise jumps the machine to the listener, which leads back to it.
            Condition("Check") + "," + Raise("Raise", "graph.loop.raise") + "," + Node("VoidEventListenerState", "Heard", "\"EventKey\": \"graph.loop.raise\""),
            Links(Link("Heard", "Output", "Check"), Link("Check", "True", "Raise"), Link("Check", "False", "Raise")),
            "'Heard' → 'Check' → 'Raise' → 'Heard'", "Check"
        },
        {
            // A wait of no time waits for the next frame: the loop turns once a frame, with no error.
            Node("WaitTime", "Wait", "\"Second\": 0") + "," + Condition("Check"),
            Links(Link("Wait", "OnTimeout", "Check"), Link("Check", "True", "Wait"), Link("Check", "False", "Wait")),
            null, "Wait"
        },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void ALoopOfStates_StopsAtTheBoundWithOneErrorNamingTheCycle_AndGoesOnEachFrame(string nodes, string links, string? cycle, string first)
    {
        using var w = new GraphWorld(Node("StartupSceneNode", "Start") + "," + nodes, Links(Link("Start", "Output", first), links));
        using var log = Log.Capture();

        w.Start();
        w.Host.RunFrames(3);

        Assert.NotNull(w.Current);
        if (cycle is null)
        {
            Assert.Empty(log.Errors);
            Assert.Equal(3, ((CountdownCondition)((ConditionState)w.Graph.FindNode("Check")!).Condition!).Checks);
            return;
        }
        var error = Assert.Single(log.Errors, static e => e.Message.Contains("in one frame"));
        Assert.Contains($"round the cycle {cycle}", error.Message);
        Assert.Contains("TestGraph", error.Context);
    }

    [Fact]
    public void ALoopThatEndsAfterTheBound_GoesOnInTheNextFrame_AndLeavesIt()
    {
        var done = Events.TestChannels.FreshKey("graph.loop.done");
        var bound = TransitionPump<int>.MaxStatesPerFrame;
        var nodes = string.Join(",", Node("StartupSceneNode", "Start"), Condition("Again?", trueFor: bound + 10), Raise("Done", done));
        using var w = new GraphWorld(nodes, Links(Link("Start", "Output", "Again?"), Link("Again?", "True", "Again?"), Link("Again?", "False", "Done")), null, done);
        using var log = Log.Capture();

        w.Start();
        Assert.Equal("Again?", w.Current);
        Assert.Empty(w.Heard);
        w.Host.Step();

        Assert.Equal([done], w.Heard);
        Assert.Equal("Done", w.Current);
        Assert.Single(log.Errors, static e => e.Message.Contains("in one frame"));
    }
}

/// <summary>True for its first <see cref="TrueFor"/> checks, then false.</summary>
[Serializable]
public sealed class CountdownCondition : ICondition
{
    public int TrueFor;

    [field: NonSerialized]
    public int Checks { get; private set; }

    public bool Check() => Checks++ < TrueFor;
}
