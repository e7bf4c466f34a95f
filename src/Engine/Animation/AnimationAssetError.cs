using Brelt.Engine.Assets;

namespace Brelt.Engine.Animation;

/// <summary>The load error of a clip or graph that reads well but does not make sense, named like the reader's own.</summary>
internal static class AnimationAssetError
{
    public static AssetLoadException At(DataAsset asset, string? field, string problem) =>
        new(asset.AssetPath.Length > 0 ? ResourceStore.FileName(asset.AssetPath) : $"{asset.GetType().Name} '{asset.Name}' (made in code)",
            asset.AssetPath.Length > 0 ? asset.Name : "", field, problem);

    /// <summary>"Animations/Fly/Death" for a loaded asset, else its name.</summary>
    public static string Describe(DataAsset asset) => asset.AssetPath.Length > 0 ? asset.AssetPath : asset.Name;
}
