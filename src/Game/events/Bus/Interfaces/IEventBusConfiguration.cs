namespace EventSystem.Runtime.Bus.Interfaces;

public interface IEventBusConfiguration
{
    /// <summary>
    /// True: a subscriber's exception ends the publication and reaches the publisher. False: the exception is
    /// dropped and the next subscriber is called.
    /// </summary>
    bool ThrowSubscriberException { get; }
}
