using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Animation;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>Plays the fly's death through its animation controller, whose graph has the trigger "Death".</summary>
public sealed class FlyAnimator : Behaviour
{
    private static readonly int Death = AnimationController.ParameterId("Death");

    private AnimationController? _animator;

    public void PlayDeath() => this.Required(_animator, nameof(_animator)).SetTrigger(Death);
}
