namespace EventSystem.Runtime.Core.Disposal;

/// <summary>
/// A subscriber's collection of registrations. <see cref="Dispose"/> releases them in the order they were added
/// and leaves the collection usable for later registrations.
/// </summary>
public sealed class EventDisposal : IDisposable
{
    private readonly List<DisposeContainer> _disposeActions = new();

    public int Count => _disposeActions.Count;

    public void Add(DisposeContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        _disposeActions.Add(container);
    }

    public void Dispose()
    {
        while (_disposeActions.Count > 0)
        {
            var container = _disposeActions[0];
            _disposeActions.RemoveAt(0);
            container.Invoke();
        }
    }
}
