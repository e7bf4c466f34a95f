using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>Reports the falling fly's landing: the first collision of any kind, whatever it touches; later ones are ignored.</summary>
public sealed class FlyCollider : Behaviour
{
    private bool _isTriggered;

    /// <summary>Called once, on the first collision.</summary>
    public CallbackList OnCollision = new();

    protected override void OnContactBegin(Collision collision)
    {
        if (_isTriggered)
            return;
        _isTriggered = true;
        OnCollision.Invoke();
    }
}
