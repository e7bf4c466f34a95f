using _Brelt.Scripts.Extensions;
using Brelt.Engine.Routines;

namespace _Brelt.Scripts.States.Concrete.Movement;

/// <summary>
/// Waits its time of scaled game time, then finishes (a time of 0 or less on the next frame, never inside its own
/// entry); left early, it never finishes late.
/// </summary>
public class IdleState : StateBase
{
    private float _time;
    [NonSerialized] private RoutineHandle _idleRoutine;
    [NonSerialized] private WaitSeconds _delay = null!;
    [NonSerialized] private readonly Action _finish;

    public IdleState() => _finish = Finish;

    protected override void OnCreate() => _delay = new WaitSeconds(_time);

    protected override void OnEnter(TransferData? data)
    {
        // Entering again without an exit would otherwise leave the older routine running, and it
        // would finish the new stay early.
        this.TryStopRoutine(ref _idleRoutine);
        _idleRoutine = DelayBody.Start(this, _delay, _finish);
    }

    protected override void OnExit() => this.TryStopRoutine(ref _idleRoutine);
}
