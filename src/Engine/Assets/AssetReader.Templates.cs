/*
 * Turns one placement element into scene objects. BuildPlacement checks the element, takes the
 * part from the store and builds its body with _where switched to the part's file and id scope; it
 * then switches back and applies the root members, overrides and added children as content of the
 * placing file. ApplyOverride follows an override's key to an object or component, and PlaceAfter
 * puts new siblings behind an object. An override's component fields are not set here but queued
 * in _pending with the context to read them in. Nested placements share _parts and _where, so
 * entering and leaving a part must stay balanced.
 */
using System.Numerics;
using System.Text.Json;

namespace Brelt.Engine.Assets;

/// <summary>
/// Placements of shared parts: {"$template": path, ...} builds the part's whole tree where it stands, then applies
/// the placement's root members, its "overrides" by path and its added "children". Inside the part, ids and "$ref"s
/// are the part's own (kept apart under a prefix); overrides and added children are read in the placing file, where
/// the part's ids are "&lt;placement $id&gt;/&lt;inner id&gt;".
/// </summary>
internal sealed partial class AssetReader
{
    private const string TemplateMember = "$template";

    /// <summary>
    /// What reading depends on besides the element itself. Scope is the prefix put before an id
    /// when a "$ref" is looked up, so File and Scope must change together whenever reading enters
    /// or leaves a part.
    /// </summary>
    private readonly record struct Context(string File, string Scope);

    /// <summary>The parts being expanded, outermost first, to name a cycle.</summary>
    private readonly List<string> _parts = new();

    /// <summary>Store paths this build read besides its own file (parts, referenced assets).</summary>
    private ISet<string>? _reads;

    /// <summary>
    /// Numbers the placements that have no "$id", so two of them placing the same part in one file
    /// get different scopes and their inner ids do not collide.
    /// </summary>
    private int _anonymous;

    /// <summary>
    /// The members a non-group placement may set on the part's root. "name" is listed so that it
    /// passes the member check, but ApplyObjectMembers has no case for it; BuildPlacement sets the
    /// name itself.
    /// </summary>
    private static readonly string[] RootMembers = ["name", "position", "rotation", "scale", "active", "tag", "layer"];

    /// <summary>Where a group part placed among a scene's roots puts its members; null outside a scene.</summary>
    private List<SceneObject>? _roots;

    /// <summary>A part whose root is marked "$group": true stands for its children, placed side by side where it is placed.</summary>
    private static bool IsGroup(JsonElement body) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty(GroupMember, out var g) && g.ValueKind == JsonValueKind.True;

    private const string GroupMember = "$group";

