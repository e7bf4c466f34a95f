namespace Quillmoor.Modules.Saving.Runtime;

/// <summary>What is stored under a save key cannot be read as the value asked for.</summary>
public sealed class StoredValueException : Exception
{
    public StoredValueException(string key, string reason)
        : base($"The stored value \"{key}\" cannot be read: {reason}.")
    {
        Key = key;
        Reason = reason;
    }

    public string Key { get; }

    public string Reason { get; }
}
