using System.Buffers.Binary;

namespace Brelt.Engine.Audio;

/// <summary>
/// The layout of an Ogg Vorbis file without decoding it: the rate and channels from the identification header,
/// the length from the last page's granule position. Decoding is the device's job. A file whose last page is cut
/// off, or whose header is not a Vorbis one the engine plays, is refused with the reason.
/// </summary>
public static class OggInfo
{
    public readonly record struct Info(int SampleRate, int Channels, long Frames);

    private const int PageHeader = 27;
    private const int IdentificationHeader = 30;

    public static Info Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < PageHeader || !IsPageStart(data, 0))
            throw Bad(source, "not an Ogg file");
        var packet = PageHeader + data[26];
        if (packet + IdentificationHeader > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw Bad(source, "an Ogg file without Vorbis audio");
        if (BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 7, 4)) != 0)
            throw Bad(source, "an unknown Vorbis version");
        var channels = data[packet + 11];
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels is 0 or > WavCodec.MaxChannels)
            throw Bad(source, $"{channels} channels; 1 to {WavCodec.MaxChannels} are played");
        if (rate is < WavCodec.MinSampleRate or > WavCodec.MaxSampleRate)
            throw Bad(source, $"the sample rate {rate} Hz is outside {WavCodec.MinSampleRate} to {WavCodec.MaxSampleRate} Hz");
        var last = true;
        for (var i = data.Length - 5; i >= 0; i--)
        {
            if (data[i] != (byte)'O' || !IsPageStart(data, i))
                continue;
            var end = PageEnd(data, i);
            if (end > data.Length)
            {
                // The last page must be whole; an earlier misfit is a chance "OggS" inside a packet.
                if (last)
                    throw Bad(source, $"the page at byte {i} is cut off: it needs {end} bytes, the file has {data.Length}");
                continue;
            }
            last = false;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
            // -1 marks a page on which no packet ends; the length is on an earlier one.
            if (granule >= 0)
                return new Info((int)rate, channels, granule);
        }
        throw Bad(source, "no page with a sample position");
    }

    /// <summary>Where the page at <paramref name="at"/> ends by its header and segment table (past the file when cut off).</summary>
    private static long PageEnd(ReadOnlySpan<byte> data, int at)
    {
        if (at + PageHeader > data.Length)
            return at + PageHeader;
        var segments = data[at + 26];
        long end = at + PageHeader + segments;
        if (end > data.Length)
            return end;
        foreach (var lacing in data.Slice(at + PageHeader, segments))
            end += lacing;
        return end;
    }

    private static bool IsPageStart(ReadOnlySpan<byte> data, int at) =>
        data.Slice(at, 4).SequenceEqual("OggS"u8) && data[at + 4] == 0;

    private static InvalidDataException Bad(string source, string problem) => new($"Sound file '{source}': {problem}.");
}
