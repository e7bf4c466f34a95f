using Brelt.Engine;
using Quillmoor.Modules.Visual.Runtime.Data;

namespace Quillmoor.Modules.Visual.Runtime;

/// <summary>Keeps its object active exactly while its look is the selected one.</summary>
public sealed class VisualVariant : Behaviour
{
    private static HashSet<VisualVariant>? _visuals;
    private static readonly List<VisualVariant> Snapshot = new();

    private VisualData? _visual;

    public VisualData? Visual => _visual;

    public bool IsUsed => ReferenceEquals(_visual, VisualManager.SelectedVisual);

    /// <summary>The live variant objects (for tests and tools).</summary>
    public static int LiveCount => _visuals?.Count ?? 0;

    protected override void OnCreate()
    {
        if (_visuals is not null)
            return;
        _visuals = new HashSet<VisualVariant>();
        VisualManager.OnChangeVisual += UpdateAll;
    }

    protected override void OnFirstFrame()
    {
        SceneObject.SetActive(IsUsed);
        _visuals!.Add(this);
    }

    protected override void OnDestroy() => _visuals?.Remove(this);

    private static void UpdateAll(VisualData selected)
    {
        Snapshot.Clear();
        Snapshot.AddRange(_visuals!);
        foreach (var variant in Snapshot)
        {
            // Objects of an engine that has shut down are never destroyed one by one; forget them here.
            if (!EngineObject.Exists(variant) || !variant.BelongsToRunningEngine)
            {
                _visuals!.Remove(variant);
                continue;
            }
            variant.SceneObject.SetActive(ReferenceEquals(variant._visual, selected));
        }
        Snapshot.Clear();
    }

    private bool BelongsToRunningEngine => SceneObject.Scene is { } scene && scene.IsLoaded;
}
