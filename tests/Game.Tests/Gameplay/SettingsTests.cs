/*
 * Checks the lookup of settings groups by type through Settings.Get, and the values the shipped
 * asset gives them. Get is generic while the theories pass types as data, so CallGet closes the
 * method over each type by reflection and hands back its result or its own exception. Each test
 * starts a HeadlessHost before it touches Settings.
 */
using System.Reflection;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Animation;

namespace Brelt.Game.Tests.Gameplay;

public sealed class SettingsTests
{
    public static TheoryData<string> GroupNames => new()
    {
        nameof(Settings.PlayerInput), nameof(Settings.Moving), nameof(Settings.TimeDilation), nameof(Settings.Marks),
        nameof(Settings.FlyMovement), nameof(Settings.Mouth), nameof(Settings.BlobkinEnemyMovementSettings),
        nameof(Settings.BlobkinPlayerSettings), nameof(Settings.HandAnimationSettings),
    };

    [Theory]
    [MemberData(nameof(GroupNames))]
    public void Get_ReturnsTheVeryGroupObjectOfItsProperty(string property)
    {
        using var host = new HeadlessHost();
        var info = typeof(Settings).GetProperty(property)!;
        var expected = info.GetValue(Settings.Instance);

        var actual = CallGet(info.PropertyType);

        Assert.NotNull(expected);
        // Same rather than Equal: a copy with equal values would not do, because changes made to a
        // group must be seen by later callers of Get.
        Assert.Same(expected, actual);
    }

    /// <summary>
    /// SettingsBase is a case of its own: asking for it must fail rather than return some group
    /// that derives from it.
    /// </summary>
    [Theory]
    [InlineData(typeof(SettingsBase))]
    [InlineData(typeof(object))]
    [InlineData(typeof(Settings))]
    [InlineData(typeof(Curve))]
    [InlineData(typeof(int))]
    public void Get_OfAClassNoGroupHas_RaisesNotFoundWithTheFullName(Type type)
    {
        using var host = new HeadlessHost();

        var ex = Assert.ThrowsAny<Exception>(() => CallGet(type));

        // The message is compared whole, so the wording here, spelling included, has to change
        // together with the one in Get.
        Assert.Equal($"Settings {type.FullName} not fount", ex.Message);
    }

    // Inherited public properties count as well: the asset's path (its own base class) comes before its name.
    [Theory]
    [InlineData(typeof(string), "Configs/Settings")]
    [InlineData(typeof(bool), true)]
    public void Get_OfTheTypeOfAnInheritedPublicProperty_ReturnsItsValue(Type type, object expected)
    {
        using var host = new HeadlessHost();

        Assert.Equal(expected, CallGet(type));
    }

    [Fact]
    public void ShippedAsset_GivesEveryGroupItsAuthoredNumbers()
    {
        using var host = new HeadlessHost();
        var settings = Settings.Instance;

        Assert.True(settings.PlayerInput._sensitivity > 0f);
        Assert.True(settings.Moving.JointDistanceMax > 0f);
        Assert.True(settings.Moving.JointResetDuration > 0f);
        // Bounds rather than exact numbers leave room for retuning, but the minimum must stay
        // above a standstill and below normal speed.
        Assert.InRange(settings.TimeDilation.TimeScaleMin, 0.01f, 0.99f);
        Assert.True(settings.TimeDilation.TimeChangeDuration > 0f);
        Assert.True(settings.Marks.SelectScale > 1f);
        Assert.True(settings.Marks.ScaleDuration > 0f);
    }

    /// <summary>
    /// The times -1 and 2 lie outside the usual 0 to 1, so the default must hold there as well.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void NeverAuthoredCurve_EvaluatesTo1(float time)
    {
        using var host = new HeadlessHost();

        // The shipped asset authors no curve, so both loaded and code-made groups keep the default.
        Assert.Equal(1f, Settings.Instance.BlobkinPlayerSettings.Ease.Evaluate(time));
        Assert.Equal(1f, Settings.Instance.BlobkinEnemyMovementSettings.Ease.Evaluate(time));
        Assert.Equal(1f, new BlobkinPlayerSettings().Ease.Evaluate(time));
        Assert.Equal(1f, new BlobkinEnemyMovementSettings().Ease.Evaluate(time));
    }

    private static object? CallGet(Type type)
    {
        try
        {
            return typeof(Settings).GetMethod(nameof(Settings.Get))!.MakeGenericMethod(type).Invoke(null, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Invoke wraps whatever Get throws in a TargetInvocationException. Throwing the inner
            // one lets the tests check the real message.
            throw ex.InnerException;
        }
    }
}
