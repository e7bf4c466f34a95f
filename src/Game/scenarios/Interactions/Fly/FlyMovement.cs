using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Paths;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>The fly's flight: a walk along its path at the settings' speed, a turn toward the travel and a side-to-side roll.</summary>
public sealed class FlyMovement : Behaviour
{
    private PathFollower? _movement;
    private FlyRotationTowardsMoving? _rotationTowardsMoving;
    private FlyRotationSides? _rotationSides;

    protected override void OnCreate() => this.Required(_movement, nameof(_movement)).Speed = Settings.Instance.FlyMovement.Speed;

    /// <summary>Switches the walk, the turn and the roll together; switched on again, each goes on where it stopped.</summary>
    public void SetEnable(bool isEnable)
    {
        this.Required(_movement, nameof(_movement)).Enabled = isEnable;
        this.Required(_rotationTowardsMoving, nameof(_rotationTowardsMoving)).Enabled = isEnable;
        this.Required(_rotationSides, nameof(_rotationSides)).Enabled = isEnable;
    }
}
