/*
 * Turns JSON values into field values of a declared type. ReadValue is the centre: it settles
 * references and null first, then asks for a codec, and leaves callback lists and records to their
 * own methods, which call back into it for the values they hold. Codecs reach it for nested values
 * through IValueReader. References are looked up in _where's scope or loaded from the store, then
 * fitted to the declared type. Ids must be registered and _where must be that of the value's file
 * before a value is read.
 */
using System.Text.Json;
using Brelt.Engine.Events;
using Brelt.Engine.Json;

namespace Brelt.Engine.Assets;

internal sealed partial class AssetReader : IValueReader
{
    /// <summary>Reads one value of the declared type <paramref name="type"/>.</summary>
    private object? ReadValue(JsonElement e, Type type, string objPath, string field)
    {
        // References come before everything else because they are written the same way for any
        // declared type. An object with both "$ref" and "$asset" takes the first branch and is
        // refused there for its extra member.
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("$ref", out var id))
                return ResolveRef(e, id, type, objPath, field);
            if (e.TryGetProperty("$asset", out var path))
                return ResolveAsset(e, path, type, objPath, field);
        }
        var u = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // An int refuses null, while an int? or a class takes it.
            if (type.IsValueType && u is null)
                throw Fail(objPath, field, $"null is not a {TypeRegistry.Describe(type)}");
            return null;
        }
        // From here an int? is read as an int; boxing makes the two the same for the caller.
        type = u ?? type;
        if (ValueCodecs.For(type, ReadPolicy.Strict) is { } codec)
            return codec.TryRead(e, new ValueReading(ReadPolicy.Strict, this, objPath, field), out var value, out var error) ? value : throw Failed(error, objPath, field);
        // What is left binds into this file: callbacks to its objects and their overloads, records through the type registry.
        if (typeof(CallbackListBase).IsAssignableFrom(type))
            return ReadCallbacks(e, type, objPath, field);
        // Must stand before the record case, so that an engine object written out in place gets a
        // message showing the two reference forms.
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw Expected("{\"$ref\": id} or {\"$asset\": path}", e, objPath, field);
        if (typeof(Delegate).IsAssignableFrom(type))
            throw Fail(objPath, field, $"{TypeRegistry.Describe(type)} is code, not data; it cannot be set from a file");
        return ReadRecord(e, type, objPath, field);
    }

    /// <summary>
    /// The scope and path handed through a codec become the object path and field of messages;
    /// depth plays no part here.
    /// </summary>
    object? IValueReader.ReadValue(JsonElement e, Type type, string scope, string path, int depth) => ReadValue(e, type, scope, path);

    private AssetLoadException Expected(string what, JsonElement e, string objPath, string field) =>
        Fail(objPath, field, $"expected {what}, got {Kind(e)}");

    /// <summary>
    /// A codec reports either a whole message or what it expected and got. Member is appended
    /// without a separator, so it has to bring its own dot or bracket.
    /// </summary>
    private AssetLoadException Failed(CodecError error, string objPath, string field) => error.Message is { } message
        ? Fail(objPath, field + error.Member, message)
        : Expected(error.Expected!, error.Got, objPath, field + error.Member);

    private object ReadRecord(JsonElement e, Type declared, string objPath, string field)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected($"an object ({TypeRegistry.Describe(declared)})", e, objPath, field);
        var type = declared;
        // The declared type is passed along so the registry can judge the named class against it.
        if (e.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
                throw Fail(objPath, $"{field}.$type", "expected a type name text");
            try
            {
                type = TypeRegistry.Resolve(typeName.GetString()!, declared);
            }
            catch (FormatException ex)
            {
                throw Fail(objPath, $"{field}.$type", ex.Message);
            }
        }
        else if (declared.IsAbstract || declared.IsInterface || declared == typeof(object))
        {
            throw Fail(objPath, field, $"{TypeRegistry.Describe(declared)} needs \"$type\" to choose its class");
        }
        // Checked on the chosen class, not just the declared one, so "$type" cannot bring in a
        // class that data may not create.
        if (!TypeRegistry.IsDataType(type) || typeof(EngineObject).IsAssignableFrom(type))
            throw Fail(objPath, field, $"fields of type {TypeRegistry.Describe(type)} cannot be read from data");
        var record = NewInstance(type, this, objPath, field);
        FillFields(record, e, objPath, field, RecordMembers);
        return record;
    }

    private CallbackListBase ReadCallbacks(JsonElement e, Type listType, string objPath, string field)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Expected("a list of {\"target\", \"method\", \"arg\"} callbacks", e, objPath, field);
        if (listType.IsAbstract)
            throw Fail(objPath, field, $"{TypeRegistry.Describe(listType)} is abstract");
        var list = (CallbackListBase)NewInstance(listType, this, objPath, field);
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Gives paths such as _onHit[0].method in messages.
            var at = $"{field}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw Expected("a callback object", item, objPath, at);
            // A nullable element tells a missing "arg" from one written as null: the first makes
            // an entry without an argument, the second an entry whose argument is null. A member
            // written twice keeps its last value.
            JsonElement? targetEl = null, argEl = null;
            string? method = null;
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "target": targetEl = p.Value; break;
                    case "method": method = ReadString(p.Value, objPath, $"{at}.method"); break;
                    case "arg": argEl = p.Value; break;
                    default: throw Fail(objPath, $"{at}.{p.Name}", "unknown member; a callback has target, method and arg");
                }
            }
            if (targetEl is null)
                throw Fail(objPath, at, "a callback needs a \"target\"");
            if (method is null)
                throw Fail(objPath, at, "a callback needs a \"method\"");
            // Read after the whole entry has been gone through, because the argument's type
            // depends on the target's class and members may come in any order. Asking for
            // EngineObject accepts a scene object, a component or an asset.
            var target = ReadValue(targetEl.Value, typeof(EngineObject), objPath, $"{at}.target") as EngineObject
                ?? throw Fail(objPath, $"{at}.target", "a callback needs a target");
            CallbackEntry entry;
            if (argEl is { } a)
                entry = new CallbackEntry(target, method, ReadArgument(a, target, method, objPath, $"{at}.arg"));
            else
                entry = new CallbackEntry(target, method);
            // A method that does not fit the target shows up on adding the entry; the error is
            // rethrown with the entry's place in the file.
            try
            {
                list.AddPersistent(entry);
            }
            catch (CallbackBindException ex)
            {
                throw Fail(objPath, at, ex.Message);
            }
        }
        return list;
    }

    /// <summary>Reads a stored argument as the parameter type of the first one-parameter overload it fits.</summary>
    private object? ReadArgument(JsonElement e, EngineObject target, string method, string objPath, string field)
    {
        // Only the first failure is kept, to be reported if no overload fits; later ones are
        // dropped.
        AssetLoadException? first = null;
        // The order of the types decides. With a text overload before an int one, a 3 that fails
        // as a text is then read as an int.
        foreach (var type in Events.CallbackBinder.FixedArgTypes(target.GetType(), method))
        {
            try
            {
                return ReadValue(e, type, objPath, field);
            }
            catch (AssetLoadException ex)
            {
                first ??= ex;
            }
        }
        if (first is not null)
            throw first;
        // No overload takes one argument: binding names the reason (missing, not public, no such overload).
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.GetDouble(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };
    }

    private object? ResolveRef(JsonElement e, JsonElement id, Type type, string objPath, string field)
    {
        OnlyMember(e, "$ref", objPath, field);
        var key = id.ValueKind == JsonValueKind.String ? id.GetString()! : throw Expected("an id text", id, objPath, $"{field}.$ref");
        // In scope "arm/", a "$ref" to "wrist" looks for "arm/wrist", so a part finds its own
        // objects wherever it is placed. The message shows the key as the file writes it, without
        // the prefix.
        if (!_ids.TryGetValue(_where.Scope + key, out var obj))
            throw Fail(objPath, field, $"no object or component in this file has $id {Quoted.Text(key, '\'')}");
        return Fit(obj, type, Quoted.Text(key, '\''), objPath, field);
    }

    private object? ResolveAsset(JsonElement e, JsonElement pathEl, Type type, string objPath, string field)
    {
        OnlyMember(e, "$asset", objPath, field);
        var path = pathEl.ValueKind == JsonValueKind.String ? pathEl.GetString()! : throw Expected("an asset path text", pathEl, objPath, $"{field}.$asset");
        EngineObject? asset;
        try
        {
            asset = _store.LoadForReference(path);
        }
        catch (AssetLoadException ex)
        {
            // A reference back into an asset still being built is this file's own fault, not a broken asset to do
            // without. (Asked here, not in a filter: the failed asset's own build has let go of its path by now.)
            if (type.IsDefined(typeof(SkippedWhenBrokenAttribute), inherit: true) && !_store.IsBeingBuilt(path))
            {
                // The field becomes null and the load goes on; the report is the only trace of the
                // broken asset. The attribute is looked for on the declared type, not on the
                // asset.
                _store.ReportSkipped(path, ex.Message);
                return null;
            }
            throw Fail(objPath, field, $"asset {Quoted.Text(path, '\'')} cannot be loaded: {ex.Message}");
        }
        catch (ArgumentException ex)
        {
            throw Fail(objPath, field, ex.Message);
        }
        // A missing asset fails even for a type that may be skipped when broken, as that exception
        // applies to assets that throw while loading.
        if (asset is null)
            throw Fail(objPath, field, $"missing asset {Quoted.Text(path, '\'')}");
        _store.AddDependencies(_reads, path);
        return Fit(asset, type, $"asset {Quoted.Text(path, '\'')}", objPath, field);
    }

    private void OnlyMember(JsonElement e, string member, string objPath, string field)
    {
        foreach (var p in e.EnumerateObject())
            if (p.Name != member)
                throw Fail(objPath, $"{field}.{p.Name}", $"a {member} reference has no other members");
    }

    /// <summary>
    /// The referenced object as the declared type: itself, or for a scene object (a template's root included) its
    /// component of that type, or for a component its object or transform.
    /// </summary>
    private object Fit(EngineObject obj, Type type, string what, string objPath, string field)
    {
        // The object itself wins if it fits. An interface is otherwise sought among a scene
        // object's components.
        if (type.IsInstanceOfType(obj))
            return obj;
        if (obj is SceneObject so && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
            return so.GetComponent(type) ?? throw Fail(objPath, field, $"{what} has no {TypeRegistry.Describe(type)} on its root object");
        if (obj is Component c && type == typeof(SceneObject))
            return c.SceneObject;
        // A component leads only to its object or transform, never to a neighbour: a reference to
        // a Rigidbody in a field of another component type fails below.
        if (obj is Component c2 && type == typeof(Transform))
            return c2.Transform;
        throw Fail(objPath, field, $"{what} is a {obj.GetType().Name}, not a {TypeRegistry.Describe(type)}");
    }

    /// <summary>
    /// Unlike ReadValue for a text field, this refuses null; an empty text passes, so callers that
    /// need more must check for it.
    /// </summary>
    private string ReadString(JsonElement e, string objPath, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected("a text", e, objPath, field);
}
