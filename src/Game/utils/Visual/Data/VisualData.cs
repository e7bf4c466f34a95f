using Brelt.Engine.Assets;

namespace Quillmoor.Modules.Visual.Runtime.Data;

/// <summary>
/// One named look of the game that the player can switch to; identified by the asset itself. A look that fails to
/// load is left out where it is listed, so that it cannot take down the configuration and the popups listing it.
/// </summary>
[SkippedWhenBroken]
public class VisualData : DataAsset
{
}
