using Brelt.Engine;

namespace Quillmoor.Core.Runtime.App;

/// <summary>What the application sets once at start: the frame-rate cap.</summary>
public static class AppSetup
{
    /// <summary>Caps the frame rate at the configured rate. Run once, after the first scene's objects were created.</summary>
    [EngineStartup(StartupStage.AfterFirstScene)]
    public static void Init() => SetTargetFrameRate(FramerateConfig.Instance.TargetFrameRate);

    public static void SetTargetFrameRate(int frameRate) => Clock.TargetFrameRate = frameRate;
}
