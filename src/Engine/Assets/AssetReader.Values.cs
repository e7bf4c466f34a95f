using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brelt.Engine.Animation;
using Brelt.Engine.Events;
using Brelt.Engine.Json;

namespace Brelt.Engine.Assets;

internal sealed partial class AssetReader
{
    /// <summary>Reads one value of the declared type <paramref name="type"/>.</summary>
    private object? ReadValue(JsonElement e, Type type, string objPath, string field)
    {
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
            if (type.IsValueType && u is null)
                throw Fail(objPath, field, $"null is not a {TypeRegistry.Describe(type)}");
            return null;
        }
        type = u ?? type;
        if (ValueCodecs.For(type) is { } codec)
            return codec.TryRead(e, ReadPolicy.Strict, out var value, out var error) ? value : throw Failed(error, objPath, field);
        if (type.IsEnum)
            return ReadEnum(e, type, objPath, field);
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(e, type, objPath, field);
        if (type == typeof(Curve))
            return ReadCurve(e, objPath, field);
        if (type == typeof(CurveKey))
            return ReadKey(e, objPath, field);
        if (type == typeof(Physics.LayerMask))
            return ReadLayerMask(e, objPath, field);
        if (typeof(CallbackListBase).IsAssignableFrom(type))
            return ReadCallbacks(e, type, objPath, field);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = ReadList(e, element, objPath, field);
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var items = ReadList(e, element, objPath, field);
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items)
                list.Add(item);
            return list;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw Expected("{\"$ref\": id} or {\"$asset\": path}", e, objPath, field);
        if (typeof(Delegate).IsAssignableFrom(type))
            throw Fail(objPath, field, $"{TypeRegistry.Describe(type)} is code, not data; it cannot be set from a file");
        return ReadRecord(e, type, objPath, field);
    }

    private AssetLoadException Expected(string what, JsonElement e, string objPath, string field) =>
        Fail(objPath, field, $"expected {what}, got {Kind(e)}");

    private object ReadEnum(JsonElement e, Type type, string objPath, string field)
    {
        if (e.ValueKind == JsonValueKind.String && JsonValues.TryParseEnum(type, e.GetString()!, ignoreCase: false, out var value))
            return value;
        throw Fail(objPath, field, $"expected a name of {type.Name} ({string.Join(", ", Enum.GetNames(type))}), got {Describe(e)}");
    }

    private static string Describe(JsonElement e) => e.ValueKind == JsonValueKind.String ? Quoted.Text(e.GetString(), '\'') : Kind(e);

    private object ReadNumber(JsonElement e, Type type, string objPath, string field) =>
        ValueCodecs.TryReadNumber(e, ReadPolicy.Strict, type, "", out var value, out var error) ? value! : throw Failed(error, objPath, field);

    private float[] ReadFloats(JsonElement e, int min, int max, string names, string objPath, string field) =>
        ValueCodecs.TryReadFloats(e, ReadPolicy.Strict, min, max, names, out var result, out var error) ? result : throw Failed(error, objPath, field);

    private AssetLoadException Failed(CodecError error, string objPath, string field) => error.Message is { } message
        ? Fail(objPath, field + error.Member, message)
        : Expected(error.Expected!, error.Got, objPath, field + error.Member);

    private Curve ReadCurve(JsonElement e, string objPath, string field)
    {
        var keysElement = e;
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
                if (p.Name != "keys")
                    throw Fail(objPath, $"{field}.{p.Name}", "unknown member; a curve has \"keys\"");
            if (!e.TryGetProperty("keys", out keysElement))
                throw Fail(objPath, field, "a curve needs \"keys\"");
            field = $"{field}.keys";
        }
        if (keysElement.ValueKind != JsonValueKind.Array)
            throw Expected("a list of curve keys", keysElement, objPath, field);
        var keys = new CurveKey[keysElement.GetArrayLength()];
        var i = 0;
        foreach (var k in keysElement.EnumerateArray())
        {
            keys[i] = ReadKey(k, objPath, $"{field}[{i}]");
            i++;
        }
        return new Curve(keys);
    }

    private CurveKey ReadKey(JsonElement e, string objPath, string field)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            if (n != 2 && n != 4)
                throw Fail(objPath, field, $"a key is [time, value] or [time, value, inTangent, outTangent], got {n} numbers");
            var f = ReadFloats(e, n, n, "abcd", objPath, field);
            return new CurveKey(f[0], f[1], n == 4 ? f[2] : 0f, n == 4 ? f[3] : 0f);
        }
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected("a curve key", e, objPath, field);
        var key = new CurveKey();
        bool hasTime = false, hasValue = false;
        foreach (var p in e.EnumerateObject())
        {
            var v = (float)ReadNumber(p.Value, typeof(float), objPath, $"{field}.{p.Name}");
            switch (p.Name)
            {
                case "time": key.Time = v; hasTime = true; break;
                case "value": key.Value = v; hasValue = true; break;
                case "inTangent": key.InTangent = v; break;
                case "outTangent": key.OutTangent = v; break;
                default: throw Fail(objPath, $"{field}.{p.Name}", "unknown member; a key has time, value, inTangent, outTangent");
            }
        }
        if (!hasTime || !hasValue)
            throw Fail(objPath, field, "a key needs both time and value");
        return key;
    }

    private List<object?> ReadList(JsonElement e, Type element, string objPath, string field)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Expected("a list", e, objPath, field);
        var items = new List<object?>(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
            items.Add(ReadValue(item, element, objPath, $"{field}[{i++}]"));
        return items;
    }

    private object ReadRecord(JsonElement e, Type declared, string objPath, string field)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected($"an object ({TypeRegistry.Describe(declared)})", e, objPath, field);
        var type = declared;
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
            var at = $"{field}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw Expected("a callback object", item, objPath, at);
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
            var target = ReadValue(targetEl.Value, typeof(EngineObject), objPath, $"{at}.target") as EngineObject
                ?? throw Fail(objPath, $"{at}.target", "a callback needs a target");
            CallbackEntry entry;
            if (argEl is { } a)
                entry = new CallbackEntry(target, method, ReadArgument(a, target, method, objPath, $"{at}.arg"));
            else
                entry = new CallbackEntry(target, method);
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
        AssetLoadException? first = null;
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
                _store.ReportSkipped(path, ex.Message);
                return null;
            }
            throw Fail(objPath, field, $"asset {Quoted.Text(path, '\'')} cannot be loaded: {ex.Message}");
        }
        catch (ArgumentException ex)
        {
            throw Fail(objPath, field, ex.Message);
        }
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
        if (type.IsInstanceOfType(obj))
            return obj;
        if (obj is SceneObject so && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
            return so.GetComponent(type) ?? throw Fail(objPath, field, $"{what} has no {TypeRegistry.Describe(type)} on its root object");
        if (obj is Component c && type == typeof(SceneObject))
            return c.SceneObject;
        if (obj is Component c2 && type == typeof(Transform))
            return c2.Transform;
        throw Fail(objPath, field, $"{what} is a {obj.GetType().Name}, not a {TypeRegistry.Describe(type)}");
    }

    private string ReadString(JsonElement e, string objPath, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected("a text", e, objPath, field);

    /// <summary>A layer mask: the list of its layer numbers, e.g. [8], or the mask bits as one number.</summary>
    private Physics.LayerMask ReadLayerMask(JsonElement e, string objPath, string field)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var bits))
            return new Physics.LayerMask(bits);
        if (e.ValueKind != JsonValueKind.Array)
            throw Fail(objPath, field, $"expected a list of layer numbers (0 to 31) or the mask bits, got {Kind(e)}");
        var mask = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var layer) || (uint)layer > 31)
                throw Fail(objPath, field, "a layer is a number from 0 to 31");
            mask |= 1 << layer;
        }
        return new Physics.LayerMask(mask);
    }
}
