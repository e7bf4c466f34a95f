namespace Brelt.Engine.Platform;

/// <summary>
/// The social and advertising service of a machine without one: it starts at once and reports itself initialised;
/// each activation goes to the event log (id "app"), nothing to a network.
/// </summary>
public sealed class LocalSocialSdk(PlatformEventLog log) : ISocialSdk
{
    public const string ActivationId = "app";

    public bool IsInitialized { get; private set; }

    /// <summary>The activations reported in this run.</summary>
    public int Activations { get; private set; }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp()
    {
        Activations++;
        log.Record(PlatformEvent.ActivationKind, ActivationId);
    }
}
