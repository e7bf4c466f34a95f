using System.Numerics;
using Brelt.Engine;

namespace Utils.Triggers.Actions;

/// <summary>Moves its target to a local position drawn uniformly, per axis, between two corners.</summary>
public sealed class RandomPositionAction : ActionBase
{
    private SceneObject? _target;
    private Vector3 _positionMin = Vector3.Zero;
    private Vector3 _positionMax = Vector3.One;

    /// <summary>The draws; tests give a seeded one.</summary>
    [NonSerialized] public Random Random = Random.Shared;

    protected override void OnFirstFrame()
    {
        if (_target is null)
            _target = SceneObject;
    }

    public override void Fire()
    {
        var target = _target ?? SceneObject;
        target.Transform.LocalPosition = new Vector3(
            Draw(_positionMin.X, _positionMax.X),
            Draw(_positionMin.Y, _positionMax.Y),
            Draw(_positionMin.Z, _positionMax.Z));
    }

    private float Draw(float min, float max) => min + (max - min) * Random.NextSingle();
}
