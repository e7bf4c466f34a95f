using System.Text.Json;
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Assets;

/// <summary>
/// The scene build list file, <c>Scenes/Build.json</c>: <c>{"scenes": ["Entry", "Game"]}</c>. Each name is a scene
/// file "Scenes/" + name; its position in the list is its build index.
/// </summary>
public static class SceneBuildList
{
    public const string AssetPath = "Scenes/Build";

    /// <summary>
    /// Adds every listed scene to the build list of <paramref name="scenes"/>. Returns false (and adds nothing)
    /// when the store has no build list; throws <see cref="AssetLoadException"/> when it is malformed or names a
    /// scene without a file.
    /// </summary>
    public static bool Register(SceneManagerCore scenes, ResourceStore store)
    {
        if (!store.Exists(AssetPath))
            return false;
        var names = Read(store);
        foreach (var name in names)
            scenes.AddToBuild(new FileSceneSource(name, store));
        return true;
    }

    /// <summary>
    /// Reads the build list and checks it beyond <see cref="Read"/>: every listed file holds a scene, and every name
    /// of <paramref name="requiredScenes"/> is listed. Throws <see cref="AssetLoadException"/> naming the first problem.
    /// </summary>
    public static List<string> Check(ResourceStore store, IReadOnlyCollection<string> requiredScenes)
    {
        var file = ResourceStore.FileName(AssetPath);
        var names = Read(store);
        for (var i = 0; i < names.Count; i++)
        {
            var path = FileSceneSource.Folder + names[i];
            using var parsed = store.Read(path);
            if (parsed is not { Kind: AssetKind.Scene })
                throw new AssetLoadException(file, "", $"scenes[{i}]", $"'{names[i]}' is not a scene: {ResourceStore.FileName(path)} holds {(parsed is null ? "no scene file" : $"a {parsed.Kind}")}");
        }
        foreach (var required in requiredScenes)
            if (!names.Contains(required))
                throw new AssetLoadException(file, "", "scenes", $"the scene '{required}' is missing; the game needs it");
        return names;
    }

    /// <summary>The scene names in build order; throws <see cref="AssetLoadException"/> naming the problem.</summary>
    public static List<string> Read(ResourceStore store)
    {
        var file = ResourceStore.FileName(AssetPath);
        using var parsed = store.Read(AssetPath) ?? throw new AssetLoadException(file, "", null, "the build list does not exist");
        if (parsed.Kind != AssetKind.BuildList)
            throw new AssetLoadException(file, "", null, "expected a build list: {\"scenes\": [names]}");
        foreach (var p in parsed.Root.EnumerateObject())
            if (p.Name != "scenes")
                throw new AssetLoadException(file, "", p.Name, "unknown member; a build list holds only \"scenes\"");
        var list = parsed.Root.GetProperty("scenes");
        if (list.ValueKind != JsonValueKind.Array)
            throw new AssetLoadException(file, "", "scenes", "expected a list of scene names");
        var names = new List<string>();
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var field = $"scenes[{i++}]";
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                throw new AssetLoadException(file, "", field, "expected a scene name");
            var name = item.GetString()!;
            if (names.Contains(name))
                throw new AssetLoadException(file, "", field, $"scene '{name}' is listed twice");
            string path;
            try
            {
                path = ResourceStore.Normalize(FileSceneSource.Folder + name);
            }
            catch (ArgumentException ex)
            {
                throw new AssetLoadException(file, "", field, ex.Message);
            }
            if (!store.Exists(path))
                throw new AssetLoadException(file, "", field, $"scene '{name}' has no file {ResourceStore.FileName(path)}");
            names.Add(name);
        }
        return names;
    }
}
