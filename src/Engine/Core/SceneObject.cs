using Brelt.Engine.SceneManagement;

namespace Brelt.Engine;

/// <summary>
/// An object in a scene: a transform, ordered children, components, a name, a tag, a layer and an active flag.
/// A scene object that belongs to no scene is a template: it never receives calls and is only copied.
/// </summary>
public sealed partial class SceneObject : EngineObject, ISlotted
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    private bool _destroying;
    internal Scene? SceneInternal;
    private int _rootSlot = -1;

    /// <summary>Creates an object at the root of the active scene, or a template when no scene is active.</summary>
    public SceneObject(string name = "Object") : this(name, EngineHost.CurrentOrNull?.Scenes.ActiveSceneOrNull)
    {
    }

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (scene is not null)
        {
            SceneInternal = scene;
            scene.AddRoot(this);
            RefreshActivation();
        }
    }

    // Where the scene's root list holds this object.
    int ISlotted.Slot
    {
        get => _rootSlot;
        set => _rootSlot = value;
    }

    /// <summary>Creates an object that is in no scene: a template to be copied.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>Creates an object at the root of a given scene.</summary>
    public static SceneObject CreateIn(Scene scene, string name) => new(name, scene);

    public Transform Transform { get; }

    public string Tag { get; set; } = DefaultTag;

    private static int _layerStamp;

    /// <summary>Grows whenever any object's layer changes, so physics knows its pairs may differ.</summary>
    internal static int LayerStamp => Volatile.Read(ref _layerStamp);

    /// <summary>The physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (_layer != value)
                Interlocked.Increment(ref _layerStamp);
            _layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene the object lives in; null for a template.</summary>
    public Scene? Scene => SceneInternal;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActivation();
    }

    /// <summary>Adds a component and, on an active object, makes its creation and enabled calls inside this call.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        ThrowIfDestroyed();
        component.Attach(this);
        _components.Add(component);
        if (_activeInHierarchy && component is Behaviour b)
            b.HandleActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        var list = _components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].DestroyedFlag)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.DestroyedFlag)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/>, in component order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag)
                results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.IsActiveForSearch)
            return null;
        var found = obj.GetComponent<T>();
        if (found is not null)
            return found;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            found = FindInChildren<T>(t.GetChild(i).SceneObject, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Adds the components of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.IsActiveForSearch)
            return;
        obj.GetComponents(results);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            CollectInChildren(t.GetChild(i).SceneObject, results, includeInactive);
    }

    /// <summary>The first component of type T on this object or up through its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.IsActiveForSearch)
                continue;
            var found = obj.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    // Templates are searched as if active, so the copy-and-find pattern works before a copy is made.
    private bool IsActiveForSearch => SceneInternal is null ? _activeSelf : _activeInHierarchy;

    /// <summary>Moves this root object out of the loaded scenes so it survives every scene load.</summary>
    public void KeepAcrossLoads()
    {
        ThrowIfDestroyed();
        EngineHost.Current.Scenes.KeepAcrossLoads(this);
    }

    // --- engine side ---

    /// <summary>Brings the cached hierarchy state up to date for this object and its subtree, making the calls.</summary>
    internal void RefreshActivation()
    {
        var parent = Transform.ParentUnchecked;
        var parentActive = parent is null || parent.OwnerUnchecked!._activeInHierarchy;
        UpdateActivation(parentActive);
    }

    private void UpdateActivation(bool parentActive)
    {
        var active = parentActive && _activeSelf && SceneInternal is { IsLoaded: true } && !_destroying;
        if (active == _activeInHierarchy)
        {
            // Children may still differ (a child under a re-parented object); walk only on a change.
            return;
        }
        _activeInHierarchy = active;
        if (active)
        {
            for (var i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c is Behaviour b)
                    b.HandleActivated();
                if (!_activeInHierarchy)
                    return; // a creation call deactivated us
                if (ListShifted(i, c))
                    i = -1; // a creation call removed a component; activation is idempotent, so look again
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c is Behaviour b)
                    b.HandleDeactivated();
                if (ListShifted(i, c))
                    i = -1; // a disabled call removed a component; the calls are idempotent, so look again
            }
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCountUnchecked; i++)
            t.ChildUnchecked(i).OwnerUnchecked!.UpdateActivation(_activeInHierarchy);
    }

    internal void RemoveComponent(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("A transform cannot be removed from its object; destroy the object.");
        if (component is Behaviour b)
        {
            b.HandleDeactivated();
            b.RunDestroyed();
        }
        _components.Remove(component);
        component.MarkDestroyed();
    }

    internal override void DestroyNow()
    {
        // A destruction started from inside this one's own calls is the same destruction.
        if (DestroyedFlag || _destroying)
            return;
        // Leaving the hierarchy first makes every disabled call before any destroyed call.
        _destroying = true;
        UpdateActivation(false);
        RunDestroyedCalls();
        Transform.DetachForDestroy();
        SceneInternal?.RemoveRoot(this);
        MarkSubtreeDestroyed();
    }

    private void RunDestroyedCalls()
    {
        // Destroyed calls may remove components or children; each runs once, so a shifted list is walked again.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is Behaviour b)
                b.RunDestroyed();
            if (ListShifted(i, c))
                i = -1;
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCountUnchecked; i++)
        {
            var child = t.ChildUnchecked(i);
            child.OwnerUnchecked!.RunDestroyedCalls();
            if (i >= t.ChildCountUnchecked || !ReferenceEquals(t.ChildUnchecked(i), child))
                i = -1;
        }
    }

    private bool ListShifted(int i, Component expected) => i >= _components.Count || !ReferenceEquals(_components[i], expected);

    private void MarkSubtreeDestroyed()
    {
        DestroyedFlag = true;
        for (var i = 0; i < _components.Count; i++)
            _components[i].MarkDestroyed();
        var t = Transform;
        for (var i = 0; i < t.ChildCountUnchecked; i++)
            t.ChildUnchecked(i).OwnerUnchecked!.MarkSubtreeDestroyed();
    }

    /// <summary>Sets the scene of this object and its subtree (on re-parenting or scene moves).</summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        SceneInternal = scene;
        var t = Transform;
        for (var i = 0; i < t.ChildCountUnchecked; i++)
            t.ChildUnchecked(i).OwnerUnchecked!.SetSceneRecursive(scene);
    }

    /// <summary>Sets the active flag without making calls; used while building templates and copies.</summary>
    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;
}
