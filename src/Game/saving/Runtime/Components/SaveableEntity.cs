using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Quillmoor.Modules.Saving.Runtime.Components;

/// <summary>
/// Gathers the state of every saveable component on its object under one id, keyed by each component's type
/// (full name); components of the same type share a key, so the last one captured wins. The id is scene data and
/// must be unique among the live entities: a second live entity with the same id is refused with an error.
/// </summary>
public sealed class SaveableEntity : Behaviour
{
    private static readonly Dictionary<string, SaveableEntity> GlobalLookup = new(StringComparer.Ordinal);

    private string _id = "";
    [NonSerialized] private readonly List<ISaveable> _saveables = new();

    public string Id => _id;

    /// <summary>The state of each saveable component on the object, in component order, by its type's full name.</summary>
    public object CaptureState()
    {
        var state = new Dictionary<string, object>(StringComparer.Ordinal);
        SceneObject.GetComponents(_saveables);
        foreach (var saveable in _saveables)
            state[saveable.GetType().FullName!] = saveable.CaptureState();
        _saveables.Clear();
        return state;
    }

    /// <summary>Gives each saveable component on the object its entry of <paramref name="state"/>, if it has one.</summary>
    public void RestoreState(object state)
    {
        if (state is not IReadOnlyDictionary<string, object> map)
        {
            Log.Error($"The saved state of entity '{_id}' is a {state?.GetType().Name ?? "null"}, not a map of component states; nothing was restored.", this);
            return;
        }
        SceneObject.GetComponents(_saveables);
        foreach (var saveable in _saveables)
            if (map.TryGetValue(saveable.GetType().FullName!, out var entry))
                saveable.RestoreState(entry);
        _saveables.Clear();
    }

    /// <summary>
    /// Whether <paramref name="candidate"/> may be this entity's id: no live entity holds it but this one. An entry
    /// left by an entity that is gone, or whose id has changed since, is dropped.
    /// </summary>
    public bool IsUnique(string candidate)
    {
        if (!GlobalLookup.TryGetValue(candidate, out var holder) || ReferenceEquals(holder, this))
            return true;
        if (!holder.IsAlive || holder.Id != candidate)
        {
            GlobalLookup.Remove(candidate);
            return true;
        }
        return false;
    }

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(_id))
        {
            Log.Error($"The saveable entity on '{SceneObject.Name}' has no id: set its field _id; it is not saved.", this);
            return;
        }
        if (!IsUnique(_id))
        {
            Log.Error($"The saveable entity on '{SceneObject.Name}' has the id '{_id}', which '{GlobalLookup[_id].SceneObject.Name}' holds already; ids must be unique.", this);
            return;
        }
        GlobalLookup[_id] = this;
    }

    protected override void OnDestroy()
    {
        if (GlobalLookup.TryGetValue(_id, out var holder) && ReferenceEquals(holder, this))
            GlobalLookup.Remove(_id);
    }
}
