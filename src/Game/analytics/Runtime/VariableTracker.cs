using Brelt.Engine;
using Brelt.Engine.Json;
using Brelt.Engine.Storage;
using Core.Meta.Analytics;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Meta.Runtime.Analytics;

/// <summary>
/// Statistics of named game quantities (the level reached, a balance, a score): the highest value, the current one
/// and the totals of increases and decreases, kept under "Analytics." + key in the save manager. Callers hand it a
/// change notification to follow (<see cref="StartTrack(string, int, ValueNotification{int})"/>) or report values
/// themselves (<see cref="UpdateValue(string, int)"/>, <see cref="AddValue(string, int)"/>). With tracking switched
/// off in <see cref="AnalyticsConfig"/> every operation does nothing. Main thread only.
/// </summary>
public static class VariableTracker
{
    public const string PREFS_KEY = "Analytics.";


    /// <summary>The records known in this run, by key.</summary>
    public static Dictionary<string, VariableData> Datas
    {
        get => Run.Datas;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Run.Datas = value;
        }
    }

    /// <summary>Raised with every record applied.</summary>
    public static event Action<VariableData>? DataChange;

    /// <summary>Whether each applied change is written at once; taken from the configuration at the first use.</summary>
    public static bool IsAutoSave
    {
        get => Run.IsAutoSave ??= AnalyticsConfig.Instance.IsAutoSave;
        set => Run.IsAutoSave = value;
    }

    /// <summary>
    /// The state is the running game's: a new engine host (a test's, a tool's) starts with no records known, none
    /// dirty and nothing tracked, as a new run of the application would.
    /// </summary>
    private sealed class RunState
    {
        public bool? IsAutoSave;
        public Dictionary<string, VariableData> Datas = new();
        public readonly Dictionary<string, VariableData> SaveQueue = new();
        public readonly Dictionary<string, ITracking> Tracking = new();
    }

    private static RunState Run => RunScope.Current.Get<RunState>();

    private static bool Enabled => AnalyticsConfig.Instance.EnableVariableTracking;

    /// <summary>Follows <paramref name="notification"/>: every value it raises updates the variable, starting with <paramref name="value"/> now.</summary>
    public static void StartTrack(string defaultKey, int value, ValueNotification<int> notification)
    {
        if (!Enabled)
            return;
        Track(defaultKey, new Tracking<int>(notification, v => UpdateValue(defaultKey, v)));
        UpdateValue(defaultKey, value);
    }

    /// <inheritdoc cref="StartTrack(string, int, ValueNotification{int})"/>
    public static void StartTrack(string defaultKey, float value, ValueNotification<float> notification)
    {
        if (!Enabled)
            return;
        Track(defaultKey, new Tracking<float>(notification, v => UpdateValue(defaultKey, v)));
        UpdateValue(defaultKey, value);
    }

    private static void Track(string key, ITracking tracking)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Run.Tracking.TryAdd(key, tracking))
            throw new ArgumentException("key " + key + " already added", nameof(key));
        tracking.Attach();
    }

    /// <summary>Stops following the notification given to StartTrack for the key.</summary>
    public static void EndTrack(string defaultKey)
    {
        if (!Enabled)
            return;
        ArgumentNullException.ThrowIfNull(defaultKey);
        if (!Run.Tracking.Remove(defaultKey, out var tracking))
            throw new ArgumentException("key " + defaultKey + " not found", nameof(defaultKey));
        tracking.Detach();
    }

    /// <summary>The variable now has <paramref name="value"/>: a rise adds to the increases, a fall to the decreases (as a positive total).</summary>
    public static void UpdateValue(string defaultKey, int value)
    {
        if (!Enabled)
            return;
        var data = GetDataAnyWay(defaultKey);
        var diff = value - data.CurrentIntValue;
        data.Type = TrackingVariableType.Int;
        data.CurrentIntValue = value;
        data.MaxIntValue = Math.Max(data.MaxIntValue, value);
        if (diff >= 0)
            data.AddIntValue += diff;
        else
            data.ReducedIntValue += -diff;
        ApplyData(defaultKey, data);
    }

    /// <inheritdoc cref="UpdateValue(string, int)"/>
    public static void UpdateValue(string defaultKey, float value)
    {
        if (!Enabled)
            return;
        var data = GetDataAnyWay(defaultKey);
        var diff = value - data.CurrentFloatValue;
        data.Type = TrackingVariableType.Float;
        data.CurrentFloatValue = value;
        data.MaxFloatValue = Math.Max(data.MaxFloatValue, value);
        data.AddFloatValue += Math.Max(diff, 0f);
        data.ReducedFloatValue += Math.Max(-diff, 0f);
        ApplyData(defaultKey, data);
    }

    /// <summary>The variable changed by <paramref name="count"/>; here a decrease adds to the decreases as a negative total.</summary>
    public static void AddValue(string defaultKey, int count)
    {
        if (!Enabled)
            return;
        var data = GetDataAnyWay(defaultKey);
        data.Type = TrackingVariableType.Int;
        data.CurrentIntValue += count;
        data.MaxIntValue = Math.Max(data.MaxIntValue, data.CurrentIntValue);
        if (count >= 0)
            data.AddIntValue += count;
        else
            data.ReducedIntValue += count;
        ApplyData(defaultKey, data);
    }

    /// <inheritdoc cref="AddValue(string, int)"/>
    public static void AddValue(string defaultKey, float count)
    {
        if (!Enabled)
            return;
        var data = GetDataAnyWay(defaultKey);
        data.Type = TrackingVariableType.Float;
        data.CurrentFloatValue += count;
        data.MaxFloatValue = Math.Max(data.MaxFloatValue, data.CurrentFloatValue);
        data.AddFloatValue += Math.Max(count, 0f);
        data.ReducedFloatValue += Math.Min(count, 0f);
        ApplyData(defaultKey, data);
    }

    /// <summary>Makes sure the key has a record (loading or creating it) and applies it.</summary>
    public static void BindKey(string defaultKey)
    {
        if (!Enabled)
            return;
        ApplyData(defaultKey, GetDataAnyWay(defaultKey));
    }

    /// <summary>The known or stored record of the key, without creating one; false (and an all-zero record) otherwise.</summary>
    public static bool TryGetData(string defaultKey, out VariableData data)
    {
        data = default;
        if (!Enabled)
            return false;
        if (Datas.TryGetValue(defaultKey, out data))
            return true;
        // The device store is read directly, not through the save service: with a file service configured, only the
        // records of this run are found here.
        var text = Preferences.GetString(PREFS_KEY + defaultKey, "");
        if (string.IsNullOrEmpty(text))
        {
            data = default;
            return false;
        }
        data = SaveManager.Checked(PREFS_KEY + defaultKey, Parse(defaultKey, () => FieldJson.FromJson<VariableData>(text)), new VariableData { Key = defaultKey }, VariableData.Problem);
        Datas[defaultKey] = data;
        return true;
    }

    /// <summary>The known record of the key, else the stored one, else a new all-zero one; it is known from then on.</summary>
    public static VariableData GetDataAnyWay(string defaultKey)
    {
        ArgumentNullException.ThrowIfNull(defaultKey);
        if (Datas.TryGetValue(defaultKey, out var data))
            return data;
        // A stored record that cannot be read starts again from zero (the save manager logs it, naming the key).
        data = SaveManager.Load(PREFS_KEY + defaultKey, new VariableData { Key = defaultKey }, VariableData.Problem);
        Datas[defaultKey] = data;
        return data;
    }

    /// <summary>
    /// A stored record, or a new one when what is stored cannot be read: a damaged record would otherwise fail every
    /// later use of its key (and the component that tracks it) in every run. The error names the key.
    /// </summary>
    private static VariableData Parse(string key, Func<VariableData> read)
    {
        try
        {
            return read();
        }
        catch (Exception ex) when (ex is JsonTextException or FormatException)
        {
            Log.Error($"The tracked variable '{key}' starts again from zero: its stored record \"{PREFS_KEY + key}\" cannot be read ({ex.Message}).");
            return new VariableData { Key = key };
        }
    }

    /// <summary>Takes <paramref name="data"/> as the key's record, marks it to be saved, tells the listeners and, with auto-save, saves.</summary>
    public static void ApplyData(string defaultKey, VariableData data)
    {
        Run.SaveQueue[defaultKey] = data;
        Datas[defaultKey] = data;
        DataChange?.Invoke(data);
        if (IsAutoSave)
            SaveAllDirty();
    }

    /// <summary>Writes every record changed since the last save.</summary>
    public static void SaveAllDirty()
    {
        foreach (var (key, record) in Run.SaveQueue)
            SaveManager.Save(PREFS_KEY + key, record);
        Run.SaveQueue.Clear();
    }

    private interface ITracking
    {
        void Attach();

        void Detach();
    }

    private sealed class Tracking<T>(ValueNotification<T> notification, Action<T> handler) : ITracking
    {
        private readonly ValueNotification<T> _notification = notification ?? throw new ArgumentNullException(nameof(notification));

        public void Attach() => _notification.Add(handler);

        public void Detach() => _notification.Remove(handler);
    }
}
