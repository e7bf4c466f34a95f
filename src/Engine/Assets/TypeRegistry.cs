#pragma warning disable SYSLIB0050
using System.Reflection;

namespace Brelt.Engine.Assets;

/// <summary>
/// Resolves the type names that asset files give with "$type". Only types of our own assemblies (names that start
/// with "Brelt.") can be named, and only those meant for data: data assets, components, and classes or structs
/// marked [Serializable]. Anything else is refused, so a file can never make the loader build an arbitrary type.
/// </summary>
internal static class TypeRegistry
{
    private const string OwnPrefix = "Brelt.";
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static int _assemblyCount;

    public static bool IsOwnAssembly(Assembly assembly) =>
        assembly.GetName().Name is { } n && n.StartsWith(OwnPrefix, StringComparison.Ordinal);

    /// <summary>Types that may be named and built from data.</summary>
    public static bool IsDataType(Type t)
    {
        if (!IsOwnAssembly(t.Assembly) || t.ContainsGenericParameters || t.IsAbstract || t.IsInterface)
            return false;
        if (typeof(EngineObject).IsAssignableFrom(t))
            return typeof(DataAsset).IsAssignableFrom(t) || (typeof(Component).IsAssignableFrom(t) && t != typeof(Transform));
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef)
            return false;
        return (t.Attributes & TypeAttributes.Serializable) != 0 || t.IsEnum;
    }

    /// <summary>
    /// The data type called <paramref name="name"/> (full name, or a simple name that is unique among our types)
    /// that is assignable to <paramref name="required"/>. Throws <see cref="FormatException"/> with the reason.
    /// </summary>
    public static Type Resolve(string name, Type required)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new FormatException("\"$type\" is empty");
        var candidates = Lookup(name);
        if (candidates.Count == 0)
        {
            if (ExistsOutside(name))
                throw new FormatException($"type {Quoted.Text(name, '\'')} is not allowed: only assets, components and records of the game and engine can be named");
            throw new FormatException($"unknown type {Quoted.Text(name, '\'')}");
        }
        if (candidates.Count > 1)
            throw new FormatException($"type name {Quoted.Text(name, '\'')} is ambiguous: {string.Join(", ", candidates.Select(static c => c.FullName))}; use the full name");
        var type = candidates[0];
        if (!IsDataType(type))
            throw new FormatException($"type '{type.FullName}' is not allowed: it is not an asset, a component or a [Serializable] record");
        if (!required.IsAssignableFrom(type))
            throw new FormatException($"type '{type.FullName}' is not a {Describe(required)}");
        return type;
    }

    public static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;

    /// <summary>
    /// Builds the index of type names on a thread of its own, so that the first asset read finds it made. Once an
    /// index exists nothing is started: a later run in the same process (the tests run many) would otherwise leave
    /// a rebuild going on beside the next run's frames, and the lookup on the main thread rebuilds it if need be.
    /// </summary>
    public static void IndexAhead()
    {
        if (Volatile.Read(ref _byName) is not null)
            return;
        Task.Factory.StartNew(static () =>
        {
            try
            {
                Map();
            }
            catch (Exception)
            {
                // The first lookup builds it again and meets the same problem where it can be reported.
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static List<Type> Lookup(string name)
    {
        var map = Map();
        return map.TryGetValue(name, out var list) ? list : [];
    }

    private static bool ExistsOutside(string name)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (IsOwnAssembly(a) || a.IsDynamic)
                continue;
            try
            {
                if (a.GetType(name, throwOnError: false) is not null)
                    return true;
            }
            catch (Exception)
            {
                // A type that cannot be looked up cannot be built either.
            }
        }
        return false;
    }

    private static Dictionary<string, List<Type>> Map()
    {
        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (_byName is not null && assemblies.Length == _assemblyCount)
                return _byName;
            LoadOwnAssembliesBesideBinaries();
            assemblies = AppDomain.CurrentDomain.GetAssemblies();
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var a in assemblies)
            {
                if (!IsOwnAssembly(a) || a.IsDynamic)
                    continue;
                foreach (var t in SafeTypes(a))
                {
                    if (t.FullName is null || t.IsNested && !t.IsNestedPublic && !t.IsNestedAssembly)
                        continue;
                    Add(map, t.FullName.Replace('+', '.'), t);
                    if (t.FullName.Contains('+'))
                        Add(map, t.FullName, t);
                    Add(map, t.Name, t);
                }
            }
            _byName = map;
            _assemblyCount = assemblies.Length;
            return map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = new List<Type>(1);
        if (!list.Contains(t))
            list.Add(t);
    }

    private static Type[] SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(static t => t is not null).ToArray()!;
        }
    }

    // The game's assembly may not be loaded yet when the first asset is read; our own binaries sit beside the engine.
    private static bool _scanned;

    private static void LoadOwnAssembliesBesideBinaries()
    {
        if (_scanned)
            return;
        _scanned = true;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(static a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        string[] files;
        try
        {
            files = Directory.GetFiles(AppContext.BaseDirectory, OwnPrefix + "*.dll");
        }
        catch (IOException)
        {
            return;
        }
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(name))
                continue;
            try
            {
                Assembly.Load(new AssemblyName(name));
            }
            catch (Exception ex) when (ex is IOException or BadImageFormatException)
            {
                // Not loadable as one of ours: its types simply cannot be named.
            }
        }
    }
}
