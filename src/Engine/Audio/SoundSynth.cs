namespace Brelt.Engine.Audio;

/// <summary>
/// A small additive synthesiser for the game's own sounds: notes with a pitch glide and an attack-decay envelope
/// are mixed into one mono buffer, which then becomes a clip. Deterministic (the noise has a fixed seed), so the
/// same recipe always gives the same file.
/// </summary>
public sealed class SoundSynth
{
    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9u;

    public SoundSynth(double seconds, int sampleRate = 22050)
    {
        if (!(seconds > 0) || sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "A sound needs a positive length and sample rate.");
        SampleRate = sampleRate;
        _buffer = new float[(int)Math.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _buffer;

    /// <summary>Frequency in hertz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>
    /// Mixes one note in: from <paramref name="start"/> for <paramref name="duration"/> seconds, gliding from
    /// <paramref name="hz"/> to <paramref name="endHz"/>, rising over <paramref name="attack"/> seconds and then
    /// decaying exponentially (<paramref name="decay"/> is the time to fall to about a third), with a short fade at its end.
    /// Parts beyond the buffer wrap to its start when <paramref name="wrap"/> is set (seamless loops).
    /// </summary>
    public SoundSynth Note(double start, double duration, double hz, float volume, Waveform wave = Waveform.Sine,
        double? endHz = null, double attack = 0.005, double decay = double.PositiveInfinity, bool wrap = false)
    {
        var from = (int)Math.Round(start * SampleRate);
        var count = (int)Math.Round(duration * SampleRate);
        var phase = 0.0;
        var fade = Math.Min(0.01, duration * 0.25);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var f = endHz is { } e ? hz * Math.Pow(e / hz, t / duration) : hz;
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var env = Math.Min(1.0, attack > 0 ? t / attack : 1.0) * Math.Exp(-Math.Max(0, t - attack) / decay);
            var tail = duration - t;
            if (tail < fade)
                env *= tail / fade;
            var index = from + i;
            if (index >= _buffer.Length)
            {
                if (!wrap)
                    break;
                index %= _buffer.Length;
            }
            _buffer[index] += (float)(env * volume * Oscillate(wave, phase));
        }
        return this;
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public SoundSynth Normalize(float peak = 0.85f)
    {
        var max = 0f;
        foreach (var s in _buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
            for (var i = 0; i < _buffer.Length; i++)
                _buffer[i] *= peak / max;
        return this;
    }

    public AudioClip ToClip(string name) => AudioClip.FromSamples(name, _buffer, SampleRate);

    private double Oscillate(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
        Waveform.Square => phase < 0.5 ? 0.6 : -0.6,
        Waveform.Saw => (2 * phase - 1) * 0.7,
        _ => NextNoise(),
    };

    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }
}
