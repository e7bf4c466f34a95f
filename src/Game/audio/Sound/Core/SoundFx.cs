using Brelt.Engine;
using Brelt.Engine.Audio;

namespace Quillmoor.Modules.Sound.Runtime.Core;

/// <summary>
/// The object one effect plays on: it plays one clip and destroys itself when the clip is over (looping ones live
/// until stopped). It follows the sound switch: muted when created with sound off, and again whenever
/// <see cref="SoundPlayer.InvokeEvents"/> is called.
/// </summary>
public sealed class SoundFx : Behaviour
{
    /// <summary>Seconds a one-shot object outlives its clip.</summary>
    public const float KillDelay = 0.1f;

    private AudioSource? _audioSource;
    [NonSerialized] private Action? _updateSound;

    /// <summary>The audio source this object plays on.</summary>
    public AudioSource? AudioSource => _audioSource;

    /// <summary>The clip set last, playing or not.</summary>
    public AudioClip? Clip => EngineObject.Exists(_audioSource) ? _audioSource!.Clip : null;

    public bool IsPlaying => EngineObject.Exists(_audioSource) && _audioSource!.IsPlaying;

    protected override void OnCreate()
    {
        if (!EngineObject.Exists(_audioSource))
            _audioSource = GetComponent<AudioSource>();
        _updateSound = UpdateMute;
        UpdateMute();
        SoundPlayer.UpdateSound += _updateSound;
    }

    protected override void OnDestroy()
    {
        if (_updateSound is not null)
            SoundPlayer.UpdateSound -= _updateSound;
    }

    /// <summary>Plays the clip once at the volume; the object is destroyed clip length + 0.1 s of game time later.</summary>
    public void Play(AudioClip? clip, float volume)
    {
        if (clip is null || !HasSource())
            return;
        _audioSource!.Clip = clip;
        _audioSource.Volume = volume;
        _audioSource.Play();
        _audioSource.Loop = false;
        // Scaled time, as every delayed call of the game: in slow motion the object lingers after its sound.
        Destroy(SceneObject, clip.Length + KillDelay);
    }

    /// <summary>Plays the clip once at the volume and looping already set on the source.</summary>
    public void Play(AudioClip? clip)
    {
        if (clip is null || !HasSource())
            return;
        _audioSource!.Clip = clip;
        _audioSource.Play();
        Destroy(SceneObject, clip.Length + KillDelay);
    }

    /// <summary>Plays the clip over and over until <see cref="StopLoop"/>.</summary>
    public void PlayLoop(AudioClip? clip, float volume)
    {
        if (clip is null || !HasSource())
            return;
        _audioSource!.Clip = clip;
        _audioSource.Volume = volume;
        _audioSource.Loop = true;
        _audioSource.Play();
    }

    public void StopLoop() => KillSoundFx();

    public void KillSoundFx() => Destroy(SceneObject);

    private void UpdateMute()
    {
        if (EngineObject.Exists(_audioSource))
            _audioSource!.Mute = !SoundPlayer.SoundEnabled;
    }

    private bool HasSource()
    {
        if (EngineObject.Exists(_audioSource))
            return true;
        Log.Warning($"The sound object '{Name}' has no audio source to play on.", this);
        return false;
    }
}
