using System.Diagnostics.CodeAnalysis;

namespace Brelt.Engine.Storage;

/// <summary>
/// A preference store held in memory only: what headless tools and tests use when no data folder is named, and what
/// the database store reads from. Keys and texts must be valid Unicode, so whatever is held here can be written to a
/// file and read back the same.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, Slot> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var slot) && slot.Kind == PreferenceKind.Int ? slot.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var slot) && slot.Kind == PreferenceKind.Float ? BitConverter.Int32BitsToSingle(slot.Bits) : defaultValue;

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        _entries.TryGetValue(key, out var slot) && slot.Kind == PreferenceKind.String ? slot.Text! : defaultValue;

    public void SetInt(string key, int value) => _entries[CheckKey(key)] = new Slot(PreferenceKind.Int, value, null);

    public void SetFloat(string key, float value) => _entries[CheckKey(key)] = new Slot(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!IsValidUnicode(value))
            throw new ArgumentException($"The preference '{key}' cannot hold this text: it is not valid Unicode (half of a surrogate pair).", nameof(value));
        _entries[key] = new Slot(PreferenceKind.String, 0, value);
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public PreferenceKind KindOf(string key) => _entries.TryGetValue(key, out var slot) ? slot.Kind : PreferenceKind.None;

    public void DeleteKey(string key) => _entries.Remove(key);

    public void DeleteAll() => _entries.Clear();

    /// <summary>Nothing to group in memory: the scope does nothing.</summary>
    public IDisposable BeginBatch() => NoBatch.Instance;

    public List<PreferenceEntry> GetEntries()
    {
        var list = new List<PreferenceEntry>(_entries.Count);
        foreach (var (key, slot) in _entries)
            list.Add(new PreferenceEntry(key, slot.Kind, slot.Kind switch
            {
                PreferenceKind.Int => slot.Bits,
                PreferenceKind.Float => BitConverter.Int32BitsToSingle(slot.Bits),
                _ => slot.Text!,
            }));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Sets an entry read back from storage, bits as stored, without the checks of the public writers.</summary>
    internal void Restore(string key, PreferenceKind kind, int bits, string? text) => _entries[key] = new Slot(kind, bits, text);

    /// <summary>Refuses a key that no store could keep: null, or not valid Unicode.</summary>
    internal static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsValidUnicode(key))
            throw new ArgumentException("A preference key must be valid Unicode; this one holds half of a surrogate pair.", nameof(key));
        return key;
    }

    /// <summary>False when <paramref name="text"/> holds a surrogate that is not part of a pair (UTF-8 cannot hold it).</summary>
    internal static bool IsValidUnicode(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c))
                continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    private readonly record struct Slot(PreferenceKind Kind, int Bits, string? Text);

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();

        public void Dispose()
        {
        }
    }
}
