namespace Brelt.Engine.Audio;

/// <summary>
/// A sound: its name, length and sample layout, and the encoded file data a device plays (WAV or OGG Vorbis).
/// Loaded from a file under the data folder (for example "Sounds/Click.wav") or made from synthesised samples.
/// Clips are shared assets: every source that plays one refers to the same instance.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, AudioFormat format, byte[] data, int sampleRate, int channels, long frames)
    {
        Name = name;
        Format = format;
        Data = data;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
    }

    public AudioFormat Format { get; }

    /// <summary>The encoded file, as a device loads it. Do not change it.</summary>
    public byte[] Data { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public long Frames { get; }

    /// <summary>Playing time in seconds.</summary>
    public float Length => SampleRate > 0 ? (float)((double)Frames / SampleRate) : 0f;

    /// <summary>Reads a WAV or OGG file; the error names the file when it is missing or not a sound this engine plays.</summary>
    public static AudioClip Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Sound file '{path}' could not be read: {ex.Message}", ex);
        }
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => FromWav(name, bytes, path),
            ".ogg" => FromOgg(name, bytes, path),
            var ext => throw new InvalidDataException($"Sound file '{path}': '{ext}' is not a supported format (use .wav or .ogg)."),
        };
    }

    public static AudioClip FromWav(string name, byte[] bytes, string? source = null)
    {
        var info = WavCodec.ReadInfo(bytes, source ?? name);
        return new AudioClip(name, AudioFormat.Wav, bytes, info.SampleRate, info.Channels, info.Frames);
    }

    public static AudioClip FromOgg(string name, byte[] bytes, string? source = null)
    {
        var info = OggInfo.Read(bytes, source ?? name);
        return new AudioClip(name, AudioFormat.Ogg, bytes, info.SampleRate, info.Channels, info.Frames);
    }

    /// <summary>A clip from mono samples in [-1, 1] (clipped), stored as 16-bit WAV.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        return new AudioClip(name, AudioFormat.Wav, WavCodec.EncodeMono16(samples, sampleRate), sampleRate, 1, samples.Length);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
