namespace Brelt.Engine;

/// <summary>
/// A part of a scene object. Plain components (the transform, data holders) have no calls;
/// <see cref="Behaviour"/> adds the enabled flag and the lifecycle calls.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>What this component is to the interface layout, read by its walk over every object each frame.</summary>
    internal UI.UiPart UiPart { get; private protected init; }

    /// <summary>The scene object this component belongs to. Throws the missing-object error once destroyed.</summary>
    public SceneObject SceneObject
    {
        get
        {
            ThrowIfDestroyed();
            return _owner ?? throw new InvalidOperationException($"The component {GetType().Name} is not attached to a scene object.");
        }
    }

    /// <summary>The owner without the destroyed check, for engine bookkeeping.</summary>
    internal SceneObject? OwnerUnchecked => _owner;

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        Name = owner.Name;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called on the new instance of a copy after every field was copied and remapped.</summary>
    protected internal virtual void OnCopied()
    {
    }

    internal override void DestroyNow()
    {
        if (DestroyedFlag)
            return;
        if (_owner is not null && !_owner.DestroyedFlag)
            _owner.RemoveComponent(this);
        else
            MarkDestroyed();
    }

    internal virtual void MarkDestroyed() => DestroyedFlag = true;
}
