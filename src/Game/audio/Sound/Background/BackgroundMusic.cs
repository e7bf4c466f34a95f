using Brelt.Engine;
using Brelt.Engine.Audio;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Quillmoor.Modules.Sound.Runtime.Background;

/// <summary>
/// The music of a scene. The clip and its playback (looping, play on create) are set on the audio source as data;
/// this component only keeps it silent while the stored music switch is off.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    private AudioSource? _audioSource;
    [NonSerialized] private Action? _updateMusic;

    /// <summary>The last one created (it may be gone since).</summary>
    public static BackgroundMusic? Instance { get; private set; }

    public AudioSource? AudioSource => _audioSource;

    /// <summary>The music of the loaded scenes, if any: the last one created while it lives, else any found.</summary>
    public static BackgroundMusic? InScene()
    {
        if (EngineObject.Exists(Instance))
            return Instance;
        return EngineHost.CurrentOrNull is null ? null : Scenes.FindFirst<BackgroundMusic>();
    }

    protected override void OnCreate()
    {
        Instance = this;
        if (!EngineObject.Exists(_audioSource))
            _audioSource = GetComponent<AudioSource>();
        if (!SoundPlayer.MusicEnabled)
            SetMuted(true);
        _updateMusic = () => SetMuted(!SoundPlayer.MusicEnabled);
        SoundPlayer.UpdateMusic += _updateMusic;
    }

    protected override void OnDestroy()
    {
        if (_updateMusic is not null)
            SoundPlayer.UpdateMusic -= _updateMusic;
    }

    internal void SetMuted(bool muted)
    {
        if (EngineObject.Exists(_audioSource))
            _audioSource!.Mute = muted;
    }
}
