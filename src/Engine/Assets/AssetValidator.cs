namespace Brelt.Engine.Assets;

/// <summary>
/// Loads every asset file of a store, resolving every reference and callback, and reports what is wrong,
/// file by file. Data assets and templates are loaded into the store's cache as the game would; scenes are built
/// outside any scene and dropped; the build list is checked against the scene files.
/// </summary>
public static class AssetValidator
{
    // Level solutions are scripts for the level tests, not assets.
    private const string SolutionSuffix = ".solution";

    /// <summary>
    /// Checks every asset of <paramref name="store"/> (or only those <paramref name="include"/> accepts, by store path);
    /// the build list must also name each of <paramref name="requiredScenes"/>.
    /// </summary>
    public static AssetValidation Run(ResourceStore store, IReadOnlyCollection<string>? requiredScenes = null, Func<string, bool>? include = null)
    {
        var problems = new List<string>();
        var count = 0;
        // Numbers outside their declared ranges do not stop an asset from loading: collect them as it loads.
        // Every failure below is caught per file, so the log gets its sink back.
        var valueSink = store.ValueProblemSink;
        store.ValueProblemSink = problems.Add;
        foreach (var path in store.EnumeratePaths())
        {
            if (path.EndsWith(SolutionSuffix, StringComparison.Ordinal) || include?.Invoke(path) == false)
                continue;
            count++;
            try
            {
                Check(store, path, problems, requiredScenes ?? []);
            }
            catch (AssetLoadException ex)
            {
                problems.Add(ex.Message);
            }
            catch (Exception ex)
            {
                problems.Add($"{ResourceStore.FileName(path)}: {ex.GetType().Name}: {ex.Message}");
            }
        }
        store.ValueProblemSink = valueSink;
        return new AssetValidation(count, problems);
    }

    private static void Check(ResourceStore store, string path, List<string> problems, IReadOnlyCollection<string> requiredScenes)
    {
        if (path == SceneBuildList.AssetPath)
        {
            SceneBuildList.Check(store, requiredScenes);
            return;
        }
        AssetKind kind;
        using (var parsed = store.Read(path))
        {
            if (parsed is null)
            {
                // Not an asset file: a sound or a text.
                if (store.LoadOrThrow(path) is null)
                    throw new AssetLoadException(ResourceStore.FileName(path), "", null, "the file vanished while checking");
                return;
            }
            kind = parsed.Kind;
        }
        switch (kind)
        {
            case AssetKind.Scene:
                store.ReadSceneRoots(path);
                break;
            case AssetKind.BuildList:
                throw new AssetLoadException(ResourceStore.FileName(path), "", null, $"a build list belongs at {ResourceStore.FileName(SceneBuildList.AssetPath)}");
            default:
                // An asset loaded before validation reported its ranges then: check them again here.
                var loaded = store.IsLoaded(path);
                if (store.LoadOrThrow(path) is DataAsset data && loaded)
                    problems.AddRange(ResourceStore.ValueProblems(data));
                break;
        }
    }
}
