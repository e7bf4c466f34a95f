namespace Brelt.Engine.Platform;

/// <summary>The social and advertising service: started once, then told of every activation of the application.</summary>
public interface ISocialSdk
{
    /// <summary>Starts the service; <paramref name="onInitialized"/> is called once it has started, or failed to.</summary>
    void Initialize(Action onInitialized);

    bool IsInitialized { get; }

    /// <summary>Reports that the application was started or brought back to the front.</summary>
    void ActivateApp();
}
