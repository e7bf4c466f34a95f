namespace EventSystem.Runtime.Core.Events;

/// <summary>Owns the plain channel's registry, created on first add and kept for the whole run.</summary>
internal static class SingleEventHandler
{
    private static SingleEvent? _registry;

    public static SingleEvent? Registry => _registry;

    public static SingleEvent GetOrCreate() => _registry ??= new SingleEvent();
}
