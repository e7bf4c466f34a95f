namespace Quillmoor.Modules.Saving.Runtime.Interfaces;

/// <summary>A save service that also stores and recovers values whose type the caller does not know.</summary>
public interface IRawSaveService : ISaveService
{
    /// <summary>The value stored under <paramref name="key"/>, of whatever kind it was stored as.</summary>
    object LoadRaw(string key);

    void SaveRaw(string key, object value);
}
