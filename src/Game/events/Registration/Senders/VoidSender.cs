using Brelt.Engine;
using EventSystem.Runtime.Core.Registration;

namespace Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Senders;

/// <summary>Raises its registered event when <see cref="Send"/> is called; an event that is not set or not one is ignored.</summary>
public sealed class VoidSender : Behaviour, IEventSender
{
    private EngineObject? _event;

    public void Send()
    {
        if (Exists(_event) && _event is IRegisteredEvent<Void> target)
            target.Invoke(default);
    }
}
