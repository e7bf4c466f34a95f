using Brelt.Engine.Events;
using EventSystem.Runtime.Core;
using EventSystem.Runtime.Core.Registration;

namespace Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Events;

/// <summary>
/// A registered event kept as a shared asset. Like every event asset its raise is strict: a listener's exception
/// reaches the raiser, and a listener that registers or unregisters during the raise ends it with an error.
/// </summary>
public abstract class RegisteredEventAsset<T> : PayloadNotification<T>, IRegisteredEvent<T>
{
    [NonSerialized] private readonly ListenerSet<IEventListener<T>, T> _listeners = new();

    protected override bool RaisesStrictly => true;

    public void Invoke(T value) => Raise(value);

    /// <summary>Adds <paramref name="listener"/>; one already held is not added twice.</summary>
    public void RegisterListener(IEventListener<T> listener) =>
        _listeners.Register(this, listener, static l => l.OnEventInvoked);

    /// <summary>Removes <paramref name="listener"/>; one that is not held is ignored.</summary>
    public void UnregisterListener(IEventListener<T> listener) => _listeners.Unregister(this, listener);
}

/// <summary>A registered event without a value.</summary>
public sealed class VoidEventAsset : RegisteredEventAsset<Void>
{
    public void Invoke() => Invoke(default(Void));
}