    /// <returns>The placed root, or null for a group part (its members are already in place).</returns>
    private SceneObject? BuildPlacement(JsonElement e, SceneObject? parent, string parentPath, string place)
    {
        // Errors are placed by position in the file (such as children[2]) until the root exists
        // and its name can be used instead.
        var at = parentPath.Length == 0 ? place : $"{parentPath}/{place}";
        var partPath = ReadString(e.GetProperty(TemplateMember), at, TemplateMember);
        string p;
        try
        {
            // The normalized path is the one key for the cycle test, the store lookup and the set
            // of read paths, so all three must use p and not the text as written.
            p = ResourceStore.Normalize(partPath);
        }
        catch (ArgumentException ex)
        {
            throw Fail(at, TemplateMember, ex.Message);
        }
        // A misspelled member stops the load here, before the part is read; otherwise it would be
        // ignored without a word.
        foreach (var m in e.EnumerateObject())
            if (m.Name is not (TemplateMember or "$id" or "overrides" or "children") && Array.IndexOf(RootMembers, m.Name) < 0)
                throw Fail(at, m.Name, "unknown member; a placement has $template, $id, name, position, rotation, scale, active, tag, layer, overrides and children");
        // Must come before the part is built, or a cycle would recurse without end. With A, B and
        // C open and C placing B, the index is 1 and the message reads "B -> C -> B", leaving out
        // A, which only leads into the cycle.
        var cycleAt = _parts.IndexOf(p);
        if (cycleAt >= 0)
            throw Fail(at, TemplateMember, $"parts place each other in a cycle: {string.Join(" -> ", _parts.Skip(cycleAt).Append(p))}");
#pragma warning disable CA2000 // The store keeps parsed parts for later placements and disposes them when it forgets them.
        var part = _store.ReadPart(p);
#pragma warning restore CA2000
        if (part is null)
            throw Fail(at, TemplateMember, $"missing part {Quoted.Text(p, '\'')}");
        if (part.Kind != AssetKind.Template)
            throw Fail(at, TemplateMember, $"{part.File} is a {part.Kind}, not a part (\"template\")");
        // Recorded only when the caller gave a set to collect into.
        _reads?.Add(p);

        // Kept to return to: the overrides, the added children and the placement's own id belong
        // to the placing file, not to the part.
        var outer = _where;
        var id = e.TryGetProperty("$id", out var idEl) ? ReadString(idEl, at, "$id") : null;
        // An empty id would add only "/" to the scope, the same for each such placement, so their
        // inner ids would share one prefix.
        if (id is { Length: 0 })
            throw Fail(at, "$id", "an id must not be empty");
        var body = part.Root.GetProperty("template");
        var group = IsGroup(body);
        // A group has no root object that could take a name, a position or children, so these
        // members are refused rather than dropped.
        if (group)
            foreach (var m in e.EnumerateObject())
                if (m.Name is not (TemplateMember or "$id" or "overrides"))
                    throw Fail(at, m.Name, $"part {Quoted.Text(p, '\'')} is a group of objects placed side by side; its placement has only $template, $id and overrides");
        // A part placed without an id keeps its ids out of reach under a prefix no written id can take.
        var scope = outer.Scope + (id ?? $"\u0001{_anonymous++}") + "/";
        // From here to the finally block, ids and files are the part's. In an outer scope "arm/",
        // a placement with id "hand" gives "arm/hand/", so the part's "wrist" is known as
        // "arm/hand/wrist"; the file that holds the outer placement reaches it by that whole path.
        _where = new Context(part.File, scope);
        _parts.Add(p);
        SceneObject? root = null;
        // The objects that stand at the part's top level: the one root, or for a group its members
        // in order. A group's overrides look up the first name of their path in this list.
        var members = new List<SceneObject>();
        try
        {
            if (!group)
            {
                // The parent path is empty because messages from inside the part count from the
                // part's own root, in the part's file.
                root = BuildObject(body, parent, "", "template", part.Name)!;
                members.Add(root);
            }
            else if (body.TryGetProperty("children", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var c in list.EnumerateArray())
                {
                    // A nested group returns null instead of its objects, so the number of
                    // siblings before the build is what tells later which ones it added.
                    var before = parent is null ? _roots?.Count ?? 0 : parent.Transform.ChildCount;
                    var built = BuildObject(c, parent, "", $"children[{i++}]");
                    if (built is not null)
                    {
                        members.Add(built);
                        // An object without a parent is held by nothing but the scene's root list,
                        // so it has to be added here. Inside a part that is not placed in a scene
                        // there is no such list, and the load fails.
                        if (parent is null)
                            (_roots ?? throw Fail(at, TemplateMember, "a group part cannot stand at the root of a part")).Add(built);
                    }
                    else
                    {
                        // A nested group put its own members in place already.
                        var after = parent is null ? _roots!.Count : parent.Transform.ChildCount;
                        // With 4 siblings before and 7 after, numbers 4, 5 and 6 are the nested
                        // group's. They join this group's members, so an override can name them
                        // without knowing about the nesting.
                        for (var k = before; k < after; k++)
                            members.Add(parent is null ? _roots![k] : parent.Transform.GetChild(k).SceneObject);
                    }
                }
            }
        }
        finally
        {
            // Runs when the build throws as well, so no part stays on the cycle list and no later
            // value is read in the wrong scope.
            _parts.RemoveAt(_parts.Count - 1);
            _where = outer;
        }
        if (root is null)
        {
            // A group adds no level of its own to the paths in messages; its objects count from
            // the parent.
            var groupPath = parentPath;
            if (e.TryGetProperty("overrides", out var groupOverrides))
            {
                if (groupOverrides.ValueKind != JsonValueKind.Object)
                    throw Fail(at, "overrides", $"expected an object of paths, got {Kind(groupOverrides)}");
                // Overrides run in file order against the tree as it then stands: once one has
                // renamed "Arm" to "Limb", a later key must say "Limb".
                foreach (var o in groupOverrides.EnumerateObject())
                    ApplyOverride(null, members, p, o.Name, o.Value, groupPath);
            }
            return null;
        }

        // The name is set first because the path built from it is used in the messages of all that
        // follows.
        if (e.TryGetProperty("name", out var n))
            root.Name = ReadString(n, at, "name");
        var path = parentPath.Length == 0 ? root.Name : $"{parentPath}/{root.Name}";
        ApplyObjectMembers(root, e, path, RootMembers);
        // Registered after the return to the outer context, so the id belongs to the placing file.
        if (id is not null)
            Register(id, root, path);
        // Comes before the placement's added children are built, so an override's path cannot land
        // on one of those.
        if (e.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object)
                throw Fail(path, "overrides", $"expected an object of paths, got {Kind(overrides)}");
            foreach (var o in overrides.EnumerateObject())
                ApplyOverride(root, members, p, o.Name, o.Value, path);
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Fail(path, "children", $"expected a list of objects, got {Kind(children)}");
            var i = 0;
            // The result is not needed: a plain object is attached to root by the build, and a
            // nested group returns null with its members in place.
            foreach (var c in children.EnumerateArray())
                BuildObject(c, root, path, $"children[{i++}]");
        }
        return root;
    }

    /// <summary>
    /// Like RootMembers without "name", which an object override also accepts but which
    /// ApplyOverride sets separately.
    /// </summary>
    private static readonly string[] OverrideObjectMembers = ["position", "rotation", "scale", "active", "tag", "layer"];

    /// <summary>Applies one override ("Forearm/Hand [Rigidbody#2]") of the part <paramref name="part"/> placed as <paramref name="root"/>.</summary>
    private void ApplyOverride(SceneObject? root, List<SceneObject> members, string part, string key, JsonElement value, string placementPath)
    {
        AssetLoadException NoSuch(string what) =>
            Fail(placementPath, null, $"override {Quoted.Text(key, '\'')} of part {Quoted.Text(part, '\'')}: {what}");

        var objectPart = key;
        string? componentPart = null;
        // For "Forearm/Hand [Rigidbody#2]" the bracket is at 13, which gives the component
        // "Rigidbody#2" and, with the space trimmed, the object path "Forearm/Hand". The key
        // "[Rigidbody]" leaves the path empty and means the placed root.
        var bracket = key.IndexOf('[');
        if (bracket >= 0)
        {
            if (!key.EndsWith(']'))
                throw NoSuch("a component is written \"Object/Path [Type]\" or \"[Type#2]\"");
            componentPart = key[(bracket + 1)..^1];
            objectPart = key[..bracket].TrimEnd();
        }
        // The path starts below the root, whose own name is not part of it. For a group, root is
        // null and the first name is sought among the members instead.
        var target = root;
        if (objectPart.Length > 0)
        {
            foreach (var name in objectPart.Split('/'))
            {
                var next = target is null ? Named(members, name) : FindChild(target, name);
                if (next is null)
                    throw NoSuch(target is null ? $"no object {Quoted.Text(name, '\'')} in the group" : $"no object {Quoted.Text(name, '\'')} under {Quoted.Text(target.Name, '\'')}");
                target = next;
            }
        }
        if (target is null)
            throw NoSuch("a group part has no root of its own: the path starts with one of its objects");
        if (value.ValueKind != JsonValueKind.Object)
            throw NoSuch($"expected an object of values, got {Kind(value)}");
        // Uses the names as the key writes them, so a message still matches the file if this
        // override renames the object.
        var path = objectPart.Length == 0 ? placementPath : placementPath.Length == 0 ? objectPart : $"{placementPath}/{objectPart}";
        if (componentPart is null)
        {
            foreach (var m in value.EnumerateObject())
                if (Array.IndexOf(OverrideObjectMembers, m.Name) < 0 && m.Name is not ("name" or "components" or "children" or "after"))
                    throw NoSuch($"an object override sets name, {string.Join(", ", OverrideObjectMembers)}, and adds components, children and objects after it; not {Quoted.Text(m.Name, '\'')}");
            ApplyObjectMembers(target, value, path, OverrideObjectMembers);
            if (value.TryGetProperty("name", out var rename))
                target.Name = ReadString(rename, path, "name");
            // Added components and children come after the part's own, read in this file.
            if (value.TryGetProperty("components", out var components))
            {
                if (components.ValueKind != JsonValueKind.Array)
                    throw Fail(path, "components", $"expected a list of components, got {Kind(components)}");
                // Numbering in messages goes on from the components already there: a transform and
                // two others make a count of 3, so the first added one is components[2].
                var ci = target.Components.Count - 1; // the transform is not written
                foreach (var c in components.EnumerateArray())
                    AddComponent(target, c, path, $"components[{ci++}]");
            }
            if (value.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                    throw Fail(path, "children", $"expected a list of objects, got {Kind(children)}");
                var oi = target.Transform.ChildCount;
                foreach (var c in children.EnumerateArray())
                    BuildObject(c, target, path, $"children[{oi++}]");
            }
            if (value.TryGetProperty("after", out var after))
                PlaceAfter(target, after, path);
            return;
        }

        var typeName = componentPart;
        var nth = 1;
        // A missing count means the first one, so "[Rigidbody]" and "[Rigidbody#1]" are the same.
        var hash = componentPart.LastIndexOf('#');
        if (hash >= 0)
        {
            typeName = componentPart[..hash];
            if (!int.TryParse(componentPart.AsSpan(hash + 1), out nth) || nth < 1)
                throw NoSuch($"{Quoted.Text(componentPart[hash..], '\'')} is not a count from #1");
        }
        Component? component = null;
        var seen = 0;
        // The class name must match exactly and without its namespace; a derived class does not
        // count. When the search fails, seen holds the number of matches on the object, which the
        // message reports.
        foreach (var c in target.Components)
            if (c.GetType().Name == typeName && ++seen == nth)
            {
                component = c;
                break;
            }
        if (component is null)
            throw NoSuch(seen == 0 ? $"no {typeName} on {Quoted.Text(target.Name, '\'')}" : $"{Quoted.Text(target.Name, '\'')} has {seen} {typeName}, not {nth}");
        // All members are checked now, so a wrong field name fails with the override's key in the
        // message. Only "$enabled" takes effect at once; the field values wait in _pending, since
        // a "$ref" among them may name an object not built yet.
        var map = FieldMap(component.GetType());
        var componentPath = $"{path} [{component.GetType().Name}]";
        foreach (var m in value.EnumerateObject())
        {
            if (m.Name == "$enabled")
            {
                var on = (bool)ReadValue(m.Value, typeof(bool), componentPath, "$enabled")!;
                if (component is not Behaviour b)
                    throw NoSuch($"{typeName} has no enabled flag");
                b.SetEnabledSilently(on);
            }
            else if (m.Name.StartsWith('$') || !map.ContainsKey(m.Name))
            {
                throw NoSuch($"{typeName} has no field {Quoted.Text(m.Name, '\'')}");
            }
        }
        // Read after the part's own fields, in this file, so its values replace the part's whole.
        _pending.Add((component, value, componentPath, _where));
    }

    /// <summary>
    /// Builds the objects of an override's "after" as the next siblings of <paramref name="target"/>, in order: an
    /// object that a level has between two of a part's own (a group's, say) keeps its place in the tree.
    /// </summary>
    private void PlaceAfter(SceneObject target, JsonElement after, string path)
    {
        if (after.ValueKind != JsonValueKind.Array)
            throw Fail(path, "after", $"expected a list of objects, got {Kind(after)}");
        // A target without a parent is a scene root, and its siblings are in _roots, not under a
        // transform.
        var parent = target.Transform.Parent?.SceneObject;
        var parentPath = path.LastIndexOf('/') is var slash and >= 0 ? path[..slash] : "";
        var roots = parent is null ? _roots ?? throw Fail(path, "after", "a part's own root has no siblings in its file") : null;
        // The index is -1 when the target is a placed root that has not been added to the scene's
        // list yet, so there is no position to count from.
        var index = roots?.IndexOf(target) ?? target.Transform.GetSiblingIndex();
        if (index < 0)
            throw Fail(path, "after", "the placed root takes no \"after\": write the objects after the placement");
        var i = 0;
        foreach (var c in after.EnumerateArray())
        {
            // One built object is needed for each entry, as the positions below are counted by i.
            var built = BuildObject(c, parent, parentPath, $"after[{i}]")
                ?? throw Fail(path, $"after[{i}]", "a group part cannot be placed after an object; place its objects one by one");
            // For a target at index 2, the first object goes to 3 and the second to 4, which keeps
            // the file's order. A root is not in the list yet and is inserted; a child was
            // attached by its build and is moved.
            if (roots is not null)
                roots.Insert(index + 1 + i, built);
            else
                built.Transform.SetSiblingIndex(index + 1 + i);
            i++;
        }
    }

    private static SceneObject? FindChild(SceneObject parent, string name)
    {
        var t = parent.Transform;
        var children = new List<SceneObject>(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++)
            children.Add(t.GetChild(i).SceneObject);
        return Named(children, name);
    }

    /// <summary>
    /// The object of that name among <paramref name="objects"/>; "Hill#2" is the second one named "Hill", as a
    /// component is "[Type#2]", for parts whose objects share a name (an object really named "Hill#2" comes first).
    /// </summary>
    private static SceneObject? Named(List<SceneObject> objects, string name)
    {
        // A count needs a name before the "#" and plain digits after it, so "#2", "Hill#+2" and
        // "Hill#0" are only ever taken as literal names.
        var exact = objects.Find(o => o.Name == name);
        var hash = name.LastIndexOf('#');
        if (exact is not null || hash <= 0 || !int.TryParse(name.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var nth) || nth < 1)
            return exact;
        var baseName = name[..hash];
        // For "Hill#2", the first "Hill" brings nth from 2 to 1 and the second to 0, which returns
        // it; with only one "Hill" the result is null.
        foreach (var o in objects)
            if (o.Name == baseName && --nth == 0)
                return o;
        return null;
    }

    /// <summary>Sets the object members of <paramref name="obj"/> that <paramref name="e"/> names among <paramref name="members"/>, keeping the rest.</summary>
    private void ApplyObjectMembers(SceneObject obj, JsonElement e, string path, string[] members)
    {
        var t = obj.Transform;
        // Starting from the present values keeps whatever the element leaves out: a placement with
        // only a position retains the part's rotation and scale.
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        foreach (var m in e.EnumerateObject())
        {
            if (Array.IndexOf(members, m.Name) < 0)
                continue;
            var v = m.Value;
            switch (m.Name)
            {
                case "active":
                    obj.SetActiveSelfSilently((bool)ReadValue(v, typeof(bool), path, "active")!);
                    break;
                case "tag":
                    obj.Tag = ReadString(v, path, "tag");
                    break;
                case "layer":
                    var layer = (int)ReadValue(v, typeof(int), path, "layer")!;
                    // The cast turns a negative layer into a huge number, so one comparison
                    // refuses both -1 and 32.
                    if ((uint)layer > 31)
                        throw Fail(path, "layer", $"a layer is a number from 0 to 31, not {layer}");
                    obj.Layer = layer;
                    break;
                case "position":
                    position = ReadPlacement(v, path, "position");
                    break;
                case "rotation":
                    rotation = (Quaternion)ReadValue(v, typeof(Quaternion), path, "rotation")!;
                    break;
                case "scale":
                    scale = ReadPlacement(v, path, "scale");
                    break;
            }
        }
        // The three are written together once, after the loop, so their order in the file does not
        // matter.
        t.SetLocalSilently(position, rotation, scale);
    }
}
