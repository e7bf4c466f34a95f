using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Core.Payloads;

/// <summary>An event a receiver can cancel; the sender reads <see cref="Canceled"/> afterwards.</summary>
public class CancelableEventBase : IEvent
{
    public bool Canceled { get; private set; }

    public void Cancel() => Canceled = true;
}
