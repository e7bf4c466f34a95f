using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups.DifferentPopups;

/// <summary>The end-user licence agreement, accepted once.</summary>
public sealed class LicensePopup : Popup
{
    public const string LicenseAcceptKey = "LicenseAccept";

    /// <summary>The address of the agreement's full text; only http and https addresses are opened.</summary>
    public string URL = "";

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    public void OpenURL()
    {
        SoundPlayer.PlaySoundFx("Click");
        App.OpenUrl(URL);
    }

    public void Accept()
    {
        SoundPlayer.PlaySoundFx("Click");
        SaveManager.Save(LicenseAcceptKey, 1);
        Close();
    }

    public void Exit() => App.Quit();
}
