/*
 * Parses and builds the byte layout of RIFF WAVE data held wholly in memory; no samples are
 * decoded here. ReadInfo walks the chunks in file order, passes the format chunk to ReadFormat,
 * and uses the block align that comes back to turn the data chunk's byte size into a frame count.
 * Because of that dependency the format chunk must come before the data chunk, while chunks with
 * other ids are skipped after their size is checked. Refusals are built by Bad, so they share one
 * exception type and name the source. EncodeMono16 goes the other way and writes a fixed 44-byte
 * header followed by the samples.
 */
using System.Buffers.Binary;

namespace Brelt.Engine.Audio;

/// <summary>
/// Reads the layout of RIFF WAV files (PCM 8/16/24/32-bit, 32-bit float, plain or extensible) and writes 16-bit mono
/// ones. Reading checks the whole chunk structure against the file, so a cut-off or inconsistent file is refused
/// with the reason instead of becoming a clip that plays garbage.
/// </summary>
public static class WavCodec
{
    /// <summary>The most channels a clip may have.</summary>
    public const int MaxChannels = 8;

    /// <summary>
    /// Both limits are inclusive. The upper one also keeps the unsigned rate within int for the
    /// cast at the end of ReadFormat.
    /// </summary>
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384_000;

    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    // The sub-format GUID of an extensible format chunk is the format tag followed by these fixed bytes.
    private static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>
    /// A frame is one sample for each channel, so Frames divided by SampleRate is the length in
    /// seconds.
    /// </summary>
    public readonly record struct Info(int SampleRate, int Channels, int BitsPerSample, long Frames);

    private readonly record struct Format(int SampleRate, int Channels, int BitsPerSample, int BlockAlign);

