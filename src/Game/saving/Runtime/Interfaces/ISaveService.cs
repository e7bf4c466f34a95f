namespace Quillmoor.Modules.Saving.Runtime.Interfaces;

/// <summary>Where <see cref="SaveManager"/> stores values by text key.</summary>
public interface ISaveService
{
    void Save<T>(string key, T value);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored.</summary>
    T Load<T>(string key, T defaultValue);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>The keys the service lists, read lazily while the sequence is walked.</summary>
    IEnumerable<string> GetAllKeys();
}
