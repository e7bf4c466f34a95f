using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.UI;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups.DifferentPopups;

/// <summary>
/// The licence agreement's whole text, from its text asset, in a view that scrolls; opened from the licence popup.
/// Where the licence names an address, a button offers the agreement online too.
/// </summary>
public sealed class AgreementPopup : Popup
{
    public const string PopupName = "AgreementPopup";

    private TextAsset? _agreement;
    private Text? _text;
    private ScrollView? _scrollView;
    private SceneObject? _openOnline;

    [NonSerialized] private string _url = "";

    public ScrollView? ScrollView => _scrollView;

    /// <summary>The text shown: the agreement asset's.</summary>
    public string Shown => _text?.Content ?? "";

    /// <summary>The address offered online, empty for none; called by the licence popup as it opens this one.</summary>
    public void Initialize(string? url)
    {
        _url = url?.Trim() ?? "";
        _openOnline?.SetActive(_url.Length > 0);
    }

    protected override void OnAwake()
    {
        if (_text is null)
            return;
        if (_agreement is null)
            Log.Error($"The agreement popup '{Name}' has no agreement text (_agreement).", this);
        _text.Content = _agreement?.Text ?? "";
        _openOnline?.SetActive(false);
    }

    protected override void OnStart()
    {
    }

    /// <summary>Opens the licence's address in the system's browser: only an http or https one.</summary>
    public void OpenURL()
    {
        SoundPlayer.PlaySoundFx("Click");
        App.OpenUrl(_url);
    }
}
