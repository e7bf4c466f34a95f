namespace EventSystem.Runtime.Core.Registration;

/// <summary>An event that listeners register with and anything holding it raises.</summary>
public interface IRegisteredEvent<T>
{
    void Invoke(T value);

    void RegisterListener(IEventListener<T> listener);

    void UnregisterListener(IEventListener<T> listener);
}

/// <summary>Something that subscribes to its event on request.</summary>
public interface IEventListener
{
    void Subscribe();

    void Unsubscribe();
}

public interface IEventListener<in T>
{
    void OnEventInvoked(T item);
}

/// <summary>Marks the listener entries an <c>EventListenerView</c> holds.</summary>
public interface IEventListenerContainer : IEventListener;

public interface IEventSender
{
    void Send();
}

public interface IEventSender<in T>
{
    void Send(T item);
}
