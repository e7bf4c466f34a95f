namespace EventSystem.Runtime.Core.Events;

/// <summary>Owns the value-array channel's registry, created on first add and kept for the whole run.</summary>
internal static class ObjectArgsHandler
{
    private static ObjectArgsEvent? _registry;

    public static ObjectArgsEvent? Registry => _registry;

    public static ObjectArgsEvent GetOrCreate() => _registry ??= new ObjectArgsEvent();
}
