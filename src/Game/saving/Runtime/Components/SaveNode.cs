using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime.Services;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Quillmoor.Modules.Saving.Runtime.Components;

/// <summary>
/// Writes the state of every saveable entity of the loaded scenes into one file, <see cref="FullKey"/> (the key's
/// file in the save folder), and restores it. The states are untyped, so the file is always written in the binary
/// form, the only one that records which type each state is; an unreadable file is logged and restores nothing.
/// </summary>
public sealed class SaveNode : Behaviour
{
    public const string SceneIndexKey = "lastSceneBuildIndex";

    private string _key = "SaveData";
    [NonSerialized] private readonly FileSaveService _backend = new(new BinarySerializer());
    [NonSerialized] private readonly List<SaveableEntity> _entities = new();

    /// <summary>The save file: the key's file in the save folder.</summary>
    public string FullKey => _backend.GetFullPath(_key);

    /// <summary>Adds the states of the scene's entities to what the file holds, and writes it.</summary>
    public void Save()
    {
        var state = ReadFile();
        CaptureState(state);
        _backend.Save(FullKey, state);
    }

    public void Load() => RestoreState(ReadFile());

    /// <summary>What the file holds; an empty map when there is no file or it cannot be read (logged).</summary>
    private Dictionary<string, object> ReadFile()
    {
        try
        {
            return _backend.Load<Dictionary<string, object>?>(FullKey, null) ?? new Dictionary<string, object>();
        }
        catch (StoredValueException ex)
        {
            Log.Error(ex.Message);
            return new Dictionary<string, object>();
        }
    }

    /// <summary>Puts each entity's state under its id, and the active scene's build index under "lastSceneBuildIndex".</summary>
    public void CaptureState(Dictionary<string, object> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Scenes.FindAll(_entities);
        foreach (var entity in _entities)
            if (!string.IsNullOrEmpty(entity.Id))
                state[entity.Id] = entity.CaptureState();
        _entities.Clear();
        state[SceneIndexKey] = Scenes.ActiveScene.BuildIndex;
    }

    /// <summary>Gives each entity of the scene whose id is a key of <paramref name="state"/> its entry; the scene index is not used.</summary>
    public void RestoreState(IReadOnlyDictionary<string, object> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Scenes.FindAll(_entities);
        foreach (var entity in _entities)
            if (!string.IsNullOrEmpty(entity.Id) && state.TryGetValue(entity.Id, out var entry))
                entity.RestoreState(entry);
        _entities.Clear();
    }
}
