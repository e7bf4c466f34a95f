namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

/// <summary>
/// Writes a value that is not serialisable itself as a list of named members, and rebuilds it from them. The
/// members are written in the order the surrogate adds them; they are read back by name.
/// </summary>
public interface ISerializationSurrogate
{
    void GetObjectData(object obj, IMemberWriter members);

    object SetObjectData(IMemberReader members);
}

/// <summary>Where a surrogate puts the members of a value, in order.</summary>
public interface IMemberWriter
{
    void AddValue(string name, float value);

    void AddValue(string name, int value);
}

/// <summary>The members of a stored value, by name. A missing member or one of another kind is an error.</summary>
public interface IMemberReader
{
    float GetSingle(string name);

    int GetInt32(string name);
}
