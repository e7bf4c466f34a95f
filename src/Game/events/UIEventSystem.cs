using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Keys;
using EventSystem.Runtime.Core.Managers;

/// <summary>
/// Scopes dynamic event keys by a type, so the same short key under two types addresses two registrations:
/// the scoped key is <see cref="UIEventKey"/> + the type's namespace and name joined by dots + "_" + the key.
/// </summary>
public static class UIEventSystem
{
    public const string UIEventKey = "UIVM_SWITCHER_";

    public static DisposeContainer AddEvent<T>(string key, Action<object?> handler) =>
        DynamicEventManager.Add(ScopedKey<T>(key), handler);

    public static DisposeContainer AddEvent<T>(Enum key, Action<object?> handler) =>
        DynamicEventManager.Add(ScopedKey<T>(key), handler);

    public static DisposeContainer AddEvent<T>(string key, Action<object?[]> handler) =>
        DynamicEventManager.Add(ScopedKey<T>(key), handler);

    public static DisposeContainer AddEvent<T>(Enum key, Action<object?[]> handler) =>
        DynamicEventManager.Add(ScopedKey<T>(key), handler);

    public static void RemoveEvent<T>(string key, Action<object?> handler) =>
        DynamicEventManager.Remove(ScopedKey<T>(key), handler);

    public static void RemoveEvent<T>(Enum key, Action<object?> handler) =>
        DynamicEventManager.Remove(ScopedKey<T>(key), handler);

    public static void RemoveEvent<T>(string key, Action<object?[]> handler) =>
        DynamicEventManager.Remove(ScopedKey<T>(key), handler);

    public static void RemoveEvent<T>(Enum key, Action<object?[]> handler) =>
        DynamicEventManager.Remove(ScopedKey<T>(key), handler);

    public static void InvokeEvent<T>(string key, object? value) =>
        DynamicEventManager.Invoke(ScopedKey<T>(key), value);

    /// <summary>Raises the one-value channel, or the value-array channel when <paramref name="value"/> is itself a value array.</summary>
    public static void InvokeEvent<T>(Enum key, object? value)
    {
        if (value is object?[] values)
            InvokeEvent<T>(key, values);
        else
            DynamicEventManager.Invoke(ScopedKey<T>(key), value);
    }

    public static void InvokeEvent<T>(string key, object?[] values) =>
        DynamicEventManager.InvokeArray(ScopedKey<T>(key), values);

    public static void InvokeEvent<T>(Enum key, object?[] values) =>
        DynamicEventManager.InvokeArray(ScopedKey<T>(key), values);

    /// <summary>The registry key that <paramref name="key"/> stands for under type <typeparamref name="T"/>.</summary>
    public static string ScopedKey<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return string.Concat(TypePrefix<T>.Value, key);
    }

    public static string ScopedKey<T>(Enum key) => ScopedKey<T>(EventKeyNames.Of(key));

    private static class TypePrefix<T>
    {
        public static readonly string Value = Build();

        private static string Build()
        {
            var type = typeof(T);
            var name = string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;
            return UIEventKey + name + "_";
        }
    }
}
