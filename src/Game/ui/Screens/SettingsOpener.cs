using Brelt.Engine;
using Core.UI.Screens.Base;

namespace Quillmoor.UI.Screens;

/// <summary>
/// A settings button inside a popup (the start popup's): bind <see cref="Open"/> to it. It opens the settings as the
/// game screen's own button does, so a tap on it is the settings' tap, never the popup's.
/// </summary>
public sealed class SettingsOpener : Behaviour
{
    public void Open()
    {
        if (BaseScreen.Instance is GameScreen screen && EngineObject.Exists(screen))
            screen.Settings();
        else
            Log.Error("There is no game screen to open the settings over.", this);
    }
}
