namespace Brelt.Engine.Assets;

/// <summary>The outcome of checking every asset file: how many were checked and one line per problem.</summary>
public sealed class AssetValidation
{
    internal AssetValidation(int assetCount, List<string> problems)
    {
        AssetCount = assetCount;
        Problems = problems;
    }

    public int AssetCount { get; }

    public IReadOnlyList<string> Problems { get; }

    public bool Ok => Problems.Count == 0;

    /// <summary>"N assets, M problems".</summary>
    public string Summary => $"{AssetCount} assets, {Problems.Count} problems";
}
