/*
 * Writes a settings asset that mixes playable and unplayable numbers into a temporary asset store,
 * runs AssetValidator over it and compares the complete problem list. Values that are in range
 * serve as controls, since a report about one of them would break the comparison as surely as a
 * missing report.
 */
using Brelt.Engine.Assets;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>Tuning values that make the game unplayable are validation problems naming the group and field.</summary>
public sealed class SettingsRangeTests
{
    [Fact]
    public void Validation_ReportsUnplayableTuning_ByGroupAndField()
    {
        using var assets = new TempAssetsHost();
        // Marks, Mouth, BlobkinPlayerSettings and HandAnimationSettings hold only accepted values.
        // So are a JointResetDuration of 0 and a SideAngle of -15, which shows that neither zero
        // nor a negative number is refused everywhere.
        assets.Write("Configs/Settings", """
            {
              "$type": "_Brelt.Scripts.GameplaySettings.Settings",
              "PlayerInput": { "_sensitivity": 0 },
              "Moving": { "JointDistanceMax": -1, "JointResetDuration": 0 },
              "TimeDilation": { "TimeScaleMin": 1.5, "TimeChangeDuration": -0.25 },
              "Marks": { "SelectScale": 1.4, "ScaleDuration": 0.15 },
              "FlyMovement": { "Speed": 3, "RotationSpeed": 6, "SideRotationDuration": 0, "SideAngle": -15 },
              "Mouth": { "OpenedAngle": 25, "AngleForEat": 15 },
              "BlobkinEnemyMovementSettings": { "Speed": 0, "RotateTowardsSpeed": 4, "RotateLookAtSpeed": 180 },
              "BlobkinPlayerSettings": { "MoveToFinalPointsDuration": 0.3, "MouthCloseDuration": 0.2, "ToFinalPositionDuration": 0.4, "ShootPower": 6 },
              "HandAnimationSettings": { "PickUpTapokStartDuration": 0.3, "PickUpTapokActionDuration": 0.25, "PickUpTapokEndDuration": 0.4, "MoveToDogMouthDuration": 0.3 }
            }
            """);

        var result = AssetValidator.Run(assets.Store);

        // The lists must be equal in order too, and the problems follow the order of the groups in
        // the JSON. The bounds differ by field: TimeChangeDuration may be 0, while
        // SideRotationDuration may not.
        Assert.Equal(
            [
                "Configs/Settings.json: Settings: field 'PlayerInput._sensitivity': must be above 0, is 0",
                "Configs/Settings.json: Settings: field 'Moving.JointDistanceMax': must be above 0, is -1",
                "Configs/Settings.json: Settings: field 'TimeDilation.TimeScaleMin': must be above 0 and at most 1, is 1.5",
                "Configs/Settings.json: Settings: field 'TimeDilation.TimeChangeDuration': must be at least 0, is -0.25",
                "Configs/Settings.json: Settings: field 'FlyMovement.SideRotationDuration': must be above 0, is 0",
                "Configs/Settings.json: Settings: field 'BlobkinEnemyMovementSettings.Speed': must be above 0, is 0",
            ],
            result.Problems);
    }
}