    /// <summary>The layout of a WAV file; <see cref="InvalidDataException"/> naming <paramref name="source"/> and the fault when it does not fit.</summary>
    public static Info ReadInfo(ReadOnlySpan<byte> data, string source)
    {
        // Must come first: the slices below reach byte 12 and would throw a range exception on
        // shorter input.
        if (data.Length < 12)
            throw Bad(source, $"the file has {data.Length} bytes, too few for a RIFF header (12)");
        if (!data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(source, "not a RIFF WAVE file");
        // The stored size leaves out the 8 bytes of tag and size field, so a 44-byte file stores
        // 36. The sum is a long because a size near the uint limit would wrap.
        var riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(4, 4));
        if (riffEnd < 12)
            throw Bad(source, $"the RIFF size {riffEnd - 8} is too small to hold the WAVE tag");
        // Bytes after the RIFF end are tolerated and never read. Past this check every offset
        // below riffEnd fits an int, which the casts in the loop rely on.
        if (riffEnd > data.Length)
            throw Bad(source, $"the RIFF header gives {riffEnd} bytes but the file has {data.Length}: the file is cut off");
        Format? format = null;
        Info? info = null;
        var pos = 12L;
        // When the last chunk's pad byte is missing, pos ends one past riffEnd, so the test is
        // "less than", not "not equal".
        while (pos < riffEnd)
        {
            if (riffEnd - pos < 8)
                throw Bad(source, $"the chunk header at byte {pos} is cut off ({riffEnd - pos} of 8 bytes)");
            var id = data.Slice((int)pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice((int)pos + 4, 4));
            var body = pos + 8;
            if (size > riffEnd - body)
                throw Bad(source, $"chunk '{ChunkName(id)}' at byte {pos} gives {size} bytes but only {riffEnd - body} are left in the file");
            var chunk = data.Slice((int)body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (format is not null)
                    throw Bad(source, $"a second format chunk at byte {pos}");
                format = ReadFormat(chunk, source);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f)
                    throw Bad(source, "the data chunk comes before the format chunk");
                if (info is not null)
                    throw Bad(source, $"a second data chunk at byte {pos}");
                if (size == 0)
                    throw Bad(source, "the data chunk holds no samples");
                // In 16-bit stereo a frame takes 4 bytes: 10 bytes leave a remainder of 2 and are
                // refused, 12 bytes make 3 frames.
                if (size % f.BlockAlign != 0)
                    throw Bad(source, $"the data chunk's {size} bytes are not a whole number of {f.BlockAlign}-byte sample frames");
                info = new Info(f.SampleRate, f.Channels, f.BitsPerSample, size / f.BlockAlign);
            }
            // A chunk of odd size is followed by a pad byte; the last one's may be missing.
            pos = body + size + (size & 1);
        }
        if (format is null)
            throw Bad(source, "no format chunk");
        // Decided only after the loop, so chunks that follow the data are checked as well.
        return info ?? throw Bad(source, "no data chunk");
    }

    private static Format ReadFormat(ReadOnlySpan<byte> chunk, string source)
    {
        if (chunk.Length < 16)
            throw Bad(source, $"the format chunk has {chunk.Length} bytes, fewer than 16");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var byteRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[8..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == Extensible)
        {
            // 40 is the 16 basic bytes, 2 for the extension size and the 22 extension bytes it
            // must announce.
            if (chunk.Length < 40 || BinaryPrimitives.ReadUInt16LittleEndian(chunk[16..]) < 22)
                throw Bad(source, $"the extensible format chunk has {chunk.Length} bytes, fewer than 40");
            // Only checked, not reported: 24 valid bits in 32-bit samples come back as 32 bits per
            // sample.
            int validBits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[18..]);
            if (validBits > bits)
                throw Bad(source, $"{validBits} valid bits in {bits}-bit samples");
            if (!chunk.Slice(26, 14).SequenceEqual(SubFormatTail))
                throw Bad(source, "the extensible format chunk has an unknown sub-format");
            // The real tag replaces the extensible one, so the checks below treat plain and
            // extensible files alike.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        if (channels == 0)
            throw Bad(source, "the format gives 0 channels");
        if (channels > MaxChannels)
            throw Bad(source, $"the format gives {channels} channels; at most {MaxChannels} are played");
        if (rate is < MinSampleRate or > MaxSampleRate)
            throw Bad(source, $"the sample rate {rate} Hz is outside {MinSampleRate} to {MaxSampleRate} Hz");
        if (!(tag == Pcm && bits is 8 or 16 or 24 or 32) && !(tag == Float && bits == 32))
            throw Bad(source, $"{bits}-bit samples in format {tag} are not supported (use 8, 16, 24 or 32-bit PCM or 32-bit float)");
        // The division is exact because only multiples of 8 bits get this far; stereo 24-bit gives
        // 2 * 3 = 6 bytes.
        var frameBytes = channels * (bits / 8);
        if (blockAlign != frameBytes)
            throw Bad(source, $"the block align is {blockAlign} but {channels} channels of {bits}-bit samples take {frameBytes} bytes");
        // Cannot wrap, as the limits above cap the product at 384,000 * 32 = 12,288,000.
        if (byteRate != rate * (uint)frameBytes)
            throw Bad(source, $"the byte rate is {byteRate} but {rate} Hz of {frameBytes}-byte frames make {rate * (uint)frameBytes}");
        return new Format((int)rate, channels, bits, blockAlign);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write the throw themselves and
    /// the compiler sees the path end there.
    /// </summary>
    private static InvalidDataException Bad(string source, string problem) => new($"Sound file '{source}': {problem}.");

    /// <summary>A chunk id for messages: its four characters, or their codes when any is not printable.</summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        foreach (var b in id)
            if (b is < 0x20 or > 0x7E)
                return Convert.ToHexString(id);
        return System.Text.Encoding.ASCII.GetString(id);
    }

    /// <summary>
    /// The sample rate is written as given. Empty input yields just the header, which ReadInfo
    /// refuses for holding no samples.
    /// </summary>
    public static byte[] EncodeMono16(ReadOnlySpan<float> samples, int sampleRate)
    {
        // 44 is 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header. Two bytes
        // per sample keep the data size even, so no pad byte is needed.
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN passes through Clamp unchanged and has no meaningful short value, so it becomes
            // silence; infinities clamp to full scale.
            var v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both signs symmetric: 1 gives 32767 and -1 gives -32767, so
            // the cast cannot overflow.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }
}
