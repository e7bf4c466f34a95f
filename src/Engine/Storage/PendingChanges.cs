namespace Brelt.Engine.Storage;

/// <summary>
/// Writes to the preference database that are not committed yet: the last change of each key, after an optional wipe.
/// Committed in one transaction, only the final state of each key matters, so later changes simply replace earlier ones
/// and a set waiting for a busy database never grows beyond one change per key.
/// </summary>
internal sealed class PendingChanges
{
    private readonly Dictionary<string, Change> _byKey = new(StringComparer.Ordinal);

    /// <summary>Every entry is deleted before the changes are applied.</summary>
    public bool ClearFirst { get; private set; }

    /// <summary>The number of changes, a wipe counting as one.</summary>
    public int Count => _byKey.Count + (ClearFirst ? 1 : 0);

    public void Set(string key, PreferenceKind kind, int bits, string? text) => _byKey[key] = new Change(kind, bits, text);

    public void Delete(string key) => _byKey[key] = new Change(PreferenceKind.None, 0, null);

    public void DeleteAll()
    {
        _byKey.Clear();
        ClearFirst = true;
    }

    /// <summary>Adds <paramref name="later"/>'s changes as made after these.</summary>
    public void Add(PendingChanges later)
    {
        if (later.ClearFirst)
            DeleteAll();
        foreach (var (key, change) in later._byKey)
            _byKey[key] = change;
    }

    public void Clear()
    {
        _byKey.Clear();
        ClearFirst = false;
    }

    public Dictionary<string, Change>.Enumerator GetEnumerator() => _byKey.GetEnumerator();

    /// <summary>An entry to write (<see cref="PreferenceKind.None"/>: to delete), bits as stored.</summary>
    public readonly record struct Change(PreferenceKind Kind, int Bits, string? Text);
}
