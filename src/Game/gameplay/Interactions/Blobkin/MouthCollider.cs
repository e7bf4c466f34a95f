using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Blobkin;

/// <summary>The trigger at the mouth: while its object is active and the component enabled, anything that enters it is eaten.</summary>
public class MouthCollider : Behaviour
{
    public CallbackList OnEat { get; private set; } = new();

    /// <summary>Activates or deactivates the collider's scene object.</summary>
    public void SetEnabled(bool isEnabled) => SceneObject.SetActive(isEnabled);

    protected override void OnTriggerBegin(Collider other)
    {
        if (Enabled)
            OnEat.Invoke();
    }
}
