using Brelt.Engine;
using Brelt.Engine.Routines;

namespace _Brelt.Scripts.Extensions;

/// <summary>
/// Waits for one wait object, then calls its action: the body of delayed calls. A wait of no time (0 or less) lasts
/// until the next frame, so a delay that asks for none never calls back inside the call that started it.
/// </summary>
internal sealed class DelayBody : PooledRoutine<DelayBody>
{
    private readonly WaitSeconds _scaled = new(0f);
    private readonly WaitRealSeconds _real = new(0f);
    private RoutineWait? _wait;
    private Action? _action;
    private int _step;

    public override object? Current => _step == 1 ? _wait : null;

    /// <summary>Starts, on <paramref name="holder"/>, a wait of <paramref name="delay"/> seconds and then the call.</summary>
    public static RoutineHandle Start(Behaviour holder, float delay, Action? action, bool ignoreTimeScale)
    {
        var body = Rent();
        if (ignoreTimeScale)
        {
            body._real.Seconds = delay;
            body._wait = AtLeastAFrame(body._real);
        }
        else
        {
            body._scaled.Seconds = delay;
            body._wait = AtLeastAFrame(body._scaled);
        }
        body._action = action;
        return holder.StartRoutine(body);
    }

    /// <summary>Starts, on <paramref name="holder"/>, the given wait and then the call.</summary>
    public static RoutineHandle Start(Behaviour holder, RoutineWait wait, Action? action)
    {
        var body = Rent();
        body._wait = AtLeastAFrame(wait);
        body._action = action;
        return holder.StartRoutine(body);
    }

    private static RoutineWait AtLeastAFrame(RoutineWait wait) =>
        wait is WaitSeconds { Seconds: <= 0f } or WaitRealSeconds { Seconds: <= 0f } ? WaitNextFrame.Instance : wait;

    public override bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                // Nothing of this body is touched after the call: the call may end the run and reuse the body.
                _action?.Invoke();
                return false;
            default:
                return false;
        }
    }

    protected override void Clear()
    {
        _wait = null;
        _action = null;
        _step = 0;
    }
}
