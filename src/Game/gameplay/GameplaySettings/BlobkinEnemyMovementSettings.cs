using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Walking enemy tuning.</summary>
[Serializable]
public sealed class BlobkinEnemyMovementSettings : SettingsBase
{
    // Evaluates to 1 everywhere until the asset supplies another curve, so moves run linearly.
    private Curve _ease = Curve.Constant(1f);

    /// <summary>Walking speed in world units per second.</summary>
    [ValueRange(Above = 0)]
    public float Speed { get; private set; }

    /// <summary>Factor of the turn toward the direction of travel, per second.</summary>
    [ValueRange(AtLeast = 0)]
    public float RotateTowardsSpeed { get; private set; }

    /// <summary>Turning speed in degrees per second when facing a point.</summary>
    [ValueRange(Above = 0)]
    public float RotateLookAtSpeed { get; private set; }

    /// <summary>Easing factor of the moves.</summary>
    public Curve Ease => _ease;
}
