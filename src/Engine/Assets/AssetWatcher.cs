namespace Brelt.Engine.Assets;

/// <summary>
/// Watches a set of asset files for changes saved on disk. It reads their write times on the clock it is given (the
/// engine's real time), at most every <see cref="PollSeconds"/>, and reports a change only once the files have kept
/// still for <see cref="QuietSeconds"/>: an editor saves in steps, and a file read between them is half written.
/// A file that goes away (an editor's save by rename) counts as changed. Main thread only.
/// </summary>
public sealed class AssetWatcher
{
    /// <summary>How often the write times are read, in seconds.</summary>
    public const double PollSeconds = 0.1;

    /// <summary>How long the changed files must keep still before the change is reported, in seconds.</summary>
    public const double QuietSeconds = 0.3;

    private readonly ResourceStore _store;
    private readonly Dictionary<string, Entry> _watched = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private double _nextPoll = double.NegativeInfinity;
    private double _lastChange;

    public AssetWatcher(ResourceStore store)
    {
        _store = store;
    }

    /// <summary>The store paths watched, sorted.</summary>
    public IReadOnlyList<string> Watched
    {
        get
        {
            var list = new List<string>(_watched.Keys);
            list.Sort(StringComparer.Ordinal);
            return list;
        }
    }

    /// <summary>
    /// Watches exactly <paramref name="paths"/> from now on (store paths). A path watched before keeps the write time it
    /// was last seen with, so a change saved while the set is replaced is not missed.
    /// </summary>
    public void WatchOnly(IEnumerable<string> paths)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var p = ResourceStore.Normalize(path);
            keep.Add(p);
            if (!_watched.ContainsKey(p))
            {
                var file = _store.FileOnDisk(p);
                _watched[p] = new Entry(file, Stamp(file));
            }
        }
        foreach (var path in new List<string>(_watched.Keys))
            if (!keep.Contains(path))
                _watched.Remove(path);
    }

    /// <summary>
    /// Reads the write times when a poll is due at <paramref name="now"/> (seconds); true when files changed and have
    /// kept still since for <see cref="QuietSeconds"/>. <see cref="TakeChanges"/> then gives them.
    /// </summary>
    public bool Poll(double now)
    {
        if (now < _nextPoll)
            return false;
        _nextPoll = now + PollSeconds;
        foreach (var (path, entry) in _watched)
        {
            var stamp = Stamp(entry.File);
            if (stamp == entry.Stamp)
                continue;
            entry.Stamp = stamp;
            _changed.Add(path);
            _lastChange = now;
        }
        return _changed.Count > 0 && now - _lastChange >= QuietSeconds;
    }

    /// <summary>The store paths changed since the last call, sorted; the watcher starts a new change.</summary>
    public List<string> TakeChanges()
    {
        var list = new List<string>(_changed);
        list.Sort(StringComparer.Ordinal);
        _changed.Clear();
        return list;
    }

    // A missing file reads as the earliest time there is, which no saved file has.
    private static DateTime Stamp(string file) => File.GetLastWriteTimeUtc(file);

    private sealed class Entry(string file, DateTime stamp)
    {
        public string File { get; } = file;

        public DateTime Stamp { get; set; } = stamp;
    }
}
