/*
 * Checks which calls reach the vibration device when the game goes through VibrationManager. World
 * writes a configuration naming a service, or none, and the headless device records each call as
 * text, so a test compares the whole list in order. Loading the simple service records an
 * "initialize" of its own, which the expected lists must allow for.
 */
using Brelt.Engine;
using Brelt.Engine.Platform;
using Brelt.Game.Tests.Meta;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Modules.Vibration.Integrations.Haptics;
using Quillmoor.Modules.Vibration.Runtime;

namespace Brelt.Game.Tests.Audio;

/// <summary>The vibration facade over the service of a written configuration, felt by the headless recording device.</summary>
public sealed class VibrationTests
{
    /// <summary>
    /// Three different durations, so that a recorded number tells which strength was used.
    /// </summary>
    private const string Simple = """
        { "$type": "Quillmoor.Modules.Vibration.Integrations.SimpleVibrations.SimpleVibrationService",
          "_lightDuration": 15, "_mediumDuration": 35, "_hardDuration": 70 }
        """;

    private const string HapticsAtDefaults = """{ "$type": "Quillmoor.Modules.Vibration.Integrations.Haptics.HapticsVibrationService" }""";

    /// <summary>
    /// For null the Service member is left out altogether, which is the case of a configuration
    /// nobody filled in.
    /// </summary>
    private static MetaWorld World(string? service) => new(null,
        ("Configs/VibrationConfig", service is null
            ? """{ "$type": "Quillmoor.Modules.Vibration.Runtime.VibrationConfig" }"""
            : $$"""{ "$type": "Quillmoor.Modules.Vibration.Runtime.VibrationConfig", "Service": {{service}} }"""));

    /// <summary>
    /// Looked up on each use because the current host changes with the world; a world must be
    /// alive.
    /// </summary>
    private static RecordingDevice Device => (RecordingDevice)EngineHost.Current.Devices.Vibration;

    public static TheoryData<string, VibrationType, string> Strengths => new()
    {
        { Simple, VibrationType.Light, "vibrate 15" },
        { Simple, VibrationType.Medium, "vibrate 35" },
        { Simple, VibrationType.Hard, "vibrate 70" },
        { HapticsAtDefaults, VibrationType.Light, "haptic LightImpact" },
        { HapticsAtDefaults, VibrationType.Medium, "haptic MediumImpact" },
        { HapticsAtDefaults, VibrationType.Hard, "haptic HeavyImpact" },
    };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void VibrateByType_GivesTheSameFeedbackAsTheNamedCall(string service, VibrationType type, string felt)
    {
        using var world = World(service);
        // Loads the configuration now, so that the "initialize" of the simple service is recorded
        // before Clear and stays out of the comparison.
        _ = VibrationManager.GlobalService;
        Device.Clear();

        VibrationManager.Vibrate(type);
        Action named = type switch
        {
            VibrationType.Light => VibrationManager.VibrateLight,
            VibrationType.Medium => VibrationManager.VibrateMedium,
            _ => VibrationManager.VibrateHard,
        };
        named();

        // One entry from the call by type and one from the named call.
        Assert.Equal([felt, felt], Device.Calls);
    }

    [Fact]
    public void TheSimpleService_PreparesTheVibratorWhenItsAssetLoads_AndCancelStopsIt()
    {
        using var world = World(Simple);
        // The first use of the manager loads the asset, hence "initialize" ahead of "cancel".
        VibrationManager.CancelAll();

        Assert.Equal(["initialize", "cancel"], Device.Calls);
    }

    [Fact]
    public void AServiceChangedInTheAsset_TakesOverFromTheNextCall()
    {
        using var world = World(Simple);
        VibrationManager.VibrateHard();
        // The manager must not hold on to the service it used first: the next call has to read the
        // asset again. Cancelling also goes to the new service, which records "cancel android"
        // where the simple one records "cancel".
        VibrationConfig.Instance.Service = new HapticsVibrationService();
        VibrationManager.VibrateHard();
        VibrationManager.CancelAll();

        Assert.Equal(["initialize", "vibrate 70", "haptic HeavyImpact", "cancel android"], Device.Calls);
    }

    [Fact]
    public void WithoutAService_CallsDoNothing_AndTheFirstLogsOneErrorNamingTheField()
    {
        using var world = World(null);
        using var log = Log.Capture();

        VibrationManager.VibrateLight();
        VibrationManager.Vibrate(VibrationType.Hard);

        Assert.Empty(Device.Calls);
        // Two calls were made, so Single also proves that the second one stayed quiet.
        var error = Assert.Single(log.Entries, static e => e.Level == LogLevel.Error);
        Assert.Contains("Configs/VibrationConfig", error.Message);
        Assert.Contains("\"Service\"", error.Message);
    }

    [Fact]
    public void TheEndOfALevel_GivesAMediumHapticForAWin_AndAHardOneForALoss_WhileEnabled()
    {
        using var world = World(Simple);
        var haptics = new SceneObject("Haptics").AddComponent<OutcomeVibration>();

        EventManager.Invoke(GameStatesEM.OnWin);
        EventManager.Invoke(GameStatesEM.OnFail);
        // Once disabled, the component must no longer react: the second win adds nothing to the
        // list.
        haptics.Enabled = false;
        EventManager.Invoke(GameStatesEM.OnWin);

        // 35 is the medium duration and 70 the hard one. No frame is run, so the events must act
        // during Invoke itself.
        Assert.Equal(["initialize", "vibrate 35", "vibrate 70"], Device.Calls);
    }
}
