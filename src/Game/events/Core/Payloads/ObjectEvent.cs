using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Core.Payloads;

/// <summary>An event that carries one value-array handler.</summary>
public class ObjectEvent : IEvent
{
    public ObjectEvent(Action<object?[]> action)
    {
        Action = action;
    }

    public Action<object?[]> Action { get; }
}
