using Brelt.Engine;
using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Bus;

/// <summary>A component that stands for a subscriber of a bus. It holds no subscription yet: reading one is an error.</summary>
public sealed class BehaviourProxy : Behaviour, IProxy
{
    public ISubscription Subscription => throw new NotImplementedException("A behaviour proxy holds no subscription.");
}
