using Brelt.Engine;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Meta;
using Core.UI.Popups.Graph;
using EventSystem.Runtime.Core.Managers;

namespace Brelt.Game.Tests.PopupGraph;

/// <summary>
/// A headless game with one popup graph asset, "Popups/TestGraph", written from the nodes and connections a test
/// gives, and (once <see cref="Start"/> runs) an executor for it. Invoker nodes raise text keys that
/// <see cref="Heard"/> records, so a test reads which way the machine went.
/// </summary>
internal sealed class GraphWorld : IDisposable
{
    public const string GraphPath = "Popups/TestGraph";

    private readonly List<Action> _unsubscribe = new();

    public GraphWorld(string nodes, string connections, IPreferenceStore? store = null, params string[] heardKeys)
        : this([], nodes, connections, store, heardKeys)
    {
    }

    /// <summary>The same, with further assets beside the graph.</summary>
    public GraphWorld((string Path, string Json)[] assets, string nodes, string connections, IPreferenceStore? store, params string[] heardKeys)
    {
        World = new MetaWorld(store, [(GraphPath, Asset(nodes, connections)), .. assets]);
        foreach (var key in heardKeys)
        {
            Action handler = () => Heard.Add(key);
            EventManager.Add(key, handler);
            _unsubscribe.Add(() => EventManager.Remove(key, handler));
        }
    }

    public MetaWorld World { get; }

    public HeadlessHost Host => World.Host;

    public List<string> Heard { get; } = new();

    public PopupsGraph Graph => World.Load<PopupsGraph>(GraphPath);

    public UIGraphExecutor? Executor { get; private set; }

    /// <summary>Creates the executor and runs the frame on which it enters the start node.</summary>
    public GraphWorld Start()
    {
        Executor = AddExecutor();
        Host.Step();
        return this;
    }

    /// <summary>Another executor of the same cached asset; it enters the start node on the next frame.</summary>
    public UIGraphExecutor AddExecutor()
    {
        var holder = new SceneObject("Popup Graph");
        holder.SetActive(false);
        var executor = holder.AddComponent<UIGraphExecutor>();
        executor.UIGraph = Graph;
        holder.SetActive(true);
        return executor;
    }

    public StateMachineRun Machine => Executor!.Machine!;

    public string? Current => Executor?.Machine?.CurrentState?.Name;

    public static string Asset(string nodes, string connections) =>
        $$"""{ "$type": "Core.UI.Popups.Graph.PopupsGraph", "Nodes": [ {{nodes}} ], "Connections": [ {{connections}} ] }""";

    /// <summary>A node: its class (simple name), its name and further fields.</summary>
    public static string Node(string type, string name, string fields = "") =>
        $$"""{ "$type": "{{type}}", "Name": "{{name}}"{{(fields.Length == 0 ? "" : ", " + fields)}} }""";

    public static string Raise(string name, string key) => Node("CustomEventInvokerState", name, $"\"EventKey\": \"{key}\"");

    public static string Link(string from, string output, string to, string input = "") =>
        $$"""{ "From": "{{from}}", "Output": "{{output}}", "To": "{{to}}"{{(input.Length == 0 ? "" : $", \"Input\": \"{input}\"")}} }""";

    public void Dispose()
    {
        foreach (var u in _unsubscribe)
            u();
        World.Dispose();
    }
}
