namespace Brelt.Engine.Assets;

/// <summary>What an asset file holds, told by its top-level member.</summary>
public enum AssetKind
{
    /// <summary>A data asset: <c>{"$type": "...", fields...}</c>.</summary>
    Data,

    /// <summary>An object template: <c>{"template": object}</c>.</summary>
    Template,

    /// <summary>A scene: <c>{"roots": [objects]}</c>.</summary>
    Scene,

    /// <summary>The scene build list: <c>{"scenes": ["Entry", ...]}</c>.</summary>
    BuildList,
}
