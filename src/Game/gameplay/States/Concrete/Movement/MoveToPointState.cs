using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Events;

namespace _Brelt.Scripts.States.Concrete.Movement;

/// <summary>
/// Asks a listener to move to its end point (the listener gets the world position and a callback) and finishes
/// when the listener calls back.
/// </summary>
public class MoveToPointState : StateBase
{
    private Transform? _endPoint;
    private Vector3CallbackNotification? _onStartMove;
    [NonSerialized] private readonly Action _onEndMovement;

    public MoveToPointState() => _onEndMovement = EndMovement;

    protected override void OnEnter(TransferData? data)
    {
        var end = this.Required(_endPoint, nameof(_endPoint)).Position;
        this.Required(_onStartMove, nameof(_onStartMove)).Raise(end, _onEndMovement);
    }

    private void EndMovement() => Finish();
}
