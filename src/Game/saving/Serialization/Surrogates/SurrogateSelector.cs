namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

/// <summary>The surrogates a binary formatter uses, by the exact type they write; each applies wherever the value is written.</summary>
public sealed class SurrogateSelector
{
    private readonly Dictionary<Type, ISerializationSurrogate> _surrogates = new();
    private readonly List<Type> _order = new();

    /// <summary>The types that have a surrogate, in the order they were added.</summary>
    public IReadOnlyList<Type> Types => _order;

    /// <summary>Registers <paramref name="surrogate"/> for <paramref name="type"/>; a later one for the same type replaces it.</summary>
    public void AddSurrogate(Type type, ISerializationSurrogate surrogate)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(surrogate);
        if (!_surrogates.ContainsKey(type))
            _order.Add(type);
        _surrogates[type] = surrogate;
    }

    public ISerializationSurrogate? GetSurrogate(Type type) => _surrogates.GetValueOrDefault(type);
}
