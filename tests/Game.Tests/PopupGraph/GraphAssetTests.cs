/*
 * Checks how popup graph assets are validated and how their ports are wired. Each test writes one
 * graph as JSON, built with the GraphWorld helpers, into a temporary assets folder and runs
 * AssetValidator over it. The bad graphs come as rows of nodes, connections and the text expected
 * in the report. The last test takes a graph whose only problems are unconnected outputs, then
 * loads it and follows its connections from port to port.
 */
using Brelt.Engine.Assets;
using static Brelt.Game.Tests.PopupGraph.GraphWorld;

namespace Brelt.Game.Tests.PopupGraph;

/// <summary>A graph asset that connects what is not there is refused when it loads, and by asset validation, naming the field.</summary>
public sealed class GraphAssetTests
{
    /// <summary>
    /// The order matters, since messages name nodes by index: 'Eula?' is Nodes[1], and a node
    /// appended to these four is Nodes[4].
    /// </summary>
    private static readonly string Nodes = string.Join(",",
        Node("StartupSceneNode", "Start"),
        Node("ConditionState", "Eula?", """ "Condition": { "$type": "EulaAcceptedCondition" } """),
        Node("WaitTime", "Wait", "\"Second\": 1"),
        Node("GameStatesListenerState", "On win", "\"GameState\": \"OnWin\""));

