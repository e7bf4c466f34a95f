namespace Brelt.Engine.Audio;

/// <summary>
/// Plays a clip, in 2-D, at a volume, once or looping. Audio ignores the time scale. Playing stops when the source
/// is disabled or destroyed. With <see cref="PlayOnCreate"/> set (as data) it starts when created.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private bool _playOnCreate;

    [NonSerialized] private int _voice;
    [NonSerialized] private IAudioDevice? _device;
    [NonSerialized] private bool _startedOnCreate;

    /// <summary>The clip that <see cref="Play"/> starts. Changing it does not stop the clip that is playing.</summary>
    public AudioClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>0 to 1 (clamped); applies at once to a playing clip. Default 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Whether the clip starts again when it ends; applies at once to a playing clip.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0)
                Device.SetLoop(_voice, value);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    public bool PlayOnCreate { get => _playOnCreate; set => _playOnCreate = value; }

    /// <summary>Whether this source's clip is playing now.</summary>
    public bool IsPlaying => _voice != 0 && Device.IsPlaying(_voice);

    private IAudioDevice Device => _device ??= AudioSystem.For(EngineHost.Current).Device;

    /// <summary>Starts the clip from its beginning (stopping this source's previous play). Needs an active, enabled source.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning($"The audio source on '{Name}' has no clip to play.", this);
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"The audio source on '{Name}' cannot play while it is inactive or disabled.", this);
            return;
        }
        Stop();
        _voice = Device.Play(_clip, _mute ? 0f : _volume, _loop);
    }

    public void Stop()
    {
        if (_voice == 0)
            return;
        Device.Stop(_voice);
        _voice = 0;
    }

    protected override void OnEnable()
    {
        // Play-on-create starts with the first enabled call, the one that follows creation on an active object.
        if (!_playOnCreate || _startedOnCreate)
            return;
        _startedOnCreate = true;
        if (_clip is not null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void PushVolume()
    {
        if (_voice != 0)
            Device.SetVolume(_voice, _mute ? 0f : _volume);
    }
}
