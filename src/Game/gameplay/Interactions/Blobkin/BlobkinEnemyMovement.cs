using System.Numerics;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.Extensions.Data;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Routines;

namespace _Brelt.Scripts.Interactions.Blobkin;

/// <summary>
/// Walks the enemy to points and turns it to face points, each calling back when done; the signatures fit the
/// notifications of the movement states.
/// </summary>
public class BlobkinEnemyMovement : Behaviour
{
    [NonSerialized] private readonly MoveInfo _moveInfo = new();
    [NonSerialized] private BlobkinEnemyMovementSettings _settings = null!;
    [NonSerialized] private RoutineHandle _movingRoutine;
    [NonSerialized] private RoutineHandle _rotateTowardsMovementRoutine;
    // Counts moves, turns and stops, to tell whether a move's first step led to another move or a stop.
    [NonSerialized] private int _moves;

    protected override void OnCreate() => _settings = Settings.Get<BlobkinEnemyMovementSettings>();

    /// <summary>Walks to <paramref name="endPoint"/> at the walking speed, facing the travel; calls back on arrival.</summary>
    public void MoveToPoint(Vector3 endPoint, Action onEndMovement)
    {
        _moveInfo.EndPoint = endPoint;
        _moveInfo.Speed = _settings.Speed;
        _moveInfo.RotateTowardsSpeed = _settings.RotateTowardsSpeed;
        _moveInfo.Ease = _settings.Ease;
        _moveInfo.OnEndAction = onEndMovement;
        // A new walk replaces the one before: left running, an earlier walk would pull the enemy toward its old
        // point every frame and call its state back late, and face-the-travel routines never end by themselves.
        Stop();
        var walk = ++_moves;
        var routine = Transform.MoveToPoint(this, _moveInfo);
        // A walk of zero length calls back inside the call above, and its state may start the next move or stop
        // the enemy at once: the slots then hold what came after, and this walk is over.
        if (walk != _moves)
            return;
        _movingRoutine = routine;
        _rotateTowardsMovementRoutine = Transform.RotateTowardsMovement(this, _moveInfo);
    }

    /// <summary>Turns to face <paramref name="lookAtPoint"/>; calls back when facing it.</summary>
    public void RotateToPoint(Vector3 lookAtPoint, Action onEndMovement)
    {
        _moveInfo.LookAtPoint = lookAtPoint;
        _moveInfo.OnEndAction = onEndMovement;
        _moveInfo.RotateLookAtSpeed = _settings.RotateLookAtSpeed;
        this.TryStopRoutine(ref _movingRoutine);
        var turn = ++_moves;
        var routine = Transform.RotateToPoint(this, _moveInfo);
        if (turn == _moves)
            _movingRoutine = routine;
    }

    /// <summary>Stops walking and turning; a stopped walk or turn never calls back.</summary>
    public void Stop()
    {
        _moves++;
        this.TryStopRoutine(ref _movingRoutine);
        this.TryStopRoutine(ref _rotateTowardsMovementRoutine);
    }
}
