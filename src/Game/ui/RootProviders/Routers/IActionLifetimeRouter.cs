namespace Velmor.Toolkit.RootProviders.Runtime.Routers;

/// <summary>Decides when a started action (an animation trigger) counts as finished.</summary>
public interface IActionLifetimeRouter
{
    void Init(Action? onStarted, Action? onCompleted);
}
