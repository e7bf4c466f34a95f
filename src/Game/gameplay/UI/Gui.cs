using _Brelt.Scripts.UI.Marks;
using Brelt.Engine;
using Brelt.Engine.UI;

/// <summary>The interface root through which a level reaches the canvas and the joint marks.</summary>
public sealed class Gui : Behaviour
{
    private Canvas? canvas;
    private MarksView? _marksView;

    /// <summary>The live interface root, or null when there is none.</summary>
    public static Gui? Instance { get; private set; }

    public Canvas Canvas => canvas!;

    public MarksView MarksView => _marksView ?? throw new InvalidOperationException($"{SceneObject.Name}: the interface root has no marks view.");

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}
