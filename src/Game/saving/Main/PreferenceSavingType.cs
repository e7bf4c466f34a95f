using System.Globalization;
using Brelt.Engine.Storage;
using Quillmoor.Modules.Saving.Runtime.Services;

namespace Main.Saving;

/// <summary>
/// The older preference-store service. Values and the key index are the entries <see cref="PreferenceSaveService"/>
/// keeps ("ss.keysCount", "ss." + slot, "ss i." + key); it differs in that raw values are texts,
/// <see cref="DeleteAll"/> keeps the slot count (later keys go on numbering from it) and
/// <see cref="GetAllKeys"/> also lists empty names.
/// </summary>
[Serializable]
public sealed class PreferenceSavingType : ISavingType
{
    private static readonly PreferenceSaveService Shared = new();

    private static IPreferenceStore Store => Preferences.Store;

    public void Save<T>(string key, T value) => Shared.Save(key, value);

    public T Load<T>(string key, T defaultValue) => Shared.Load(key, defaultValue);

    public bool HasKey(string key) => Shared.HasKey(key);

    public void DeleteKey(string key) => Shared.DeleteKey(key);

    /// <summary>Deletes every entry of the store but keeps the slot count it knows, so numbering continues.</summary>
    public void DeleteAll()
    {
        _ = PreferenceSaveService.Counts;
        Store.DeleteAll();
    }

    /// <summary>
    /// The stored integer's text, else the stored float's, else the text entry ("" when nothing is stored), numbers in
    /// the current culture. The newer service's probe finds the same entry: whether a float probe compares exactly or
    /// nearly, a stored float is told from a missing one by the second default all the same.
    /// </summary>
    public string LoadRaw(string key) => Convert.ToString(Shared.LoadRaw(key), CultureInfo.CurrentCulture) ?? "";

    /// <summary>An integer entry when the text reads as one, else a float entry when it reads as one, else a text entry. The key index is not updated.</summary>
    public void SaveRaw(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        PreferenceSaveService.StoreByKind(Store, key, text);
    }

    /// <summary>Every registered slot's key that is not deleted, empty names included.</summary>
    public IEnumerable<string> GetAllKeys() => PreferenceSaveService.IndexedKeys(withEmptyNames: true);
}
