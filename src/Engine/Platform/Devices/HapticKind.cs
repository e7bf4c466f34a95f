namespace Brelt.Engine.Platform;

/// <summary>The predefined haptic feedbacks a device offers.</summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    None,
}
