namespace Brelt.Engine.Platform;

/// <summary>One event sent to a platform service: when (wall clock, UTC), its kind and its id.</summary>
public readonly record struct PlatformEvent(DateTimeOffset Time, string Kind, string Id)
{
    /// <summary>A design event of the analytics service.</summary>
    public const string DesignKind = "design";

    /// <summary>An activation of the application, reported to the social service.</summary>
    public const string ActivationKind = "activation";
}
