using Brelt.Engine;

namespace Velmor.Toolkit.RootProviders.Runtime.Routers;

/// <summary>Completes an action when an animation event at the end of the show or hide clip calls <see cref="OnCompleted"/>.</summary>
public sealed class AnimatedActionRouter : Behaviour, IActionLifetimeRouter
{
    private bool _callOnStarted = true;
    [NonSerialized] private Action? _started;
    [NonSerialized] private Action? _completed;

    public void Init(Action? onStarted, Action? onCompleted)
    {
        _started = onStarted;
        _completed = onCompleted;
        if (_callOnStarted)
            OnStarted();
    }

    public void OnStarted()
    {
        var started = _started;
        _started = null;
        started?.Invoke();
    }

    public void OnCompleted()
    {
        var completed = _completed;
        _completed = null;
        completed?.Invoke();
    }

    protected override void OnDestroy()
    {
        _started = null;
        _completed = null;
    }
}
