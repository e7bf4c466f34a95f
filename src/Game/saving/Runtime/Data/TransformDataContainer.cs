using Brelt.Engine.Assets;

namespace Quillmoor.Modules.Saving.Runtime.Data;

/// <summary>A data asset that holds a recorded transform hierarchy (see the transform recorder).</summary>
public sealed class TransformDataContainer : DataAsset
{
    public TransformNode ParentNode;
}
