using System.Globalization;
using System.Runtime.CompilerServices;
using Brelt.Engine;
using Brelt.Engine.Json;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime.Interfaces;
using Quillmoor.Modules.Utils.Serialization.Attributes;

namespace Quillmoor.Modules.Saving.Runtime.Services;

/// <summary>
/// Stores values in the device preference store: integers and floats as entries of their kind, texts as they are,
/// anything else as the JSON text of its fields ("" for null). Every key written through <see cref="Save{T}"/> is
/// also listed in a key index, so <see cref="GetAllKeys"/> can name it:
/// "ss.keysCount" (slots used so far), "ss." + slot (the key in that slot) and "ss i." + key (its slot, or -1 once
/// deleted). Slots are never reused. The state is shared by every instance.
/// </summary>
[Serializable]
[AddTypeMenu("Saving/Services/Preferences", 0)]
public sealed class PreferenceSaveService : IRawSaveService, ITransactionalSaveService
{
    public const string NumbersCounterKey = "ss.keysCount";

    /// <summary>Prefix of the slot entries: "ss." + slot holds the key registered in that slot.</summary>
    public const string SlotKeyPrefix = "ss.";

    /// <summary>Prefix of the index entries: "ss i." + key holds the key's slot, or -1 once it was deleted.</summary>
    public const string IndexKeyPrefix = "ss i.";

    // Kept for the run: a later engine host (tests, tools) has a store of its own, and a group one host left open
    // never takes the next host's writes.
    private sealed class RunState
    {
        public int? Counts;

        // While the save manager holds a group open, every write goes through it, so the group can be undone.
        public readonly PreferenceTransaction Group = new();
    }

    private static RunState Run => RunScope.Current.Get<RunState>();

    private static PreferenceTransaction Group => Run.Group;

    private static IPreferenceStore Store => Group.IsOpen ? Group : Preferences.Store;

    /// <summary>The number of index slots used so far; read once from "ss.keysCount", written through on change.</summary>
    internal static int Counts
    {
        get
        {
            return Run.Counts ??= Preferences.Store.GetInt(NumbersCounterKey, 0);
        }
        set
        {
            Run.Counts = value;
            Store.SetInt(NumbersCounterKey, value);
        }
    }

    public void Save<T>(string key, T value)
    {
        CheckWritable(key);
        var store = Store;
        var indexKey = IndexKeyPrefix + key;
        if (store.HasKey(indexKey))
        {
            Write(store, key, value);
            return;
        }
        // A new key: its value and its index entries are stored together or not at all.
        using (store.BeginBatch())
        {
            Write(store, key, value);
            Register(store, key, indexKey);
        }
    }

