namespace Quillmoor.Modules.Saving.Runtime.Data;

/// <summary>One recorded transform and the records of its direct children in child order (null when it had none).</summary>
[Serializable]
public struct TransformNode
{
    public TransformData NodeTransformData;
    public List<TransformNode>? ChildrenTransformsData;
}
