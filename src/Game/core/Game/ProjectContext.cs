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
        this.Required(LoadingScreen, "project context", nameof(LoadingScreen), "entry scene").Init();
        this.Required(SplashScreen, "project context", nameof(SplashScreen), "entry scene").Init();
    }
}
