namespace EventSystem.Runtime.Core.Keys;

/// <summary>The text key of an enumeration value held as <see cref="Enum"/> (boxed); for calls off the hot path.</summary>
public static class EventKeyNames
{
    public static string Of(Enum key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Enum.GetName(key.GetType(), key) ?? key.ToString("D");
    }

    public static string Of<TEnum>(TEnum key)
        where TEnum : struct, Enum => EnumKey<TEnum>.Name(key);
}
