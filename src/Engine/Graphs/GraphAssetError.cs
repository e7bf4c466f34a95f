using Brelt.Engine.Assets;

namespace Brelt.Engine.Graphs;

/// <summary>The load error of a graph that reads well but does not connect, named like the asset reader's own.</summary>
internal static class GraphAssetError
{
    public static AssetLoadException At(DataAsset graph, string? field, string problem) =>
        new(graph.AssetPath.Length > 0 ? ResourceStore.FileName(graph.AssetPath) : $"{graph.GetType().Name} '{graph.Name}' (made in code)",
            graph.AssetPath.Length > 0 ? graph.Name : "", field, problem);
}
