using EventSystem.Runtime.Core.Events;

namespace EventSystem.Runtime.Core.Keys;

/// <summary>
/// Per enumeration value, the plain and value-array handler lists found for its name. Safe because a key's list,
/// once created, is never dropped; a value is cached only once its list exists.
/// </summary>
internal static class EnumListCache<TEnum>
    where TEnum : struct, Enum
{
    public static readonly HandlerList<Action>?[] Plain = new HandlerList<Action>?[EnumKey<TEnum>.SlotCount];

    public static readonly HandlerList<Action<object?[]>>?[] ValueArray = new HandlerList<Action<object?[]>>?[EnumKey<TEnum>.SlotCount];

    public static HandlerList<Action>? FindPlain(TEnum key)
    {
        var list = SingleEventHandler.Registry?.Find(EnumKey<TEnum>.Name(key));
        Remember(Plain, key, list);
        return list;
    }

    public static HandlerList<Action<object?[]>>? FindValueArray(TEnum key)
    {
        var list = ObjectArgsHandler.Registry?.Find(EnumKey<TEnum>.Name(key));
        Remember(ValueArray, key, list);
        return list;
    }

    internal static void Remember<TList>(TList?[] cache, TEnum key, TList? list)
        where TList : class
    {
        var raw = EnumKey<TEnum>.Raw(key);
        if (list is not null && raw < (ulong)cache.Length)
            cache[raw] = list;
    }
}
