using System.Numerics;
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="original"/> (a scene object or a component of one) with its whole subtree.
    /// References inside the copied tree point into the copy; references outside it are kept. With a
    /// <paramref name="parent"/> the copy keeps the original's local placement under it; without one it goes to the
    /// root of the active scene. Returns the copy of <paramref name="original"/> (for a component, the copy's
    /// component in the same place). Creation and enabled calls run inside this call for an active copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        var (copy, result) = CopyTree(original);
        if (parent is not null)
        {
            var t = copy.Transform;
            var local = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            parent.AdoptSilently(t);
            copy.SetSceneRecursive(parent.SceneObject.Scene);
            t.SetLocalSilently(local.LocalPosition, local.LocalRotation, local.LocalScale);
            copy.RefreshActivation();
        }
        else
        {
            SceneManagerCore.AddRoot(EngineHost.Current.Scenes.ActiveScene, copy);
        }
        return (T)result;
    }

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var (copy, result) = CopyTree(original);
        var t = copy.Transform;
        if (parent is not null)
        {
            parent.AdoptSilently(t);
            copy.SetSceneRecursive(parent.SceneObject.Scene);
            t.Position = position;
            t.Rotation = rotation;
            copy.RefreshActivation();
        }
        else
        {
            t.SetLocalSilently(position, rotation, t.LocalScale);
            SceneManagerCore.AddRoot(EngineHost.Current.Scenes.ActiveScene, copy);
        }
        return (T)result;
    }

    /// <summary>Copies a tree into a new template (in no scene); nothing is called.</summary>
    public static T CopyAsTemplate<T>(T original) where T : EngineObject => (T)CopyTree(original).Result;

    private static (SceneObject Root, EngineObject Result) CopyTree(EngineObject original)
    {
        if (!Exists(original))
            throw new ArgumentException("The object to copy is missing or destroyed.", nameof(original));
        var sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Only scene objects and components can be copied, not {original.GetType().Name}.", nameof(original)),
        };
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneStructure(sourceRoot, map, pairs);
        foreach (var (from, to) in pairs)
            FieldCopier.CopyFields(from, to, map);
        foreach (var (_, to) in pairs)
            to.OnCopied();
        return (root, map[original]);
    }

    private static SceneObject CloneStructure(SceneObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy._layer = source._layer;
        copy._activeSelf = source._activeSelf;
        var st = source.Transform;
        copy.Transform.SetLocalSilently(st.LocalPosition, st.LocalRotation, st.LocalScale);
        map[source] = copy;
        map[st] = copy.Transform;
        foreach (var c in source._components)
        {
            if (c is Transform || c.DestroyedFlag)
                continue;
            var nc = (Component)FieldCopier.NewInstance(c.GetType());
            if (c is Behaviour sb && nc is Behaviour nb)
                nb.SetEnabledSilently(sb.Enabled);
            nc.Attach(copy);
            copy._components.Add(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        for (var i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).SceneObject;
            if (child.DestroyedFlag)
                continue;
            var childCopy = CloneStructure(child, map, pairs);
            copy.Transform.AdoptSilently(childCopy.Transform);
        }
        return copy;
    }
}
