using Brelt.Engine.Animation;

namespace Utils.Triggers.Actions;

/// <summary>Queues a cross-fade to a named clip after the one playing.</summary>
public sealed class QueueAnimationAction : ActionBase
{
    private ClipPlayer? _animation;
    private string _animationName = "";

    public override void Fire() => Require(_animation, nameof(_animation)).QueueCrossFade(_animationName);
}
