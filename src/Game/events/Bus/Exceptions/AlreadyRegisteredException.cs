using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Bus.Exceptions;

/// <summary>A proxy was registered twice on one bus. Offered to callers; the bus itself never raises it.</summary>
public sealed class AlreadyRegisteredException : Exception
{
    public AlreadyRegisteredException(object? eventProxy, IEventBus? eventBus)
        : base($"Event proxy: {eventProxy} was already registered on this event bus")
    {
        EventProxy = eventProxy;
        EventBus = eventBus;
    }

    public AlreadyRegisteredException(string message)
        : base(message)
    {
    }

    public AlreadyRegisteredException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }

    public object? EventProxy { get; }

    public IEventBus? EventBus { get; }
}
