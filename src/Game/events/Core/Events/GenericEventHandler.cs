namespace EventSystem.Runtime.Core.Events;

/// <summary>Owns one typed-channel registry per payload type, each created on first add and kept for the whole run.</summary>
internal static class GenericEventHandler
{
    public static GenericEvent<T>? Registry<T>() => Holder<T>.Registry;

    public static GenericEvent<T> GetOrCreate<T>() => Holder<T>.Registry ??= new GenericEvent<T>();

    private static class Holder<T>
    {
        public static GenericEvent<T>? Registry;
    }
}
