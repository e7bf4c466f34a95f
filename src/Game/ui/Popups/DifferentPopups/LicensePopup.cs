using Brelt.Engine;
using Core.UI.Screens.Base;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups.DifferentPopups;

/// <summary>The end-user licence agreement, accepted once; its text is read in the agreement popup over it.</summary>
public sealed class LicensePopup : Popup
{
    public const string LicenseAcceptKey = "LicenseAccept";

    /// <summary>
    /// The address of the agreement online, offered from the agreement popup; empty for none. Only http and https
    /// addresses are opened (any other is refused with an error naming its scheme).
    /// </summary>
    public string URL = "";

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    /// <summary>Shows the agreement's text in its own scrollable popup over this one.</summary>
    public void ReadAgreement()
    {
        SoundPlayer.PlaySoundFx("Click");
        var screen = ParentScreen ?? BaseScreen.Instance;
        if (!EngineObject.Exists(screen))
        {
            Log.Error($"The licence popup '{Name}' has no screen to open the agreement on.", this);
            return;
        }
        screen!.OpenPopup<AgreementPopup>(AgreementPopup.PopupName, p => p.Initialize(URL));
    }

    /// <summary>Opens <see cref="URL"/> in the system's browser.</summary>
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