    private static void Write<T>(IPreferenceStore store, string key, T value)
    {
        if (typeof(T) == typeof(int))
            store.SetInt(key, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float))
            store.SetFloat(key, Unsafe.As<T, float>(ref value));
        else
            WriteBoxed(store, key, value);
    }

    /// <summary>Decided by the value's run-time type: an integer or a float held as an object still gets its own kind.</summary>
    private static void WriteBoxed(IPreferenceStore store, string key, object? value)
    {
        switch (value)
        {
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
            case string s:
                store.SetString(key, s);
                break;
            case null:
                store.SetString(key, "");
                break;
            default:
                store.SetString(key, FieldJson.ToJson(value));
                break;
        }
    }

    /// <summary>Gives a key that has no index entry the next slot.</summary>
    private static void Register(IPreferenceStore store, string key, string indexKey)
    {
        Counts += 1;
        var slot = Counts - 1;
        store.SetInt(indexKey, slot);
        store.SetString(SlotKeyPrefix + slot.ToString(CultureInfo.InvariantCulture), key);
    }

    /// <summary>
    /// Read as the declared type <typeparamref name="T"/>. A missing key gives <paramref name="defaultValue"/>; an entry
    /// of another kind than T is stored as (a text where an integer is read, an integer where a record is read) raises
    /// <see cref="StoredValueException"/>, as a malformed JSON record raises its parse error: the save manager turns
    /// both into the default.
    /// </summary>
    public T Load<T>(string key, T defaultValue)
    {
        var store = Store;
        if (typeof(T) == typeof(int))
        {
            var given = Unsafe.As<T, int>(ref defaultValue);
            var i = store.GetInt(key, given);
            if (i == given)
                CheckKind(store, key, PreferenceKind.Int);
            return Unsafe.As<int, T>(ref i);
        }
        if (typeof(T) == typeof(float))
        {
            var given = Unsafe.As<T, float>(ref defaultValue);
            var f = store.GetFloat(key, given);
            if (f.Equals(given))
                CheckKind(store, key, PreferenceKind.Float);
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(string))
        {
            var given = (string?)(object?)defaultValue;
            var s = store.GetString(key, given);
            if (ReferenceEquals(s, given))
                CheckKind(store, key, PreferenceKind.String);
            return (T)(object)s!;
        }
        var text = store.GetString(key, null);
        if (text is null)
            CheckKind(store, key, PreferenceKind.String);
        return string.IsNullOrEmpty(text) ? defaultValue : FieldJson.FromJson<T>(text);
    }

    /// <summary>Only reached when the read gave its default: a missing entry is fine, one of another kind is not.</summary>
    private static void CheckKind(IPreferenceStore store, string key, PreferenceKind expected)
    {
        var kind = store.KindOf(key);
        if (kind != PreferenceKind.None && kind != expected)
            throw new StoredValueException(key, $"it holds {Describe(kind)} entry where {Describe(expected)} entry is read");
    }

    private static string Describe(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an integer",
        PreferenceKind.Float => "a float",
        _ => "a text",
    };

    public bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Deletes the value and marks its index entry -1; the slot and the count stay.</summary>
    public void DeleteKey(string key)
    {
        var store = Store;
        store.DeleteKey(key);
        store.SetInt(IndexKeyPrefix + key, -1);
    }

    /// <summary>Deletes every entry of the store, those written by others included, and forgets the count.</summary>
    public void DeleteAll()
    {
        Store.DeleteAll();
        Run.Counts = 0;
    }

    /// <summary>The keys saved through <see cref="Save{T}"/> and not deleted, in the order they were first saved.</summary>
    public IEnumerable<string> GetAllKeys() => IndexedKeys(withEmptyNames: false);

    /// <summary>The registered slots' keys that are not deleted, lazily; the count is read again at each step.</summary>
    internal static IEnumerable<string> IndexedKeys(bool withEmptyNames)
    {
        for (var i = 0; i < Counts; i++)
        {
            var store = Store;
            var name = store.GetString(SlotKeyPrefix + i.ToString(CultureInfo.InvariantCulture), "");
            if ((withEmptyNames || name.Length > 0) && store.GetInt(IndexKeyPrefix + name, 0) >= 0)
                yield return name;
        }
    }

    /// <summary>
    /// The stored value as the kind it was stored as: a boxed integer, float or text ("" when nothing is stored).
    /// Reads with two different defaults tell a stored -1 from a missing entry.
    /// </summary>
    public object LoadRaw(string key)
    {
        var store = Store;
        var a = store.GetInt(key, -1);
        var b = store.GetInt(key, -2);
        if (a != -1)
            return a;
        if (b != -2)
            return b;
        var f = store.GetFloat(key, -1f);
        var g = store.GetFloat(key, -2f);
        if (!MathX.Approximately(f, -1f))
            return f;
        if (!MathX.Approximately(g, -2f))
            return g;
        return store.GetString(key, "");
    }

    /// <summary>
    /// Stores the value's text (current culture) as an integer when it reads as one, else as a finite float when it
    /// reads as one, else as text. The key index is not updated.
    /// </summary>
    public void SaveRaw(string key, object value)
    {
        CheckWritable(key);
        StoreByKind(Store, key, string.Format(CultureInfo.CurrentCulture, "{0}", value));
    }

    /// <summary>Stores <paramref name="text"/> as a whole number, else a float, else a text, by the current culture.</summary>
    internal static void StoreByKind(IPreferenceStore store, string key, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        if (int.TryParse(text, NumberStyles.Integer, culture, out var i))
            store.SetInt(key, i);
        // No group separators: "1,5" must not become 15; and a text too large for a float stays a text.
        else if (float.TryParse(text, NumberStyles.Float, culture, out var f) && float.IsFinite(f))
            store.SetFloat(key, f);
        else
            store.SetString(key, text);
    }

    public void BeginGroup() => Group.Begin(Preferences.Store);

    public int GroupMark => Group.Mark;

    public void UndoTo(int mark)
    {
        try
        {
            Group.UndoTo(mark);
        }
        finally
        {
            // The count may have been put back with the index: read it again.
            Run.Counts = null;
        }
    }

    public void CommitGroup()
    {
        try
        {
            Group.Commit();
        }
        catch
        {
            // The failed commit put the index back with the values.
            Run.Counts = null;
            throw;
        }
    }

    public void RollbackGroup()
    {
        try
        {
            Group.Rollback();
        }
        finally
        {
            Run.Counts = null;
        }
    }

    /// <summary>The index's own entries cannot be written as values: a key such as "ss.keysCount" would break the index.</summary>
    private static void CheckWritable(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.StartsWith(SlotKeyPrefix, StringComparison.Ordinal) || key.StartsWith(IndexKeyPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"The save key '{key}' is refused: keys beginning with \"{SlotKeyPrefix}\" or \"{IndexKeyPrefix}\" belong to the key index.", nameof(key));
    }
}
