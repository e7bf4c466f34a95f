using System.Diagnostics.CodeAnalysis;

namespace Brelt.Engine.Storage;

/// <summary>
/// The device's preference store: typed entries (32-bit integer, 32-bit float, text) under text keys that outlive the
/// application. An entry holds one kind at a time; writing another kind under the same key replaces it. Reading an
/// entry as another kind than it holds, or reading a missing key, returns the default given to the read: kinds are
/// never converted. Main thread only.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <exception cref="ArgumentException">The text or the key is not valid Unicode (it holds half of a surrogate pair).</exception>
    void SetString(string key, string value);

    /// <summary>True when an entry of any kind exists under exactly <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The kind of the entry under <paramref name="key"/>; <see cref="PreferenceKind.None"/> when there is none.</summary>
    PreferenceKind KindOf(string key);

    /// <summary>Deletes the entry under <paramref name="key"/>; nothing happens when there is none.</summary>
    void DeleteKey(string key);

    /// <summary>Deletes every entry.</summary>
    void DeleteAll();

    /// <summary>
    /// Groups the writes made until the returned scope is disposed into one commit: after a crash either all of them
    /// are stored or none. Scopes nest; the outermost one commits. Reads inside the scope see the writes at once.
    /// </summary>
    IDisposable BeginBatch();

    /// <summary>The number of entries.</summary>
    int Count { get; }

    /// <summary>A copy of every entry, in ordinal order of the keys (for tools and tests; it allocates).</summary>
    List<PreferenceEntry> GetEntries();
}
