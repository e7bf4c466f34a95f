namespace Brelt.Engine.SceneManagement;

/// <summary>A loaded scene: a name, a build index (-1 when not from the build list) and ordered root objects.</summary>
public sealed class Scene
{
    private readonly SlotList<SceneObject> _roots = new(16);

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>True from the moment its objects are created until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The scene that holds the objects kept across loads; it is never in the loaded list.</summary>
    public bool IsPersistent { get; internal init; }

    public int RootCount => _roots.Count;

    /// <summary>The root objects in order. Enumerating it while roots are added or removed throws, as a list does.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Copies the root objects, in order, into <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        for (var i = 0; i < _roots.Count; i++)
            results.Add(_roots[i]);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Contains(obj))
            _roots.Insert(index, obj);
    }

    internal int RootCompactions => _roots.Compactions;

    public override string ToString() => $"Scene '{Name}' (#{BuildIndex})";
}
