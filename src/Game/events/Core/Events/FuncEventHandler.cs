namespace EventSystem.Runtime.Core.Events;

/// <summary>Owns one value-returning registry per result type, each created on first add and kept for the whole run.</summary>
internal static class FuncEventHandler
{
    public static FuncEvent<T>? Registry<T>() => Holder<T>.Registry;

    public static FuncEvent<T> GetOrCreate<T>() => Holder<T>.Registry ??= new FuncEvent<T>();

    private static class Holder<T>
    {
        public static FuncEvent<T>? Registry;
    }
}
