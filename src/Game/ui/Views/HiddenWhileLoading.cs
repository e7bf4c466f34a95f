using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Core.Runtime.Game;

namespace Core.UI.Views;

/// <summary>
/// Keeps a piece of the interface (the coin counter, the settings button) out of sight and out of reach while the
/// loading screen or the splash screen is up, so it appears only once the game is on screen. Without a project
/// context (a scene played alone) nothing covers it.
/// </summary>
public sealed class HiddenWhileLoading : Behaviour
{
    private CanvasGroup? _group;

    /// <summary>True while a screen of the project context covers the game.</summary>
    public static bool ScreensUp
    {
        get
        {
            var context = ProjectContext.Instance;
            if (!EngineObject.Exists(context))
                return false;
            var loading = context!.LoadingScreen;
            var splash = context.SplashScreen;
            return (EngineObject.Exists(loading) && loading!.Opacity > 0f) || (EngineObject.Exists(splash) && splash!.Opacity > 0f);
        }
    }

    protected override void OnCreate()
    {
        if (_group is null)
            Log.Error($"'{Name}' hides nothing while loading: its field \"_group\" names no canvas group.", this);
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        if (!EngineObject.Exists(_group))
            return;
        var shown = !ScreensUp;
        _group!.Alpha = shown ? 1f : 0f;
        _group.Interactable = shown;
        _group.BlocksInput = shown;
    }
}
