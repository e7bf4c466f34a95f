using System.Diagnostics.CodeAnalysis;

namespace Brelt.Engine.Storage;

/// <summary>
/// A group of writes to a preference store that is committed as one (the store's batch) and can be undone: every
/// write through it first notes what the key held, so <see cref="UndoTo"/> puts back what was there at a mark. The
/// undo itself is written inside the still open batch, so what reaches the disk is all of the group or none of it.
/// Reads and writes go to the store underneath. One transaction is reused; it holds no store between groups.
/// Main thread only.
/// </summary>
public sealed class PreferenceTransaction : IPreferenceStore
{
    private readonly List<Prior> _undo = [];
    private IPreferenceStore? _store;
    private IDisposable? _batch;

    /// <summary>True between <see cref="Begin"/> and <see cref="Commit"/> or <see cref="Rollback"/>.</summary>
    public bool IsOpen => _store is not null;

    /// <summary>The store the open group writes to.</summary>
    public IPreferenceStore Store => _store ?? throw new InvalidOperationException("No group of preference writes is open.");

    /// <summary>A mark to undo to later: the writes made so far in the group.</summary>
    public int Mark => _undo.Count;

    /// <summary>Opens a group over <paramref name="store"/>: its batch begins now.</summary>
    public void Begin(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (IsOpen)
            throw new InvalidOperationException("A group of preference writes is open already.");
        _batch = store.BeginBatch();
        _store = store;
    }

    /// <summary>
    /// Ends the group and commits it. A commit that fails puts back what the group wrote (so what is read is what is
    /// stored) and raises its error, with nothing left open.
    /// </summary>
    public void Commit()
    {
        var batch = _batch;
        _batch = null;
        try
        {
            batch?.Dispose();
        }
        catch
        {
            try
            {
                if (IsOpen)
                    UndoTo(0);
            }
            finally
            {
                Close();
            }
            throw;
        }
        Close();
    }

    /// <summary>Puts back what the group changed, then ends it: the store holds what it held before <see cref="Begin"/>.</summary>
    public void Rollback()
    {
        if (!IsOpen)
            return;
        try
        {
            UndoTo(0);
        }
        finally
        {
            Commit();
        }
    }

    /// <summary>Puts back, newest first, what every key held before the writes made since <paramref name="mark"/>; the group stays open.</summary>
    public void UndoTo(int mark)
    {
        var store = Store;
        for (var i = _undo.Count - 1; i >= mark; i--)
        {
            var prior = _undo[i];
            _undo.RemoveAt(i);
            if (prior.All is { } all)
            {
                foreach (var entry in all)
                    Put(store, entry.Key, entry.Kind, entry.Value);
                continue;
            }
            Put(store, prior.Key!, prior.Kind, prior.Kind switch
            {
                PreferenceKind.Int => prior.Int,
                PreferenceKind.Float => prior.Float,
                _ => prior.Text!,
            });
        }
    }

    private void Close()
    {
        _store = null;
        _batch = null;
        _undo.Clear();
    }

    private static void Put(IPreferenceStore store, string key, PreferenceKind kind, object? value)
    {
        switch (kind)
        {
            case PreferenceKind.None:
                store.DeleteKey(key);
                break;
            case PreferenceKind.Int:
                store.SetInt(key, (int)value!);
                break;
            case PreferenceKind.Float:
                store.SetFloat(key, (float)value!);
                break;
            default:
                store.SetString(key, (string)value!);
                break;
        }
    }

    /// <summary>Notes what <paramref name="key"/> holds before it is written.</summary>
    private IPreferenceStore Note(string key)
    {
        var store = Store;
        var kind = store.KindOf(key);
        _undo.Add(kind switch
        {
            PreferenceKind.Int => new Prior(key, kind, store.GetInt(key), 0f, null, null),
            PreferenceKind.Float => new Prior(key, kind, 0, store.GetFloat(key), null, null),
            PreferenceKind.String => new Prior(key, kind, 0, 0f, store.GetString(key, ""), null),
            _ => new Prior(key, PreferenceKind.None, 0, 0f, null, null),
        });
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") => Store.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Note(key).SetInt(key, value);

    public void SetFloat(string key, float value) => Note(key).SetFloat(key, value);

    public void SetString(string key, string value) => Note(key).SetString(key, value);

    public bool HasKey(string key) => Store.HasKey(key);

    public PreferenceKind KindOf(string key) => Store.KindOf(key);

    public void DeleteKey(string key) => Note(key).DeleteKey(key);

    public void DeleteAll()
    {
        var store = Store;
        _undo.Add(new Prior(null, PreferenceKind.None, 0, 0f, null, store.GetEntries()));
        store.DeleteAll();
    }

    /// <summary>The group is one batch already; a nested batch joins it.</summary>
    public IDisposable BeginBatch() => Store.BeginBatch();

    public int Count => Store.Count;

    public List<PreferenceEntry> GetEntries() => Store.GetEntries();

    /// <summary>What a key held before a write, or every entry before a delete of all.</summary>
    private readonly record struct Prior(string? Key, PreferenceKind Kind, int Int, float Float, string? Text, List<PreferenceEntry>? All);
}
