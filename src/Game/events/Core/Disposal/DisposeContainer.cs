namespace EventSystem.Runtime.Core.Disposal;

/// <summary>Removes exactly the one registration made by the add that returned it; a second <see cref="Invoke"/> does nothing.</summary>
public sealed class DisposeContainer
{
    private Action? _disposeAction;

    public DisposeContainer(Action? disposeAction)
    {
        _disposeAction = disposeAction;
    }

    /// <summary>True until the removal has run.</summary>
    public bool IsPending => _disposeAction is not null;

    public void Invoke()
    {
        var action = _disposeAction;
        // Cleared first so a removal that re-enters through the same container runs only once.
        _disposeAction = null;
        action?.Invoke();
    }
}
