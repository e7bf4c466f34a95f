namespace Brelt.Engine.SceneManagement;

/// <summary>
/// The build list, the loaded scenes in order, the active scene and the scene of objects kept across loads.
/// Asynchronous loads and unloads advance at the start of each frame: a load requested in frame N is
/// prepared in frame N+1 (progress 0.9) and activated in frame N+2, so it shows 0 progress in its first frame.
/// </summary>
public sealed class SceneManagerCore
{
    private readonly List<ISceneSource> _build = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingOperation> _operations = new();
    private Scene? _active;

    internal SceneManagerCore()
    {
        Persistent = new Scene("KeptAcrossLoads", -1) { IsLoaded = true, IsPersistent = true };
    }

    /// <summary>The scene that holds objects kept across loads. It is loaded but not in the loaded list.</summary>
    public Scene Persistent { get; }

    public int BuildCount => _build.Count;

    public int LoadedCount => _loaded.Count;

    public Scene GetLoaded(int index) => _loaded[index];

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene new objects are created in. Throws when no scene is loaded.</summary>
    public Scene ActiveScene => _active ?? throw new InvalidOperationException("No scene is loaded.");

    public Scene? ActiveSceneOrNull => _active;

    /// <summary>
    /// Raised when a scene has been loaded, synchronously or asynchronously: its objects exist and have had their
    /// creation calls, none has had its first frame yet. A handler that throws is logged; the load stands.
    /// </summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Appends a scene to the build list; its build index is its position.</summary>
    public int AddToBuild(ISceneSource source)
    {
        if (BuildIndexOf(source.Name) >= 0)
            throw new ArgumentException($"The build list already has a scene named '{source.Name}'.", nameof(source));
        _build.Add(source);
        return _build.Count - 1;
    }

    public int BuildIndexOf(string name)
    {
        for (var i = 0; i < _build.Count; i++)
            if (_build[i].Name == name)
                return i;
        return -1;
    }

    public string BuildNameAt(int index) => _build[index].Name;

