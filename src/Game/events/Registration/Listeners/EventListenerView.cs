using Brelt.Engine;
using EventSystem.Runtime.Core.Registration;

namespace Quillmoor.Modules.Events.Integrations.Toolkit.Registration.Listeners;

/// <summary>Subscribes each of its listener entries while it is enabled on an active object, in list order.</summary>
public sealed class EventListenerView : Behaviour
{
    public List<IEventListenerContainer?> Events = new();

    protected override void OnEnable()
    {
        foreach (var container in Events)
            container?.Subscribe();
    }

    protected override void OnDisable()
    {
        foreach (var container in Events)
            container?.Unsubscribe();
    }
}
