using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Eating body tuning.</summary>
[Serializable]
public sealed class BlobkinPlayerSettings : SettingsBase
{
    // Evaluates to 1 everywhere until the asset supplies another curve, so moves run linearly.
    private Curve _ease = Curve.Constant(1f);

    /// <summary>Seconds of the move of the hip and mouth joints onto an enemy.</summary>
    [ValueRange(AtLeast = 0)]
    public float MoveToFinalPointsDuration { get; private set; }

    /// <summary>Seconds of closing the mouth.</summary>
    [ValueRange(AtLeast = 0)]
    public float MouthCloseDuration { get; private set; }

    /// <summary>Seconds of the final move of the hip and mouth joints.</summary>
    [ValueRange(AtLeast = 0)]
    public float ToFinalPositionDuration { get; private set; }

    /// <summary>Magnitude of the impulse given to a shot enemy.</summary>
    [ValueRange(AtLeast = 0)]
    public float ShootPower { get; private set; }

    /// <summary>Easing factor of the moves.</summary>
    public Curve Ease => _ease;
}
