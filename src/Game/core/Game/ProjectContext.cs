using Brelt.Engine;
using Core.Loading;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>
/// The entry scene's context: where the rest of the game finds the loading screen (the application's start) and
/// the splash screen (every level load).
/// </summary>
public sealed class ProjectContext : Behaviour
{
    /// <summary>The context last initialised; never cleared (test with the engine's null test).</summary>
    public static ProjectContext? Instance { get; private set; }

    public LoadingScreen? LoadingScreen { get; private set; }

    public SplashScreen? SplashScreen { get; private set; }

    /// <summary>Publishes this context and hides both screens. Throws the missing-object error for a screen the scene left unset.</summary>
    public void Init()
    {
        Instance = this;
        Required(LoadingScreen, nameof(LoadingScreen)).Init();
        Required(SplashScreen, nameof(SplashScreen)).Init();
    }

    private T Required<T>(T? screen, string field) where T : EngineObject =>
        EngineObject.Exists(screen) ? screen! : throw new MissingObjectException($"The project context on '{Name}' has no {field}: set it in the entry scene.");
}
