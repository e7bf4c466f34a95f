namespace Main.Saving;

/// <summary>The older save-service contract: raw values are texts.</summary>
public interface ISavingType
{
    void Save<T>(string key, T value);

    T Load<T>(string key, T defaultValue);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    string LoadRaw(string key);

    void SaveRaw(string key, string text);

    IEnumerable<string> GetAllKeys();
}
