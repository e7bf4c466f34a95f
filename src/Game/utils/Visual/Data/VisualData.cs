using Brelt.Engine.Assets;

namespace Quillmoor.Modules.Visual.Runtime.Data;

/// <summary>One named look of the game that the player can switch to; identified by the asset itself.</summary>
public class VisualData : DataAsset
{
}
