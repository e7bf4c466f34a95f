using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Bus;

/// <summary>An event named by a text key.</summary>
public class CustomEvent : IEvent
{
    public CustomEvent(string key)
    {
        Key = key;
    }

    public string Key { get; }
}
