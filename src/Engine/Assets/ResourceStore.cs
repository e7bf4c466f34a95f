using System.Text.Json;
using Brelt.Engine.Json;

namespace Brelt.Engine.Assets;

/// <summary>
/// The resource store over the assets folder. A path is relative to the folder, with '/' separators and
/// without extension ("Configs/Settings"); the file is the path plus ".json". Data assets and templates load
/// once per path: every later load of the path returns the same instance, the one that other assets and scenes
/// refer to. A failed load gives nothing and caches nothing, so a later load tries again. Scenes are not cached:
/// each scene load builds new objects. Loads are serialised by a lock; asynchronous loads advance on the main
/// thread at the start of each frame (see <see cref="LoadAsync"/>).
/// </summary>
public sealed partial class ResourceStore
{
    /// <summary>
    /// Starts indexing the type names asset files may give on a thread of its own (it reflects over every type of the
    /// game and the engine), so that the start goes on beside it; the first asset read waits for it if need be.
    /// </summary>
    public static void IndexTypesAhead() => TypeRegistry.IndexAhead();

    public const string Extension = ".json";

    private readonly Dictionary<string, EngineObject> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _failures = new(StringComparer.Ordinal);
    private readonly List<string> _failedFiles = new();
    private readonly List<AssetRequest> _requests = new();
    private readonly Dictionary<string, ParsedAsset> _parts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _dependencies = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The absolute assets folder.</summary>
    public string Root { get; }

    /// <summary>How many asset files were read and parsed so far (cache hits read nothing).</summary>
    public int FilesRead { get; private set; }

    /// <summary>True when a file exists for <paramref name="path"/>.</summary>
    public bool Exists(string path)
    {
        var p = Normalize(path);
        if (File.Exists(FullPath(p)))
            return true;
        foreach (var extension in FileExtensions)
            if (File.Exists(Path.Combine(Root, p + extension)))
                return true;
        return false;
    }

