using System.Collections;

namespace Core.Loading.Operations;

/// <summary>
/// What every load operation shares: the success notification and the rule that the routine is handed out once.
/// A derived operation writes its work in <see cref="Run"/> and calls <see cref="RaiseSuccess"/> at its end.
/// </summary>
public abstract class LoadOperation : ILevelLoadAsyncOperation
{
    private bool _invoked;

    public event Action? SuccessCompleted;

    /// <exception cref="InvalidOperationException">The routine was handed out before: an operation runs once.</exception>
    public IEnumerator Invoke()
    {
        if (_invoked)
            throw new InvalidOperationException($"The load operation {GetType().Name} has run already; an operation runs once.");
        _invoked = true;
        return Run();
    }

    protected abstract IEnumerator Run();

    protected void RaiseSuccess() => SuccessCompleted?.Invoke();
}
