using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Dog;

/// <summary>The slipper's zone: every entry counts as a touch of the slipper.</summary>
public class TapokTrigger : Behaviour
{
    private Notification? _onTouch;

    protected override void OnTriggerBegin(Collider other) => _onTouch?.Raise();
}
