/*
 * Builds a data asset, a template tree or a scene's root objects from one parsed JSON document,
 * reporting bad content as an AssetLoadException that names file, object and field. Each static
 * Read method makes its own reader. For templates and scenes, BuildObject walks the tree
 * recursively and AddComponent queues every component in _pending; FillPending then sets their
 * fields through FillFields. ReadData has a single object and fills it directly. The current
 * _where decides the file named in messages and the prefix of registered ids, so it is stored with
 * each queued component and put back before that component is filled.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Brelt.Engine.Assets;

/// <summary>
/// Turns one parsed asset file into objects. Objects and components are created first and their "$id"s
/// registered, then every field is read, so "$ref" may point forwards. Nothing built here is in a scene, so a
/// failure anywhere leaves only unreachable templates behind: no object is half-loaded into the game.
/// </summary>
internal sealed partial class AssetReader
{
    /// <summary>
    /// Shared by all readers, so a type's reflected fields are kept for later files. Lookups take
    /// no lock on the inner dictionaries, so a map must not be changed once FieldMap has returned
    /// it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldMaps = new();

    private readonly ResourceStore _store;
    /// <summary>
    /// Keyed by scope prefix plus id, compared by exact case: "door" and "Door" are two ids.
    /// </summary>
    private readonly Dictionary<string, EngineObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Data is a view into the parsed JSON document, so that document must stay undisposed until
    /// FillPending has run.
    /// </summary>
    private readonly List<(Component Component, JsonElement Data, string Path, Context Where)> _pending = new();

    /// <summary>The file being read and the prefix its ids take (non-empty inside a placed part).</summary>
    private Context _where;

    private string CurrentFile => _where.File;

    private AssetReader(ResourceStore store, string file)
    {
        _store = store;
        _where = new Context(file, "");
    }

    public static DataAsset ReadData(ResourceStore store, ParsedAsset parsed, ISet<string>? reads = null)
    {
        var reader = new AssetReader(store, parsed.File) { _reads = reads };
        var root = parsed.Root;
        // GetProperty throws KeyNotFoundException when the member is absent, so callers must pass
        // a root that has "$type".
        var typeName = root.GetProperty("$type");
        if (typeName.ValueKind != JsonValueKind.String)
            throw reader.Fail(parsed.Name, "$type", "expected a type name text");
        Type type;
        try
        {
            // The type must fit DataAsset, which the cast below relies on. A FormatException from
            // the lookup knows nothing of the file, so it is rethrown with the asset's name and
            // "$type".
            type = TypeRegistry.Resolve(typeName.GetString()!, typeof(DataAsset));
        }
        catch (FormatException ex)
        {
            throw reader.Fail(parsed.Name, "$type", ex.Message);
        }
        var asset = (DataAsset)NewInstance(type, reader, parsed.Name, "$type");
        asset.Name = parsed.Name;
        asset.AssetPath = parsed.Path;
        // No second pass is needed, as there is no object tree here. OnLoaded is not called by
        // this method.
        reader.FillFields(asset, root, parsed.Name, "", DataMembers);
        return asset;
    }

    public static SceneObject ReadTemplate(ResourceStore store, ParsedAsset parsed, ISet<string>? reads = null)
    {
        var reader = new AssetReader(store, parsed.File) { _reads = reads };
        reader._parts.Add(parsed.Path);
        foreach (var p in parsed.Root.EnumerateObject())
            if (p.Name != "template")
                throw reader.Fail("", p.Name, "unknown member; a template file holds only \"template\"");
        // A template root without a name is called after its file.
        var root = reader.BuildObject(parsed.Root.GetProperty("template"), null, "", "template", parsed.Name)
            ?? throw reader.Fail("", "template", "a group part cannot stand at the root of a file");
        // Runs only after the whole tree is built, when the ids of later objects are registered
        // too.
        reader.FillPending();
        return root;
    }

    public static List<SceneObject> ReadScene(ResourceStore store, ParsedAsset parsed, ISet<string>? reads = null)
    {
        var reader = new AssetReader(store, parsed.File) { _reads = reads };
        foreach (var p in parsed.Root.EnumerateObject())
            if (p.Name != "roots")
                throw reader.Fail("", p.Name, "unknown member; a scene file holds only \"roots\"");
        var roots = parsed.Root.GetProperty("roots");
        if (roots.ValueKind != JsonValueKind.Array)
            throw reader.Fail("", "roots", $"expected a list of objects, got {Kind(roots)}");
        // The array length is only a starting capacity: an entry for which BuildObject returns
        // null adds nothing in the loop below.
        var result = new List<SceneObject>(roots.GetArrayLength());
        // The reader holds the very list that is returned, so it sees the roots as they are added.
        reader._roots = result;
        // Counts entries of the file, not objects built, so "roots[2]" in a message is the third
        // entry even if an earlier one gave null.
        var i = 0;
        foreach (var r in roots.EnumerateArray())
            if (reader.BuildObject(r, null, "", $"roots[{i++}]") is { } obj)
                result.Add(obj);
        reader.FillPending();
        return result;
    }

    /// <summary>
    /// These lists name the "$" members FillFields skips in each kind of object; any other "$" name
    /// fails. A component's "$id" and "$enabled" are skipped there because AddComponent has already
    /// used them.
    /// </summary>
    private static readonly string[] DataMembers = ["$type"];
    private static readonly string[] ComponentMembers = ["$type", "$id", "$enabled"];
    private static readonly string[] RecordMembers = ["$type"];

    /// <param name="place">Where the object is written in its parent ("children[2]"), for messages.</param>
    /// <returns>The object, or null where a group part placed its members side by side.</returns>
    private SceneObject? BuildObject(JsonElement e, SceneObject? parent, string parentPath, string place, string defaultName = "Object")
    {
        // Checked before any member is looked up, because TryGetProperty throws
        // InvalidOperationException on a value that is not an object.
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(parentPath, place, $"expected an object, got {Kind(e)}");
        if (e.TryGetProperty(TemplateMember, out _))
            return BuildPlacement(e, parent, parentPath, place);
        // Looked up ahead of the member loop, since the path of every message and child depends on
        // it wherever "name" stands in the file.
        var name = e.TryGetProperty("name", out var n) ? ReadString(n, parentPath, "name") : defaultName;
        // A root named "Room" has the path "Room"; its child "Lamp" has "Room/Lamp".
        var path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        var obj = SceneObject.CreateTemplate(name);
        parent?.Transform.AdoptSilently(obj.Transform);
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    break;
                case GroupMember:
                    // The result is dropped: the read only makes a value that is not true or false
                    // fail.
                    ReadValue(v, typeof(bool), path, GroupMember);
                    break;
                case "$id":
                    Register(ReadString(v, path, "$id"), obj, path);
                    break;
                // Accepted here only to keep them out of the default case; ApplyObjectMembers
                // receives the whole element after the loop.
                case "active" or "tag" or "layer" or "position" or "rotation" or "scale":
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array)
                        throw Fail(path, "components", $"expected a list of components, got {Kind(v)}");
                    var ci = 0;
                    foreach (var c in v.EnumerateArray())
                        AddComponent(obj, c, path, $"components[{ci++}]");
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array)
                        throw Fail(path, "children", $"expected a list of objects, got {Kind(v)}");
                    var oi = 0;
                    // The result can be ignored because a child attaches itself to the parent
                    // passed in.
                    foreach (var c in v.EnumerateArray())
                        BuildObject(c, obj, path, $"children[{oi++}]");
                    break;
                default:
                    throw Fail(path, p.Name, "unknown member; an object has name, $id, active, tag, layer, position, rotation, scale, components and children");
            }
        }
        // Comes after the loop, so the components and children already exist when these members
        // are applied.
        ApplyObjectMembers(obj, e, path, OverrideObjectMembers);
        return obj;
    }

    /// <summary>A position or scale, held to the limit the transform keeps at run time.</summary>
    private Vector3 ReadPlacement(JsonElement e, string objPath, string field)
    {
        var value = (Vector3)ReadValue(e, typeof(Vector3), objPath, field)!;
        if (!Transform.IsWithinLimit(value))
            throw Fail(objPath, field, $"{value} is beyond ±{Transform.MaxCoordinate:0,0} in a coordinate");
        return value;
    }

    private void AddComponent(SceneObject obj, JsonElement e, string objPath, string place)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(objPath, place, $"expected a component object, got {Kind(e)}");
        if (!e.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fail(objPath, place, "a component needs \"$type\" naming its class");
        Type type;
        try
        {
            type = TypeRegistry.Resolve(typeName.GetString()!, typeof(Component));
        }
        catch (FormatException ex)
        {
            throw Fail(objPath, "$type", ex.Message);
        }
        // For messages only: a Light on "Room/Lamp" reads as "Room/Lamp [Light]".
        var path = $"{objPath} [{type.Name}]";
        Component component;
        try
        {
            // A constructor that throws arrives wrapped in TargetInvocationException, so the
            // message is taken from the inner exception. Exceptions outside the filter pass
            // through unchanged.
            component = obj.AddComponent(type);
        }
        catch (Exception ex) when (ex is ArgumentException or MissingMethodException or TargetInvocationException)
        {
            throw Fail(path, null, $"cannot create {type.Name}: {(ex.InnerException ?? ex).Message}");
        }
        if (e.TryGetProperty("$id", out var id))
            Register(ReadString(id, path, "$id"), component, path);
        // Without this member the component keeps the flag it was created with. On a component
        // that is not a Behaviour, even a valid true or false fails.
        if (e.TryGetProperty("$enabled", out var enabled))
        {
            var on = (bool)ReadValue(enabled, typeof(bool), path, "$enabled")!;
            if (component is Behaviour b)
                b.SetEnabledSilently(on);
            else
                throw Fail(path, "$enabled", $"{type.Name} has no enabled flag");
        }
        _pending.Add((component, e, path, _where));
    }

    private void FillPending()
    {
        var outer = _where;
        // Reading a field must not queue another component, as adding to the list during this loop
        // would throw. Entries stay in the list afterwards, so a second call would fill them all
        // again.
        foreach (var (component, data, path, where) in _pending)
        {
            _where = where;
            FillFields(component, data, path, "", ComponentMembers);
        }
        _where = outer;
    }

    private void Register(string id, EngineObject obj, string path)
    {
        if (id.Length == 0)
            throw Fail(path, "$id", "an id must not be empty");
        // The prefix lets the same id occur in two scopes; a repeat within one scope fails and the
        // first object stays registered.
        if (!_ids.TryAdd(_where.Scope + id, obj))
            throw Fail(path, "$id", $"duplicate $id {Quoted.Text(id, '\'')}");
    }

    /// <summary>Sets the fields named in <paramref name="e"/> on <paramref name="target"/>; absent fields keep their initial values.</summary>
    private void FillFields(object target, JsonElement e, string objPath, string prefix, string[] allowedMeta)
    {
        // Uses the run-time type, so fields declared by derived classes are found as well.
        var map = FieldMap(target.GetType());
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.StartsWith('$'))
            {
                if (Array.IndexOf(allowedMeta, p.Name) < 0)
                    throw Fail(objPath, Join(prefix, p.Name), $"unknown member {Quoted.Text(p.Name, '\'')} here");
                continue;
            }
            var fieldPath = Join(prefix, p.Name);
            if (!map.TryGetValue(p.Name, out var field))
                throw Fail(objPath, fieldPath, $"unknown field: {TypeRegistry.Describe(target.GetType())} has no field {Quoted.Text(p.Name, '\'')}");
            // The field's declared type decides how the JSON is read. Values are set in file
            // order, so if a name occurs twice the later one stays.
            var value = ReadValue(p.Value, field.FieldType, objPath, fieldPath);
            try
            {
                field.SetValue(target, value);
            }
            catch (ArgumentException)
            {
                // A kind of value the reader builds otherwise than the field holds: the file's field, not a crash.
                throw Fail(objPath, fieldPath, $"{(value is null ? "null" : $"a {TypeRegistry.Describe(value.GetType())}")} read here does not fit the field's {TypeRegistry.Describe(field.FieldType)}");
            }
        }
    }

    /// <summary>
    /// "speed" under the prefix "stats" gives "stats.speed"; with an empty prefix it stays "speed".
    /// </summary>
    private static string Join(string prefix, string name) => prefix.Length == 0 ? name : $"{prefix}.{name}";

    /// <summary>Data fields by name, the most derived first; runtime-only ([NonSerialized]) fields and delegates are not data.</summary>
    private static Dictionary<string, FieldInfo> FieldMap(Type type) => FieldMaps.GetOrAdd(type, static t =>
    {
        // TryAdd keeps the first field of a name, so the order PlanFor gives decides which one
        // wins. In the second round "<Speed>k__BackingField" is cut between the brackets to
        // "Speed", and a real field already called that keeps the name.
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in FieldCopier.PlanFor(t))
            map.TryAdd(f.Name, f);
        // An auto-property with a private setter stores its value in a backing field: data names it by the property.
        foreach (var f in FieldCopier.PlanFor(t))
            if (f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                map.TryAdd(f.Name[1..f.Name.IndexOf('>')], f);
        // The path comes from the loader, not from data. The backing field was entered under both
        // its raw and its property name, so both go, and a file that names either gets the unknown
        // field failure.
        if (typeof(DataAsset).IsAssignableFrom(t))
        {
            map.Remove("<AssetPath>k__BackingField");
            map.Remove("AssetPath");
        }
        return map;
    });

    private static object NewInstance(Type type, AssetReader reader, string objPath, string field)
    {
        try
        {
            // Only an exception thrown inside the constructor is turned into a load failure, with
            // the inner message where there is one.
            return FieldCopier.NewInstance(type);
        }
        catch (TargetInvocationException ex)
        {
            throw reader.Fail(objPath, field, $"cannot create {type.Name}: {ex.InnerException?.Message ?? ex.Message}");
        }
    }

    /// <summary>
    /// Takes the file from _where at the moment of the call, so _where must already match the
    /// element being read.
    /// </summary>
    private AssetLoadException Fail(string objPath, string? field, string problem) => new(CurrentFile, objPath, field, problem);

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
