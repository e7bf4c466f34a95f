using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Core.Payloads;

/// <summary>An event that carries one value.</summary>
public class PayloadEvent<TPayload> : IEvent
{
    public PayloadEvent(TPayload payload)
    {
        Payload = payload;
    }

    public TPayload Payload { get; set; }
}
