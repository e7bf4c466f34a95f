using System.Numerics;
using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Events;

namespace _Brelt.Scripts.States.Concrete.Movement;

/// <summary>
/// Asks a listener to turn toward a point (its transform's world position plus an offset, with a callback) and
/// finishes when the listener calls back.
/// </summary>
public class RotateTowardsState : StateBase
{
    private Transform? _towardsPoint;
    private Vector3 _offset;
    private Vector3CallbackNotification? _onStartRotate;
    [NonSerialized] private readonly Action _onEndRotation;

    public RotateTowardsState() => _onEndRotation = EndRotation;

    protected override void OnEnter(TransferData? data)
    {
        var point = this.Required(_towardsPoint, nameof(_towardsPoint)).Position + _offset;
        this.Required(_onStartRotate, nameof(_onStartRotate)).Raise(point, _onEndRotation);
    }

    private void EndRotation() => Finish();
}
