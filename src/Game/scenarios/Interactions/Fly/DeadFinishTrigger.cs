using Brelt.Engine;
using Brelt.Engine.Events;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>
/// Reports the end of the fly's death animation. <see cref="Dead"/> is called by an event at the end of the death
/// clip, so this component sits on the object of the animation controller that plays it.
/// </summary>
public sealed class DeadFinishTrigger : Behaviour
{
    public CallbackList OnDead = new();

    public void Dead() => OnDead.Invoke();
}
