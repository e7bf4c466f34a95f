namespace EventSystem.Runtime.Core.Events;

/// <summary>Owns the dynamic one-value registry, created on first add and kept for the whole run.</summary>
internal static class DynamicArgHandler
{
    private static DynamicArgEvent? _registry;

    public static DynamicArgEvent? Registry => _registry;

    public static DynamicArgEvent GetOrCreate() => _registry ??= new DynamicArgEvent();
}
