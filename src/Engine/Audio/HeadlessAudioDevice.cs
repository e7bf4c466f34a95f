namespace Brelt.Engine.Audio;

/// <summary>
/// A device that plays nothing but keeps the timing of a real one on a given clock (the engine's real clock,
/// simulated in headless runs): a voice reports playing from its start until its clip's length has passed,
/// and a looping voice until it is stopped. Also the fallback when a machine has no sound card.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly Func<double> _clock;
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    private struct Voice
    {
        public double Start;
        public double Length;
        public bool Loop;
        public float Volume;
    }

    public HeadlessAudioDevice(Func<double> clock)
    {
        _clock = clock;
    }

    public bool IsAudible => false;

    /// <summary>Voices playing now.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var id in _voices.Keys)
                if (IsPlaying(id))
                    n++;
            return n;
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = ++_next;
        _voices[id] = new Voice { Start = _clock(), Length = clip.Length, Loop = loop, Volume = volume };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return false;
        return v.Loop ? v.Length > 0 : _clock() - v.Start < v.Length;
    }

    /// <summary>The voice's volume, or -1 when it is not playing.</summary>
    public float GetVolume(int voice) => IsPlaying(voice) ? _voices[voice].Volume : -1f;

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            _voices[voice] = v;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Loop == loop)
            return;
        if (!loop)
        {
            // Finishing the pass that is playing now.
            var elapsed = _clock() - v.Start;
            v.Start += v.Length > 0 ? Math.Floor(elapsed / v.Length) * v.Length : 0;
        }
        else if (_clock() - v.Start >= v.Length)
        {
            return; // already over; nothing to loop
        }
        v.Loop = loop;
        _voices[voice] = v;
    }

    public void Update()
    {
        foreach (var (id, v) in _voices)
            if (!v.Loop && _clock() - v.Start >= v.Length)
                _voices.Remove(id);
    }

    public void Dispose() => _voices.Clear();
}
