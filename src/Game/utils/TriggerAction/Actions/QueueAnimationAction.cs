using Brelt.Engine.Animation;

namespace Utils.Triggers.Actions;

/// <summary>Queues a cross-fade to a named clip after the one playing.</summary>
public sealed class QueueAnimationAction : ActionBase
{
    private ClipPlayer? _animation;
    private string _animationName = "";

    public override void Fire()
    {
        if (_animation is null)
            throw new InvalidOperationException($"{nameof(QueueAnimationAction)} on '{SceneObject.Name}' has no clip player in _animation.");
        _animation.QueueCrossFade(_animationName);
    }
}
