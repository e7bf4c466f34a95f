/*
 * Maps integer voice ids to raylib sound aliases, and relies on regular Update calls to restart
 * loops and release finished voices. The constructor chooses one of two modes for good: with no
 * sound card every call goes to the headless device, otherwise voices live in a table here. In the
 * second mode a clip that fails to decode still gets a voice, timed by that same headless device,
 * so callers see it play and end as usual.
 */
using Brelt.Engine.Audio;
using Raylib_cs;

namespace Brelt.Engine.Desktop;

/// <summary>
/// Plays clips through the machine's sound card. Each clip is decoded once; every play is a voice of its own, so one
/// clip can overlap itself. Without a sound card the game runs silently (one warning) with the headless device's
/// timing, so clip lengths and playing states stay the same.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Non-null only when no card opened, and then the same object as _timing, so Dispose frees
    /// just one of them.
    /// </summary>
    private readonly HeadlessAudioDevice? _silent;
    /// <summary>
    /// A null value records a failed decode, so the clip is neither decoded nor reported again.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound?> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly HeadlessAudioDevice _timing;
    private int _next;

    /// <summary>
    /// Holds either a card sound or a timing voice. A TimingVoice of 0 means Sound is in use, which
    /// relies on the headless device giving out non-zero ids.
    /// </summary>
    private struct Voice
    {
        public Sound Sound;
        public bool Loop;
        public int TimingVoice; // for clips the card could not load
    }

    public RaylibAudioDevice(Func<double> clock)
    {
        _timing = new HeadlessAudioDevice(clock);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game runs silently.");
            _silent = _timing;
        }
    }

    public bool IsAudible => _silent is null;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_silent is not null)
            return _silent.Play(clip, volume, loop);
        var id = ++_next;
        var sound = SoundFor(clip);
        if (sound is null)
        {
            _voices[id] = new Voice { TimingVoice = _timing.Play(clip, volume, loop), Loop = loop };
            return id;
        }
        // An alias shares the cached sound's samples but has its own position and volume, so it
        // must be unloaded before that sound.
        var voice = Raylib.LoadSoundAlias(sound.Value);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
        _voices[id] = new Voice { Sound = voice, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (_silent is not null)
        {
            _silent.Stop(voice);
            return;
        }
        if (_voices.Remove(voice, out var v))
            Release(v);
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null)
            return _silent.IsPlaying(voice);
        if (!_voices.TryGetValue(voice, out var v))
            return false;
        // A looping voice counts as playing even in the gap between its end and the restart in
        // Update.
        return v.TimingVoice != 0 ? _timing.IsPlaying(v.TimingVoice) : v.Loop || Raylib.IsSoundPlaying(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null)
            _silent.SetVolume(voice, volume);
        else if (_voices.TryGetValue(voice, out var v) && v.TimingVoice == 0)
            Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_silent is not null)
        {
            _silent.SetLoop(voice, loop);
            return;
        }
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.TimingVoice != 0)
            _timing.SetLoop(v.TimingVoice, loop);
        v.Loop = loop;
        // Voice is a struct, so v is a copy and the new flag would be lost without this write.
        _voices[voice] = v;
    }

    public void Update()
    {
        // Timing voices advance first, so the IsPlaying checks below see their current state.
        _timing.Update();
        if (_silent is not null)
            return;
        // Modern .NET lets a Dictionary remove entries while it is enumerated; adding one here
        // would throw.
        foreach (var (id, v) in _voices)
        {
            if (v.TimingVoice != 0)
            {
                if (!_timing.IsPlaying(v.TimingVoice))
                    _voices.Remove(id);
                continue;
            }
            if (Raylib.IsSoundPlaying(v.Sound))
                continue;
            if (v.Loop)
            {
                // Raylib sounds don't loop by themselves, so a loop restarts at the first Update
                // after its end, with a gap of up to one update interval.
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                Release(v);
                _voices.Remove(id);
            }
        }
    }

    private Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var cached))
            return cached;
        Sound? result = null;
        var type = clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav";
        // Native code reads the extension as a C string to pick the decoder, hence the added
        // terminator and the pinned arrays.
        fixed (byte* data = clip.Data)
        fixed (byte* ext = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
        {
            var wave = Raylib.LoadWaveFromMemory((sbyte*)ext, data, clip.Data.Length);
            if (Raylib.IsWaveValid(wave))
            {
                var sound = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(sound))
                    result = sound;
                // The sound has its own copy of the samples, so the wave can go at once.
                Raylib.UnloadWave(wave);
            }
        }
        if (result is null)
            Log.Error($"The sound '{clip.Name}' could not be decoded for playing; it stays silent.");
        _sounds[clip] = result;
        return result;
    }

    private static void Release(in Voice v)
    {
        if (v.TimingVoice != 0)
            return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    /// <summary>
    /// Aliases go before the sounds whose samples they share, and the device closes last, only if
    /// it was opened.
    /// </summary>
    public void Dispose()
    {
        foreach (var v in _voices.Values)
            Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values)
            if (s is { } sound)
                Raylib.UnloadSound(sound);
        _sounds.Clear();
        _timing.Dispose();
        if (_silent is null)
            Raylib.CloseAudioDevice();
    }
}
