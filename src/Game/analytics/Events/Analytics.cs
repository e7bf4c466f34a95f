using Brelt.Engine;
using Brelt.Engine.Platform;

namespace _Brelt.Scripts;

/// <summary>
/// Starts the social and advertising service and reports every activation of the application to it: once it has
/// started, and each time the application comes back from a pause.
/// </summary>
public sealed class Analytics : Behaviour
{
    [NonSerialized] private Action<bool>? _onPause;

    private static ISocialSdk Social => EngineHost.Current.Devices.Social;

    protected override void OnCreate()
    {
        if (App.State.IsIPhone)
            Clock.TargetFrameRate = 60;
        _onPause = OnApplicationPause;
        App.State.PauseChanged += _onPause;
        Social.Initialize(OnInitialized);
    }

    private static void OnInitialized()
    {
        if (Social.IsInitialized)
            Social.ActivateApp();
    }

    public void OnApplicationPause(bool paused)
    {
        if (!paused && Social.IsInitialized)
            Social.ActivateApp();
    }

    protected override void OnDestroy()
    {
        if (_onPause is not null)
            App.State.PauseChanged -= _onPause;
    }
}