    /// <summary>
    /// Each row holds the nodes, the connections and a part of the expected message, which may stop
    /// short, as in "must be". A Link without an input leaves that field out and the node's input
    /// is found for it, so in the duplicate row Connections[0] and Connections[2] are the same
    /// connection. A cycle's nodes are named in the order they are declared, not the order they are
    /// passed: 'Eula?' to 'Beep' to 'Again?' is reported as 'Eula?', 'Again?', 'Beep'.
    /// </summary>
    public static TheoryData<string, string, string> BadGraphs => new()
    {
        { Nodes, Link("Start", "Out", "Eula?"), "field 'Connections[0].Output': node 'Start' (StartupSceneNode) has no output port 'Out'; its outputs are 'Output'" },
        { Nodes, Link("Eula?", "True", "Wait", "Show"), "field 'Connections[0].Input': node 'Wait' (WaitTime) has no input port 'Show'; its inputs are 'StartTimer'" },
        { Nodes, Link("Start", "Output", "Licence"), "field 'Connections[0].To': unknown node 'Licence'; the nodes are 'Start', 'Eula?', 'Wait', 'On win'" },
        { Nodes, Link("Gone", "Output", "Wait"), "field 'Connections[0].From': unknown node 'Gone'" },
        { Nodes, Link("Wait", "OnTimeout", "On win"), "field 'Connections[0].Input': node 'On win' (GameStatesListenerState) has no input port: nothing can lead to it" },
        { Nodes, Link("Eula?", "Input", "Wait"), "field 'Connections[0].Output': node 'Eula?' (ConditionState) has no output port 'Input'; its outputs are 'True', 'False'" },
        { Nodes + "," + Node("WaitTime", "Wait"), "", "field 'Nodes[4].Name': node 'Wait' is declared twice" },
        { Node("WaitTime", ""), "", "field 'Nodes[0].Name': a node needs a name" },
        { Node("WaitTime", "Wait", "\"Second\": -1"), "", "field 'Nodes[0].Second': must be" },
        // Cycles of nodes that pass on at once, with no wait between, whatever ports they go through.
        { Nodes, Link("Eula?", "False", "Eula?"), "field 'Connections': node 'Eula?' passes on to itself at once" },
        {
            Nodes + "," + Node("ConditionState", "Again?", """ "Condition": { "$type": "EulaAcceptedCondition" } """) + "," + Node("SoundFxState", "Beep"),
            string.Join(",", Link("Start", "Output", "Eula?"), Link("Eula?", "True", "Beep"), Link("Beep", "Output", "Again?"), Link("Again?", "False", "Eula?")),
            "field 'Connections': nodes 'Eula?', 'Again?', 'Beep' pass on to one another at once"
        },
        {
            Nodes + "," + Node("AutoOpenPopup", "Reward"),
            string.Join(",", Link("Reward", "DontAutoOpened", "Eula?"), Link("Eula?", "True", "Reward")),
            "field 'Connections': nodes 'Eula?', 'Reward' pass on to one another at once"
        },
        // The same connection twice, the second naming the input the first left to be found.
        {
            Nodes, string.Join(",", Link("Start", "Output", "Wait"), Link("Wait", "OnTimeout", "Eula?"), Link("Start", "Output", "Wait", "StartTimer")),
            "field 'Connections[2]': the connection from 'Start' through 'Output' to 'Wait' is given twice, first as Connections[0]"
        },
        // An output a state leaves through, connected to nothing: a condition's branch, a popup's exit button.
        { Nodes, Link("Start", "Output", "Eula?"), "field 'Nodes[1]': node 'Eula?' (ConditionState) leaves through 'True', which is connected to nothing" },
        {
            Node("UIPopupNode", "Licence", """ "ExitButtons": [{ "Target": "Accept" }] """),
            "",
            "field 'Nodes[0]': node 'Licence' (UIPopupNode) leaves through 'ExitButtons 0', which is connected to nothing"
        },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void ABadGraph_IsReportedByAssetValidation_WithTheFileAndTheField(string nodes, string connections, string expected)
    {
        using var assets = new TempAssetsHost();
        assets.Write(GraphPath, Asset(nodes, connections));

        // Validation returns its problems as a list instead of throwing, so a row's fault can be
        // read beside the unconnected outputs of the same graph.
        var problems = AssetValidator.Run(assets.Store).Problems;

        // Exactly one problem may hold the expected text, so a fault reported twice fails as well.
        var problem = Assert.Single(problems, p => p.Contains(expected, StringComparison.Ordinal));
        Assert.StartsWith("Popups/TestGraph.json: ", problem);
        // The graphs are small and partial: beside their fault, only outputs they leave unconnected.
        Assert.All(problems, p => Assert.True(p == problem || p.Contains("which is connected to nothing", StringComparison.Ordinal), p));
    }

    [Fact]
    public void AGraph_ConnectsItsPorts_FirstConnectionFirst_AndNamesOnlyTheOutputsLeftUnconnected()
    {
        using var assets = new TempAssetsHost();
        // Back through a wait, the machine waits before it comes round: no cycle.
        assets.Write(GraphPath, Asset(Nodes, string.Join(",", Link("Start", "Output", "Eula?"), Link("Start", "Output", "Wait"), Link("Eula?", "False", "Wait", "StartTimer"), Link("Wait", "OnTimeout", "Eula?"))));

        // Each message is cut from "node '" up to ", which", leaving the node and its port. A
        // problem of another kind has no ", which", and the cut then throws, so this also shows
        // that nothing else was reported. 'Eula?' is listed for 'True' alone, because its 'False'
        // leads to 'Wait'.
        Assert.Equal(
            ["node 'Eula?' (ConditionState) leaves through 'True'", "node 'On win' (GameStatesListenerState) leaves through 'Output'"],
            AssetValidator.Run(assets.Store).Problems.Select(static p => p[p.IndexOf("node '", StringComparison.Ordinal)..p.IndexOf(", which", StringComparison.Ordinal)]));
        // The graph loads despite the two reported outputs: an output left unconnected is a
        // validation problem but does not stop loading.
        var graph = assets.Store.Load<global::Core.UI.Popups.Graph.PopupsGraph>(GraphPath)!;
        var output = graph.FindNode("Start")!.GetOutputPort("Output")!;
        // One output may hold several connections, and they keep the order in which the asset
        // gives them.
        Assert.Equal(["Eula?", "Wait"], output.Connections.Select(static p => p.Node.Name));
        // One connection comes from 'Start', which named no input, and one from 'Eula?', which
        // named 'StartTimer'; both end at the same port.
        Assert.Equal(2, graph.FindNode("Wait")!.GetInputPort("StartTimer")!.Connections.Count);
        // The port exists without a connection, so code that follows ports must check IsConnected
        // and not only for null.
        Assert.False(graph.FindNode("Eula?")!.GetOutputPort("True")!.IsConnected);
    }
}
