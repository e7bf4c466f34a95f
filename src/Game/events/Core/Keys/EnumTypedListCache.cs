using EventSystem.Runtime.Core.Events;

namespace EventSystem.Runtime.Core.Keys;

/// <summary>Per enumeration value, the typed-channel handler list of payload type <typeparamref name="T"/> found for its name.</summary>
internal static class EnumTypedListCache<TEnum, T>
    where TEnum : struct, Enum
{
    public static readonly HandlerList<Action<T>>?[] Lists = new HandlerList<Action<T>>?[EnumKey<TEnum>.SlotCount];

    public static HandlerList<Action<T>>? Find(TEnum key)
    {
        var list = GenericEventHandler.Registry<T>()?.Find(EnumKey<TEnum>.Name(key));
        EnumListCache<TEnum>.Remember(Lists, key, list);
        return list;
    }
}
