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
        var file = ResourceStore.FileName(path);
        switch (kind)
        {
            case AssetKind.Scene:
                foreach (var root in store.ReadSceneRoots(path))
                    CheckNames(store, file, root, "", problems);
                break;
            case AssetKind.BuildList:
                throw new AssetLoadException(file, "", null, $"a build list belongs at {ResourceStore.FileName(SceneBuildList.AssetPath)}");
            default:
                // An asset loaded before validation reported its ranges then: check them again here.
                var loaded = store.IsLoaded(path);
                switch (store.LoadOrThrow(path))
                {
                    case DataAsset data:
                        if (loaded)
                            problems.AddRange(ResourceStore.ValueProblems(data));
                        CheckNames(store, file, data.Name, data, problems);
                        break;
                    case SceneObject root:
                        CheckNames(store, file, root, "", problems);
                        break;
                }
                break;
        }
    }

    /// <summary>The names given by the components of <paramref name="obj"/> and of every object below it.</summary>
    private static void CheckNames(ResourceStore store, string file, SceneObject obj, string parentPath, List<string> problems)
    {
        var path = parentPath.Length == 0 ? obj.Name : $"{parentPath}/{obj.Name}";
        foreach (var component in obj.Components)
            CheckNames(store, file, $"{path} [{component.GetType().Name}]", component, problems);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            CheckNames(store, file, obj.Transform.GetChild(i).SceneObject, path, problems);
    }

    private static void CheckNames(ResourceStore store, string file, string objectPath, object target, List<string> problems)
    {
        foreach (var (field, check, name) in ValueRanges.Names(target))
        {
            var problem = name.Length == 0
                ? check.Required ? "a name is needed here" : null
                : check.Check(name, store);
            if (problem is not null)
                problems.Add(new AssetLoadException(file, objectPath, field, problem).Message);
        }
    }
}
