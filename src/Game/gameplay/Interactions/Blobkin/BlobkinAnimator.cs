/*
 * Turns each Play call into one trigger on the assigned animation controller, all going through
 * Set.
 */
using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Animation;

namespace _Brelt.Scripts.Interactions.Blobkin;

/// <summary>Plays the enemy's clips through its animation controller's four triggers.</summary>
public class BlobkinAnimator : Behaviour
{
    /// <summary>
    /// Ids are resolved once for the type, by names that must match the controller's parameters.
    /// </summary>
    private static readonly int IdleTrigger = AnimationController.ParameterId("Idle");
    private static readonly int WalkTrigger = AnimationController.ParameterId("Walk");
    private static readonly int RunTrigger = AnimationController.ParameterId("Run");
    private static readonly int DeathTrigger = AnimationController.ParameterId("Death");

    private AnimationController? _animator;

    public void PlayIdle() => Set(IdleTrigger);

    public void PlayWalk() => Set(WalkTrigger);

    public void PlayRun() => Set(RunTrigger);

    public void PlayDeath() => Set(DeathTrigger);

    /// <summary>
    /// The reference is checked on each call, not at creation, so an unset or destroyed controller
    /// throws, naming the object and field, only when a clip is requested.
    /// </summary>
    private void Set(int trigger) => this.Required(_animator, nameof(_animator)).SetTrigger(trigger);
}
