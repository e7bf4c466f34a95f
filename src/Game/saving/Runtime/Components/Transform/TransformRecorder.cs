using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime.Data;

namespace Quillmoor.Modules.Saving.Runtime.Components.Transform;

using Transform = Brelt.Engine.Transform;

/// <summary>
/// Copies its object's whole transform hierarchy into a data asset and back, by child position (not by name).
/// Run by hand. Where the live hierarchy has fewer children than were recorded, the extra records are skipped;
/// children that have no record keep their placement.
/// </summary>
public sealed class TransformRecorder : Behaviour
{
    private TransformDataContainer? _container;

    public TransformDataContainer? Container
    {
        get => _container;
        set => _container = value;
    }

    public void RecordTransforms()
    {
        if (_container is not null)
            _container.ParentNode = RecordTransformsRecursively(Transform);
    }

    public void LoadTransforms()
    {
        if (_container is not null)
            LoadTransformsRecursively(Transform, _container.ParentNode);
    }

    private static TransformNode RecordTransformsRecursively(Transform t)
    {
        var node = new TransformNode { NodeTransformData = new TransformData(t) };
        if (t.ChildCount > 0)
        {
            node.ChildrenTransformsData = new List<TransformNode>(t.ChildCount);
            for (var i = 0; i < t.ChildCount; i++)
                node.ChildrenTransformsData.Add(RecordTransformsRecursively(t.GetChild(i)));
        }
        return node;
    }

    /// <summary>Children first, then the parent.</summary>
    private static void LoadTransformsRecursively(Transform t, TransformNode node)
    {
        if (t.ChildCount > 0 && node.ChildrenTransformsData is { } children)
            for (var i = 0; i < children.Count && i < t.ChildCount; i++)
                LoadTransformsRecursively(t.GetChild(i), children[i]);
        node.NodeTransformData.ApplyTo(t);
    }
}
