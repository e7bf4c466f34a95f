namespace EventSystem.Runtime.Core.Events;

/// <summary>Owns the dynamic value-array registry, created on first add and kept for the whole run.</summary>
internal static class DynamicArgsHandler
{
    private static DynamicArgsEvent? _registry;

    public static DynamicArgsEvent? Registry => _registry;

    public static DynamicArgsEvent GetOrCreate() => _registry ??= new DynamicArgsEvent();
}
