using System.Collections;
using Brelt.Engine.Routines;

namespace Core.Loading.Operations;

/// <summary>
/// Runs a routine and its nested routines itself, inline as the engine would, so that an error anywhere inside can
/// be answered before it ends the routine: <c>onFailure</c> gets the error and returns the error to end it with, or
/// null to end this routine quietly, as if it had finished, so that the routine that waits for it goes on.
/// Waits (frames, seconds, awaited operations, other routines) pass up to the engine unchanged. Pooled bodies inside
/// are told when their run is over, as the engine would tell them.
/// </summary>
internal sealed class FailureAwareRoutine : IRoutineBody
{
    private readonly List<IEnumerator> _stack = new(4);
    private readonly Func<Exception, Exception?> _onFailure;
    private object? _current;

    public FailureAwareRoutine(IEnumerator body, Func<Exception, Exception?> onFailure)
    {
        _stack.Add(body);
        _onFailure = onFailure;
    }

    public object? Current => _current;

    public bool MoveNext()
    {
        while (_stack.Count > 0)
        {
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                RoutineOver();
                if (_onFailure(ex) is { } error)
                    throw error;
                break;
            }
            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                (top as IRoutineBody)?.RoutineOver();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Add(nested);
                continue;
            }
            _current = top.Current;
            return true;
        }
        _current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>Ends the bodies still inside (stopped, failed or its host gone), innermost first.</summary>
    public void RoutineOver()
    {
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            var body = _stack[i] as IRoutineBody;
            _stack.RemoveAt(i);
            body?.RoutineOver();
        }
    }
}
