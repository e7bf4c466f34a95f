/// <summary>Level generation keys. The event manager keys on the value's name, so names stay unique across all key enumerations.</summary>
public enum GenerateEnumEM
{
    Generate = 0,
    Update = 1,

    /// <summary>Payload: the generated player.</summary>
    SetPlayer = 2,
}
