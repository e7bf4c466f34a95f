using Brelt.Engine.Assets;

namespace Quillmoor.Meta.Runtime.Extensions;

/// <summary>Base of the data that menus attach to meta items.</summary>
public abstract class MetaExtensionBase : DataAsset
{
}