    public Scene? GetLoadedByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name)
                return s;
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent || !_loaded.Contains(scene))
            return false;
        _active = scene;
        return true;
    }

    /// <summary>Creates an empty scene beside the loaded ones (not in the build list).</summary>
    public Scene CreateScene(string name)
    {
        if (GetLoadedByName(name) is not null)
            throw new ArgumentException($"A scene named '{name}' is already loaded.", nameof(name));
        var scene = new Scene(name, -1) { IsLoaded = true };
        _loaded.Add(scene);
        _active ??= scene;
        return scene;
    }

    /// <summary>Loads a scene of the build list at once: its objects exist and made their creation calls when this returns.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(RequireIndex(name), mode);

    public Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var source = RequireSource(buildIndex);
        source.Prepare();
        return Activate(source, buildIndex, mode);
    }

    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadSceneAsync(RequireIndex(name), mode);

    public SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var source = RequireSource(buildIndex);
        var op = new SceneOperation(source.Name, false);
        _operations.Add(new PendingOperation(op, source, buildIndex, mode, null));
        return op;
    }

    /// <summary>Unloads a scene over the next frame; its objects are destroyed with their calls.</summary>
    public SceneOperation UnloadSceneAsync(Scene? scene)
    {
        var op = new SceneOperation(scene?.Name ?? "", true) { Scene = scene };
        if (scene is null || !scene.IsLoaded || scene.IsPersistent)
        {
            Log.Warning($"Unload of scene '{scene?.Name ?? "(none)"}' ignored: it is not a loaded scene.");
            op.Progress = 1;
            op.Complete();
            return op;
        }
        _operations.Add(new PendingOperation(op, null, scene.BuildIndex, LoadSceneMode.Additive, scene));
        return op;
    }

    public SceneOperation UnloadSceneAsync(string name) => UnloadSceneAsync(GetLoadedByName(name));

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Warning($"'{obj.Name}' is kept across loads with its root; only root objects can be kept.", obj);
            obj = obj.Transform.Root.SceneObject;
        }
        if (ReferenceEquals(obj.Scene, Persistent))
            return;
        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(Persistent);
        Persistent.AddRoot(obj);
        obj.RefreshActivation();
    }

    /// <summary>Puts a template tree (in no scene) at the root of <paramref name="scene"/> and activates it.</summary>
    public static void AddRoot(Scene scene, SceneObject root)
    {
        if (root.Scene is not null || root.Transform.Parent is not null)
            throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        root.SetSceneRecursive(scene);
        scene.AddRoot(root);
        if (scene.IsLoaded)
            root.RefreshActivation();
    }

    /// <summary>The first component of type T on an active object of the loaded scenes (kept objects last).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in _loaded)
            if (FindIn<T>(scene) is { } found)
                return found;
        return FindIn<T>(Persistent);
    }

    private static T? FindIn<T>(Scene scene) where T : class
    {
        foreach (var root in scene.RootObjects)
        {
            if (!root.IsAlive)
                continue;
            var c = root.GetComponentInChildren<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Adds every component of type T in the loaded scenes and the kept objects to <paramref name="results"/>.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in _loaded)
            CollectIn(scene, results, includeInactive);
        CollectIn(Persistent, results, includeInactive);
    }

    private static void CollectIn<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootObjects)
            if (root.IsAlive)
                root.GetComponentsInChildren(results, includeInactive);
    }

    internal void ProcessOperations()
    {
        if (_operations.Count == 0)
            return;
        // Operations queued while processing wait for the next frame.
        var count = _operations.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _operations[i];
            try
            {
                Advance(p);
            }
            catch (Exception ex)
            {
                p.Op.Error = ex;
                p.Done = true;
                Log.Error($"Loading scene '{p.Op.SceneName}' failed: {ex.Message}");
                p.Op.Complete();
            }
        }
        _operations.RemoveAll(static p => p.Done);
    }

    private void Advance(PendingOperation p)
    {
        if (p.Unload is { } scene)
        {
            Unload(scene);
            p.Op.Progress = 1;
            p.Done = true;
            p.Op.Complete();
            return;
        }
        if (!p.Prepared)
        {
            p.Source!.Prepare();
            p.Prepared = true;
            p.Op.Progress = 0.9f;
            if (!p.Op.AllowSceneActivation)
                p.Op.Complete(); // loaded, waiting to be allowed to activate
            return;
        }
        if (!p.Op.AllowSceneActivation)
            return;
        p.Op.Scene = Activate(p.Source!, p.BuildIndex, p.Mode);
        p.Op.IsActivated = true;
        p.Op.Progress = 1;
        p.Done = true;
        p.Op.Complete();
    }

    private Scene Activate(ISceneSource source, int buildIndex, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            for (var i = _loaded.Count - 1; i >= 0; i--)
                Unload(_loaded[i]);
        }
        var scene = new Scene(source.Name, buildIndex);
        source.Populate(scene);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || _active is null)
            _active = scene;
        var roots = new List<SceneObject>(scene.RootObjects);
        foreach (var root in roots)
            if (root.IsAlive)
                root.RefreshActivation();
        Guard.RaiseEach(SceneLoaded, scene);
        if (StartupTrace.Enabled)
            StartupTrace.MarkOnce($"scene {scene.Name} loaded");
        return scene;
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded)
            return;
        // Not loaded from here on: objects made by the destroyed calls stay inactive, make no calls,
        // and go with the scene in the second pass instead of living on in it.
        scene.IsLoaded = false;
        for (var pass = 0; pass < 2 && scene.RootCount > 0; pass++)
        {
            var roots = new List<SceneObject>(scene.RootObjects);
            foreach (var root in roots)
                root.DestroyNow();
        }
        _loaded.Remove(scene);
        if (ReferenceEquals(_active, scene))
            _active = _loaded.Count > 0 ? _loaded[0] : null;
    }

    private int RequireIndex(string name)
    {
        var index = BuildIndexOf(name);
        if (index < 0)
            throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        return index;
    }

    private ISceneSource RequireSource(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {_build.Count} scenes.");
        return _build[buildIndex];
    }

    private sealed class PendingOperation(SceneOperation op, ISceneSource? source, int buildIndex, LoadSceneMode mode, Scene? unload)
    {
        public SceneOperation Op { get; } = op;
        public ISceneSource? Source { get; } = source;
        public int BuildIndex { get; } = buildIndex;
        public LoadSceneMode Mode { get; } = mode;
        public Scene? Unload { get; } = unload;
        public bool Prepared { get; set; }
        public bool Done { get; set; }
    }
}