    /// <summary>
    /// The asset at <paramref name="path"/>, or null when there is none or it cannot be loaded. The reason is logged as
    /// an error once: while a file keeps failing with the same error, later loads of it log nothing more (see
    /// <see cref="LoadError"/>), so that every reader of a broken asset does not repeat its error.
    /// </summary>
    public EngineObject? Load(string path)
    {
        string p;
        try
        {
            p = Normalize(path);
        }
        catch (ArgumentException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
        try
        {
            var asset = LoadForReference(p);
            lock (_gate)
                _failures.Remove(p);
            return asset;
        }
        catch (AssetLoadException ex)
        {
            ReportFailure(p, ex.Message);
            return null;
        }
        catch (ArgumentException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>The error of the last load of <paramref name="path"/> when that load failed; null when it did not fail.</summary>
    public string? LoadError(string path)
    {
        string p;
        try
        {
            p = Normalize(path);
        }
        catch (ArgumentException)
        {
            return null;
        }
        lock (_gate)
            return _failures.GetValueOrDefault(p);
    }

    /// <summary>The files (store path with extension) that failed to load at least once through <see cref="Load"/> or <see cref="LoadAsync"/>, in order.</summary>
    public IReadOnlyList<string> FailedFiles
    {
        get
        {
            lock (_gate)
                return _failedFiles.ToArray();
        }
    }

    /// <summary>Whether <paramref name="path"/> is among the assets being built right now (a reference to it is a cycle).</summary>
    internal bool IsBeingBuilt(string path) => _loading.Contains(Normalize(path));

    /// <summary>Reports the failure of an asset a reference was left empty for (see <see cref="SkippedWhenBrokenAttribute"/>), as a failed load.</summary>
    internal void ReportSkipped(string path, string message) => ReportFailure(Normalize(path), message);

    private void ReportFailure(string normalizedPath, string message)
    {
        lock (_gate)
        {
            if (!_failedFiles.Contains(FileName(normalizedPath)))
                _failedFiles.Add(FileName(normalizedPath));
            if (_failures.TryGetValue(normalizedPath, out var last) && last == message)
                return;
            _failures[normalizedPath] = message;
        }
        Log.Error(message);
    }

    /// <summary>
    /// The asset at <paramref name="path"/> if it is a <typeparamref name="T"/>, else null. A template asked for as a
    /// component type yields that component of its root object.
    /// </summary>
    public T? Load<T>(string path) where T : class => As<T>(Load(path));

    /// <summary>Like <see cref="Load"/> but a broken asset throws <see cref="AssetLoadException"/>; a missing one gives null.</summary>
    public EngineObject? LoadOrThrow(string path) => LoadForReference(path);

    /// <summary>
    /// Starts loading <paramref name="path"/> over the next frames: in the first frame after the request the file is
    /// read and parsed (progress 0.5), in the second its objects are built and the request is done (progress 1).
    /// A path already loaded, a sound or a text completes in the first frame. Needs a running host to advance.
    /// </summary>
    public AssetRequest LoadAsync(string path)
    {
        var request = new AssetRequest(Normalize(path));
        lock (_gate)
            _requests.Add(request);
        return request;
    }

    /// <summary>The first loaded asset of class <typeparamref name="T"/> (live only), in load order, or null.</summary>
    public T? FindLoaded<T>() where T : class
    {
        lock (_gate)
        {
            foreach (var asset in _cache.Values)
                if (asset is T t && EngineObject.Exists(asset))
                    return t;
        }
        return null;
    }

    /// <summary>True when <paramref name="path"/> is loaded and alive.</summary>
    public bool IsLoaded(string path)
    {
        lock (_gate)
            return _cache.TryGetValue(Normalize(path), out var a) && EngineObject.Exists(a);
    }

    /// <summary>Every asset path under the root (asset files and sounds), sorted, with the kind of file it is not yet known.</summary>
    public List<string> EnumeratePaths()
    {
        var result = new List<string>();
        if (!Directory.Exists(Root))
            return result;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var extension in (ReadOnlySpan<string>)[Extension, .. FileExtensions])
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*" + extension, SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
                if (relative.EndsWith(extension, StringComparison.Ordinal) && seen.Add(relative[..^extension.Length]))
                    result.Add(relative[..^extension.Length]);
            }
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>
    /// Checks and normalises a store path: '/' separators, no extension, no leading or trailing '/', and no "."
    /// or ".." segments or rooted paths, so a path can never leave the assets folder.
    /// </summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Replace('\\', '/').Trim();
        if (p.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            p = p[..^Extension.Length];
        p = p.Trim('/');
        if (p.Length == 0)
            throw new ArgumentException("An asset path must not be empty.", nameof(path));
        if (Path.IsPathRooted(path) || path.Contains(':'))
            throw new ArgumentException($"'{path}' is not an asset path: paths are relative to the assets folder.", nameof(path));
        foreach (var segment in p.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..")
                throw new ArgumentException($"'{path}' is not an asset path: empty, '.' and '..' segments are refused.", nameof(path));
        return p;
    }

    /// <summary>The file name used in messages: the path relative to the root with its extension.</summary>
    public static string FileName(string normalizedPath) => normalizedPath + Extension;

    internal string FullPath(string normalizedPath) => Path.Combine(Root, FileName(normalizedPath));

    /// <summary>
    /// The file on disk of the store path <paramref name="path"/> (checked by <see cref="Normalize"/>, so it is always
    /// inside <see cref="Root"/>), for files of the assets folder that are read by other readers than the store.
    /// </summary>
    public string FilePath(string path) => FullPath(Normalize(path));

    /// <summary>Loads or returns the cached asset; null when no file exists; throws <see cref="AssetLoadException"/> when broken.</summary>
    internal EngineObject? LoadForReference(string path)
    {
        var p = Normalize(path);
        lock (_gate)
        {
            if (TryCached(p, out var cached))
                return cached;
            using var parsed = Read(p);
            return parsed is null ? LoadFile(p) : BuildAndCache(parsed);
        }
    }

    /// <summary>
    /// Sounds and texts are not JSON: "Sounds/Click" may name Sounds/Click.wav or Sounds/Click.ogg, "Texts/Agreement"
    /// Texts/Agreement.txt.
    /// </summary>
    private EngineObject? LoadFile(string normalizedPath)
    {
        foreach (var extension in FileExtensions)
        {
            var full = Path.Combine(Root, normalizedPath + extension);
            if (!File.Exists(full))
                continue;
            try
            {
                EngineObject asset = extension == TextExtension ? TextAsset.Load(full) : Audio.AudioClip.Load(full);
                FilesRead++;
                _cache[normalizedPath] = asset;
                return asset;
            }
            catch (InvalidDataException ex)
            {
                throw new AssetLoadException(normalizedPath + extension, "", null, ex.Message, ex);
            }
        }
        return null;
    }

    private const string TextExtension = ".txt";

    private static readonly string[] FileExtensions = [".wav", ".ogg", TextExtension];

    /// <summary>Reads and parses one file; null when it does not exist.</summary>
    internal ParsedAsset? Read(string normalizedPath)
    {
        lock (_gate)
            return ReadUnlocked(normalizedPath);
    }

    private ParsedAsset? ReadUnlocked(string normalizedPath)
    {
        var file = FileName(normalizedPath);
        JsonDocument? doc;
        try
        {
            if (!StrictJson.TryReadFile(FullPath(normalizedPath), out doc))
                return null;
        }
        catch (JsonTextException ex)
        {
            throw new AssetLoadException(file, "", null, ex.InText ? $"bad JSON: {ex.Message}" : ex.Message, ex);
        }
        FilesRead++;
        return ParsedAsset.From(normalizedPath, file, doc);
    }

    /// <summary>
    /// The parsed file of the part at <paramref name="normalizedPath"/>, read once and kept for every later placement
    /// (see <see cref="Forget"/>); null when there is no such file.
    /// </summary>
    internal ParsedAsset? ReadPart(string normalizedPath)
    {
        lock (_gate)
        {
            if (_parts.TryGetValue(normalizedPath, out var cached))
                return cached;
            var parsed = ReadUnlocked(normalizedPath);
            if (parsed is not null)
                _parts[normalizedPath] = parsed;
            return parsed;
        }
    }

    /// <summary>
    /// The store paths (without extension) that the last successful build of <paramref name="path"/> read: the file
    /// itself, every part it placed (at any depth) and every asset it referred to with what that asset read. Empty
    /// when the path has not been built. A scene counts from <see cref="ReadSceneRoots"/>, an asset from its load.
    /// </summary>
    public IReadOnlySet<string> DependenciesOf(string path)
    {
        lock (_gate)
            return _dependencies.TryGetValue(Normalize(path), out var set) ? set.ToHashSet(StringComparer.Ordinal) : new HashSet<string>();
    }

    /// <summary>The built paths (scenes and assets) whose last build read <paramref name="path"/>, sorted; for a file changed on disk.</summary>
    public IReadOnlyList<string> DependentsOf(string path)
    {
        var p = Normalize(path);
        lock (_gate)
            return _dependencies.Where(d => d.Value.Contains(p)).Select(static d => d.Key).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Drops what the store keeps of <paramref name="path"/> (its parsed part, its cached asset, its dependencies), so
    /// that the next build reads the file again; for a file changed on disk.
    /// </summary>
    public void Forget(string path)
    {
        var p = Normalize(path);
        lock (_gate)
        {
            if (_parts.Remove(p, out var parsed))
                parsed.Dispose();
            _cache.Remove(p);
            _dependencies.Remove(p);
        }
    }

    /// <summary>Adds the asset <paramref name="path"/> and what its build read to <paramref name="reads"/>.</summary>
    internal void AddDependencies(ISet<string>? reads, string path)
    {
        if (reads is null)
            return;
        var p = Normalize(path);
        reads.Add(p);
        if (_dependencies.TryGetValue(p, out var inner))
            reads.UnionWith(inner);
    }

    /// <summary>Builds a scene file's root objects (templates, in no scene). Throws when missing or broken.</summary>
    internal List<SceneObject> ReadSceneRoots(string path)
    {
        var p = Normalize(path);
        lock (_gate)
        {
            using var parsed = Read(p) ?? throw new AssetLoadException(FileName(p), "", null, "the scene file does not exist");
            if (parsed.Kind != AssetKind.Scene)
                throw new AssetLoadException(parsed.File, "", null, $"expected a scene (\"roots\"), found a {parsed.Kind}");
            var reads = new HashSet<string>(StringComparer.Ordinal) { p };
            var roots = AssetReader.ReadScene(this, parsed, reads);
            _dependencies[p] = reads;
            return roots;
        }
    }

    internal EngineObject BuildAndCache(ParsedAsset parsed)
    {
        if (parsed.Kind is AssetKind.Scene or AssetKind.BuildList)
            throw new AssetLoadException(parsed.File, "", null, $"a {(parsed.Kind == AssetKind.Scene ? "scene" : "build list")} is not an object asset; scenes load through the scene manager");
        if (!_loading.Add(parsed.Path))
            throw new AssetLoadException(parsed.File, "", null, "the asset refers back to itself through its references");
        var reads = new HashSet<string>(StringComparer.Ordinal) { parsed.Path };
        try
        {
            EngineObject result;
            if (parsed.Kind == AssetKind.Template)
            {
                result = AssetReader.ReadTemplate(this, parsed, reads);
            }
            else
            {
                var data = AssetReader.ReadData(this, parsed, reads);
                ReportProblems(RangeProblems(data));
                try
                {
                    data.OnLoaded();
                    ReportProblems(ContentProblems(data));
                }
                catch (AssetLoadException)
                {
                    // An asset that checks itself names its own field.
                    throw;
                }
                catch (Exception ex)
                {
                    throw new AssetLoadException(parsed.File, parsed.Name, null, $"{ex.GetType().Name} after loading: {ex.Message}", ex);
                }
                result = data;
            }
            _cache[parsed.Path] = result;
            _dependencies[parsed.Path] = reads;
            return result;
        }
        finally
        {
            _loading.Remove(parsed.Path);
        }
    }

    /// <summary>
    /// Where the out-of-range values of a data asset are reported as it loads: the error log (so a strict run fails),
    /// unless asset validation collects them. The asset loads all the same; each problem is reported once, at load.
    /// </summary>
    internal Action<string>? ValueProblemSink { get; set; }

    /// <summary>One line per problem of <paramref name="asset"/> that did not keep it from loading, naming its file and field.</summary>
    internal static IEnumerable<string> ValueProblems(DataAsset asset) => RangeProblems(asset).Concat(ContentProblems(asset));

    /// <summary>One line per number of <paramref name="asset"/> outside its declared range.</summary>
    private static IEnumerable<string> RangeProblems(DataAsset asset)
    {
        foreach (var (field, problem) in ValueRanges.Check(asset))
            yield return ProblemLine(asset, field, problem);
    }

    /// <summary>One line per problem the loaded asset finds in itself.</summary>
    private static IEnumerable<string> ContentProblems(DataAsset asset)
    {
        foreach (var (field, problem) in asset.FindProblems())
            yield return ProblemLine(asset, field, problem);
    }

    private static string ProblemLine(DataAsset asset, string? field, string problem) =>
        new AssetLoadException(asset.AssetPath.Length == 0 ? asset.Name : FileName(asset.AssetPath), asset.Name, field, problem).Message;

    private void ReportProblems(IEnumerable<string> problems)
    {
        foreach (var problem in problems)
        {
            if (ValueProblemSink is { } sink)
                sink(problem);
            else
                Log.Error(problem);
        }
    }

    private bool TryCached(string p, out EngineObject? asset)
    {
        if (_cache.TryGetValue(p, out var a))
        {
            if (EngineObject.Exists(a))
            {
                asset = a;
                return true;
            }
            _cache.Remove(p); // destroyed by the game: load it afresh
        }
        asset = null;
        return false;
    }

    internal static T? As<T>(EngineObject? asset) where T : class => asset switch
    {
        T t => t,
        SceneObject root when EngineObject.Exists(root) => root.GetComponent<T>(),
        _ => null,
    };

    /// <summary>Advances the asynchronous loads; the host calls this once per frame, after scene operations.</summary>
    internal void ProcessRequests()
    {
        if (_requests.Count == 0)
            return;
        lock (_gate)
        {
            // Requests made while processing wait for the next frame.
            var count = _requests.Count;
            for (var i = 0; i < count; i++)
                Advance(_requests[i]);
            _requests.RemoveAll(static r => r.IsDone);
        }
    }

    private void Advance(AssetRequest r)
    {
        try
        {
            if (TryCached(r.Path, out var cached))
            {
                r.Finish(cached, null);
                return;
            }
            if (r.Parsed is null)
            {
#pragma warning disable CA2000 // Kept on the request; finishing it (or its failure) returns the parsed buffers.
                var parsed = Read(r.Path);
#pragma warning restore CA2000
                if (parsed is null)
                {
                    var file = LoadFile(r.Path);
                    r.Finish(file, file is null ? $"{FileName(r.Path)}: missing asset" : null);
                    return;
                }
                r.Parsed = parsed;
                r.Progress = 0.5f;
                return;
            }
            r.Finish(BuildAndCache(r.Parsed), null); // finishing returns the parsed file's buffers
        }
        catch (AssetLoadException ex)
        {
            ReportFailure(r.Path, ex.Message);
            r.Finish(null, ex.Message);
        }
        catch (Exception ex)
        {
            // Left in the list, the request would throw again every frame and never finish.
            var message = $"{FileName(r.Path)}: {ex.Message}";
            Log.Error(message);
            r.Finish(null, message);
        }
    }
}
