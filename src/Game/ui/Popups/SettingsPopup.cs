using Brelt.Engine;
using Brelt.Engine.Rendering;
using Brelt.Engine.Storage;
using Brelt.Engine.UI;
using Quillmoor.Misc.Blood;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>The sound, music and blood toggles, the theme, the anti-aliasing switch and the build version.</summary>
public sealed class SettingsPopup : Popup
{
    public const string BuildVersionPrefix = "Build version: ";
    public const string BundleVersionPrefix = "Bundle version: ";
    public const string SoundStateKey = "SoundState";
    public const string MusicStateKey = "MusicState";

    /// <summary>1 (the default): blood effects show; 0: they give way to dust and stars.</summary>
    public const string BloodStateKey = "BloodState";

    private Toggle? _soundToggle;
    private Toggle? _musicToggle;
    private Toggle? _bloodToggle;
    private Text? _scoreText;
    private Text? _buildVersionText;
    private Text? _bundleVersionText;
    private Text? _antiAliasingText;

    /// <summary>An authored label the popup does not write.</summary>
    public Text? ScoreText => _scoreText;

    protected override void OnAwake()
    {
        if (EngineObject.Exists(_buildVersionText))
            _buildVersionText!.Content = BuildVersionPrefix + App.Version;
        if (EngineObject.Exists(_bundleVersionText))
            _bundleVersionText!.SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        if (EngineObject.Exists(_soundToggle))
            _soundToggle!.IsOn = SaveManager.Load(SoundStateKey, 1, StoredRange.Flag) == 1;
        if (EngineObject.Exists(_musicToggle))
            _musicToggle!.IsOn = SaveManager.Load(MusicStateKey, 1, StoredRange.Flag) == 1;
        if (EngineObject.Exists(_bloodToggle))
            _bloodToggle!.IsOn = BloodEffect.IsOn;
        ShowAntiAliasing(AntiAliasingSetting.Load(Preferences.Store));
    }

    /// <summary>
    /// Steps the anti-aliasing choice on (auto, on, off) and stores it on this device; the window opens with it from
    /// the next start.
    /// </summary>
    public void SwitchAntiAliasing()
    {
        SoundPlayer.PlaySoundFx("Click");
        var next = AntiAliasingSetting.Next(AntiAliasingSetting.Load(Preferences.Store));
        AntiAliasingSetting.Save(Preferences.Store, next);
        ShowAntiAliasing(next);
    }

    private void ShowAntiAliasing(AntiAliasing mode)
    {
        if (EngineObject.Exists(_antiAliasingText))
            _antiAliasingText!.Content = AntiAliasingSetting.Name(mode);
    }

    /// <summary>
    /// Stores the sound toggle's own state; the sound system's effects follow it, so switching it off silences the
    /// game at once.
    /// </summary>
    public void SetSound(bool value)
    {
        SoundPlayer.PlaySoundFx("Click");
        var on = _soundToggle!.IsOn;
        SaveManager.Save(SoundStateKey, on ? 1 : 0);
        if (SoundPlayer.SoundEnabled != on)
        {
            SoundPlayer.SoundEnabled = on;
            SoundPlayer.InvokeEvents();
        }
    }

    /// <summary>Stores the music toggle's own state; the background music mutes or plays again with it.</summary>
    public void SetMusic(bool value)
    {
        SoundPlayer.PlaySoundFx("Click");
        var on = _musicToggle!.IsOn;
        SaveManager.Save(MusicStateKey, on ? 1 : 0);
        if (SoundPlayer.MusicEnabled != on)
        {
            SoundPlayer.MusicEnabled = on;
            SoundPlayer.InvokeEvents();
        }
    }

    /// <summary>Stores the blood toggle's own state; blood effects made from then on follow it.</summary>
    public void SetBlood(bool value)
    {
        SoundPlayer.PlaySoundFx("Click");
        SaveManager.Save(BloodStateKey, _bloodToggle!.IsOn ? 1 : 0);
    }
}
