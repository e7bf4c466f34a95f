/*
 * Drives popup nodes of a graph over a real popup screen and checks where the state machine goes
 * when a popup closes, reports a transition or is passed over. Start builds the world with popup
 * templates and the graph asset, then adds an executor that walks the graph to its first popup.
 * Invoker nodes behind the ports raise keys that Heard records in _heard, so a test can read both
 * the machine's current state and what was raised. A test must call Start, directly or through
 * StartLosePopupGraph, before it uses Top or the executor.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Popups;
using Core.Game;
using Core.UI.Popups.Abstract;
using Core.UI.Popups.Graph;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.UI.Popups.Abstract;
using static Brelt.Game.Tests.PopupGraph.GraphWorld;

namespace Brelt.Game.Tests.PopupGraph;

/// <summary>Popup nodes over the game screen: which port a popup's close or reported transition leaves through.</summary>
public sealed class PopupNodeTests : IDisposable
{
    /// <summary>
    /// Bare members without outer braces, so that a template can append more fields after a comma.
    /// The "group" it refers to must be the $id of a canvas group in the template that takes it.
    /// </summary>
    private const string FadeRoot = """
        "_root": { "$type": "Misc.RootProviders.Runtime.DifferentTypes.CanvasGroupRoot", "_canvasGroup": { "$ref": "group" } }
        """;

    private readonly List<string> _heard = new();
    /// <summary>
    /// EventManager is static, so handlers left on it would outlive the test; Dispose runs these to
    /// take them off.
    /// </summary>
    private readonly List<Action> _unsubscribe = new();
    private PopupWorld? _world;
    private PopupsGraph? _graph;
    private UIGraphExecutor? _executor;

    private void Start(string nodes, string connections)
    {
        _world = new PopupWorld(
            PopupWorld.Config("LosePopup"),
            PopupWorld.BackgroundAsset,
            PopupWorld.Template("LosePopup", "Core.UI.Popups.LosePopup", FadeRoot + """, "_callbacks": { "_closeCallbacks": ["Continue", "Restart"] } """),
            PopupWorld.Template("Asking", typeof(AskingPopup).FullName!, FadeRoot),
            PopupWorld.Template("Quiet", typeof(QuietPopup).FullName!, FadeRoot),
            PopupWorld.Template("WinPopup", "Core.UI.Popups.WinPopup", FadeRoot + """, "_cointsCount": { "$ref": "count" } """,
                children: """{ "name": "Count", "components": [ { "$type": "Brelt.Engine.UI.UiRect" }, { "$type": "Brelt.Engine.UI.Text", "$id": "count" } ] }"""),
            Meta.MetaWorld.Currency("Coins"),
            (GraphPath, Asset(nodes, connections)));
        _graph = _world.Host.Engine.Assets.Load<PopupsGraph>(GraphPath)!;
        // The counter is kept inactive until its currency is set, so it begins to observe with the
        // field in place.
        var counter = new SceneObject("Earned");
        counter.SetActive(false);
        counter.AddComponent<InGameEarnedCurrency>().Set("_observedCurrency", _world.Host.Engine.Assets.Load<Currency>("Currencies/Coins"));
        counter.SetActive(true);
        // Added only after the counter is active, so that the 12 coins count as earned in the
        // level.
        _world.Host.Engine.Assets.Load<Currency>("Currencies/Coins")!.Count += 12;
        // The executor comes last, because the graph may go straight to a win popup, which shows
        // what the counter has by then. It too stays inactive until its graph is set.
        var holder = new SceneObject("Popup Graph");
        holder.SetActive(false);
        _executor = holder.AddComponent<UIGraphExecutor>();
        _executor.UIGraph = _graph;
        holder.SetActive(true);
        _world.Run(0.3f);
    }

    /// <summary>
    /// Returns the key so that subscribing and naming it fit in one expression. Tests call it
    /// before Start, whose frames may already raise the key.
    /// </summary>
    private string Heard(string key)
    {
        Action handler = () => _heard.Add(key);
        EventManager.Add(key, handler);
        _unsubscribe.Add(() => EventManager.Remove(key, handler));
        return key;
    }

    private Popup Top => _world!.Screen.CurrentPopupsP.Peek();

    public void Dispose()
    {
        foreach (var u in _unsubscribe)
            u();
        _world?.Dispose();
    }

    /// <summary>
    /// Exit ports are numbered by their place in ExitButtons: "ExitButtons 0" is the Continue
    /// target and "ExitButtons 1" is Restart. The keys are fresh for each test, so no other test's
    /// raise is heard.
    /// </summary>
    private void StartLosePopupGraph()
    {
        string closed = Heard(Events.TestChannels.FreshKey("closed")), go = Heard(Events.TestChannels.FreshKey("continue")),
            again = Heard(Events.TestChannels.FreshKey("restart"));
        var nodes = string.Join(",",
            Node("StartupSceneNode", "Start"),
            Node("UIPopupNode", "Lose", """ "PopupTemplate": { "$asset": "Popups/LosePopup" }, "ExitButtons": [ { "Target": "Continue" }, { "Target": "Restart" } ] """),
            Raise("Closed", closed), Raise("Continued", go), Raise("Restarted", again));
        Start(nodes, string.Join(",",
            Link("Start", "Output", "Lose"), Link("Lose", "OnClose", "Closed"),
            Link("Lose", "ExitButtons 0", "Continued"), Link("Lose", "ExitButtons 1", "Restarted")));
        // From here on _heard holds only what the test's own action raises.
        _heard.Clear();
    }

    /// <summary>
    /// The last value tells whether the popup outlives its node. A reported transition moves the
    /// machine but leaves the popup alive, while an internal close removes the popup and leaves the
    /// machine on 'Lose' with nothing raised.
    /// </summary>
    [Theory]
    [InlineData("close", "Closed", false)]
    [InlineData("transition Restart", "Restarted", true)]
    [InlineData("transition Continue", "Continued", true)]
    [InlineData("internal close", "Lose", false)]
    public void APopupNode_LeavesThroughThePortOfTheWayItsPopupEnded(string how, string reached, bool popupStaysOpen)
    {
        StartLosePopupGraph();
        // Kept in a variable because Top looks at the stack anew each time, and the popup may have
        // left it after closing.
        var popup = Top;
        Assert.Equal("Lose", _executor!.Machine!.CurrentState!.Name);

        switch (how)
        {
            case "close":
                popup.Close();
                break;
            case "internal close":
                popup.Close(true);
                break;
            default:
                // Cuts off the prefix, so "transition Restart" reports "Restart".
                popup.CloseWithTransition(how["transition ".Length..]);
                break;
        }
        _world!.Run(0.5f);

        Assert.Equal(reached, _executor!.Machine!.CurrentState!.Name);
        Assert.Equal(popupStaysOpen, EngineObject.Exists(popup));
        Assert.Equal(reached == "Lose" ? 0 : 1, _heard.Count);
    }

    [Fact]
    public void ATransitionNoExitNames_IsAnArgumentErrorWithThatName_AndLeavesTheMachineOnThePopup()
    {
        StartLosePopupGraph();

        var ex = Assert.Throws<ArgumentException>(() => Top.CloseWithTransition("Skip"));
        // The message is the bare name; an ArgumentException given a parameter name would add it
        // to the message.
        Assert.Equal("Skip", ex.Message);
        Assert.Equal("Lose", _executor!.Machine!.CurrentState!.Name);
    }

    [Fact]
    public void AfterLeavingThroughAnExit_ThePopupNoLongerMovesTheNode()
    {
        StartLosePopupGraph();
        var popup = Top;
        popup.CloseWithTransition("Restart");
        // The popup is still alive after the first transition, so it can report again. "Continue"
        // is a valid exit, yet this neither throws nor moves the machine on from 'Restarted'.
        popup.CloseWithTransition("Continue");

        Assert.Equal("Restarted", _executor!.Machine!.CurrentState!.Name);
        Assert.Single(_heard);
    }

    [Fact]
    public void AWinPopupNode_ShowsWhatTheLevelEarned()
    {
        var nodes = string.Join(",", Node("StartupSceneNode", "Start"), Node("WinPopupNode", "Win", """ "PopupTemplate": { "$asset": "Popups/WinPopup" } """));
        Start(nodes, Link("Start", "Output", "Win"));

        Assert.Equal("12", Top.GetComponentInChildren<Text>(true)!.Content);
    }

    /// <summary>
    /// The node decides by the popup's IsOpen. "Opened" in the first row only marks the case: no
    /// connection leads to that node, and the machine is expected to rest on 'Auto' while the popup
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("Asking", "Opened")]
    [InlineData("Quiet", "Skipped")]
    public void AnAutoOpenNode_OpensOnlyAPopupThatAsksToBeOpened(string template, string reached)
    {
        string opened = Heard(Events.TestChannels.FreshKey("opened")), skipped = Heard(Events.TestChannels.FreshKey("skipped"));
        var nodes = string.Join(",",
            Node("StartupSceneNode", "Start"),
            Node("AutoOpenPopup", "Auto", $$""" "PopupTemplate": { "$asset": "Popups/{{template}}" } """),
            Raise("Opened", opened), Raise("Skipped", skipped));
        Start(nodes, string.Join(",", Link("Start", "Output", "Auto"), Link("Auto", "DontAutoOpened", "Skipped")));
        if (reached == "Opened")
        {
            Assert.Equal("Auto", _executor!.Machine!.CurrentState!.Name);
            // An open popup brings a "Background" child with it, which is left out of the
            // comparison; in the skipped case even that must be absent.
            Assert.Equal([template], _world!.Children().Where(static c => c != "Background"));
            return;
        }

        Assert.Equal(reached, _executor!.Machine!.CurrentState!.Name);
        Assert.Empty(_world!.Children());
    }
}

/// <summary>A popup that asks to be opened.</summary>
public sealed class AskingPopup : PopupWithCondition
{
    /// <summary>
    /// Read before the popup is shown, as the answer to whether it should be. It is constant, so
    /// the template alone decides which way the node goes.
    /// </summary>
    public override bool IsOpen => true;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }
}

/// <summary>A popup that does not ask to be opened.</summary>
public sealed class QuietPopup : PopupWithCondition
{
    /// <summary>
    /// With false the node leaves through 'DontAutoOpened' and puts nothing on the screen.
    /// </summary>
    public override bool IsOpen => false;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }
}
