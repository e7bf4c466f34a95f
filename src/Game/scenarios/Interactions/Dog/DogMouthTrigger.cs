using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Dog;

/// <summary>The dog's mouth zone: anything that comes in gets bitten, every time it comes in.</summary>
public class DogMouthTrigger : Behaviour
{
    private Notification? _onBite;

    protected override void OnTriggerBegin(Collider other) => _onBite?.Raise();
}
