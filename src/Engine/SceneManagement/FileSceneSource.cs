using Brelt.Engine.Assets;

namespace Brelt.Engine.SceneManagement;

/// <summary>
/// A scene read from the scene file "Scenes/" + name of a resource store. Every load reads the file afresh and
/// builds new objects; a file that fails to load creates no objects and the load fails with the file's error.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    public const string Folder = "Scenes/";

    private readonly ResourceStore _store;
    private List<SceneObject>? _prepared;

    public FileSceneSource(string name, ResourceStore store)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A scene needs a name.", nameof(name));
        Name = name;
        _store = store;
    }

    public string Name { get; }

    /// <summary>The scene file's store path.</summary>
    public string AssetPath => Folder + Name;

    /// <summary>Reads the file and builds its objects outside any scene; throws <see cref="AssetLoadException"/> on a problem.</summary>
    public void Prepare() => _prepared = _store.ReadSceneRoots(AssetPath);

    public void Populate(Scene scene)
    {
        var roots = _prepared ?? _store.ReadSceneRoots(AssetPath);
        _prepared = null;
        foreach (var root in roots)
            SceneManagerCore.AddRoot(scene, root);
    }
}
