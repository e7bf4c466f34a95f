using System.Buffers.Binary;

namespace Brelt.Engine.Audio;

/// <summary>
/// The layout of an Ogg Vorbis file without decoding it: the rate and channels from the identification header,
/// the length from the last page's granule position. Decoding is the device's job.
/// </summary>
public static class OggInfo
{
    public readonly record struct Info(int SampleRate, int Channels, long Frames);

    public static Info Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 58 || !data[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException($"Sound file '{source}' is not an Ogg file.");
        var segments = data[26];
        var packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"Sound file '{source}' is an Ogg file without Vorbis audio.");
        var channels = data[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels == 0 || rate <= 0)
            throw new InvalidDataException($"Sound file '{source}' has {channels} channels at {rate} Hz.");
        for (var i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] != (byte)'O' || !data.Slice(i, 4).SequenceEqual("OggS"u8))
                continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
            if (granule >= 0)
                return new Info(rate, channels, granule);
        }
        throw new InvalidDataException($"Sound file '{source}' has no page with a sample position.");
    }
}
