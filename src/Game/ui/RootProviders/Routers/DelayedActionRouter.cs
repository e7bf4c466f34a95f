using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Routines;

namespace Velmor.Toolkit.RootProviders.Runtime.Routers;

/// <summary>Completes an action a fixed number of seconds of game time after it started.</summary>
public sealed class DelayedActionRouter : Behaviour, IActionLifetimeRouter
{
    private float _delay = 0.2f;

    public void Init(Action? onStarted, Action? onCompleted)
    {
        onStarted?.Invoke();
        StartRoutine(CompleteLater(onCompleted));
    }

    /// <summary>Drops every pending completion and runs <paramref name="onComplete"/> at once.</summary>
    public void OnCompleted(Action? onComplete)
    {
        StopAllRoutines();
        onComplete?.Invoke();
    }

    protected override void OnDestroy() => StopAllRoutines();

    private IEnumerator CompleteLater(Action? onCompleted)
    {
        yield return new WaitSeconds(_delay);
        onCompleted?.Invoke();
    }
}
