using Core.Meta.Analytics;

namespace Quillmoor.Meta.Runtime.Analytics;

/// <summary>A reference to a tracked variable by its key, set in data (unlock conditions, labels).</summary>
[Serializable]
public sealed class TrackingVariable
{
    public string Key { get; set; } = "";

    /// <summary>The variable's record: the known or stored one, else a new one bound now.</summary>
    public VariableData GetData()
    {
        if (VariableTracker.TryGetData(Key, out var data))
            return data;
        VariableTracker.BindKey(Key);
        VariableTracker.TryGetData(Key, out data);
        return data;
    }
}
