/*
 * Feeds hand-built WAV bytes to the reader and checks the error text or the layout that comes
 * back. Fmt, Data and Chunk each make one chunk, and Riff joins chunks into a file with a matching
 * size field. Fmt's defaults describe a valid mono 16-bit format, so a row in Malformed can break
 * a single property and leave the rest sound. Size fields are passed apart from the bodies, which
 * lets a chunk claim more than it holds.
 */
using System.Buffers.Binary;
using System.Text;
using Brelt.Engine.Audio;

namespace Brelt.Engine.Tests.Audio;

/// <summary>WAV files whose structure does not fit their bytes are refused with the file and the fault named.</summary>
public sealed class WavCodecTests
{
    private const string Source = "Sounds/Bad.wav";

    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "shorter than a header", Good()[..10], "too few for a RIFF header" },
        { "cut off inside the format chunk", Good()[..20], "the file is cut off" },
        { "cut off inside the samples", Good()[..50], "the file is cut off" },
        { "cut-off chunk header", Riff(Fmt(), Data(16), [0x4C, 0x49, 0x53, 0x54]), "chunk header at byte 60 is cut off" },
        { "data longer than the file", Riff(Fmt(), Chunk("data", 1000, new byte[16])), "chunk 'data' at byte 36 gives 1000 bytes but only 16 are left" },
        { "chunk size beyond 2 GB", Riff(Chunk("LIST", 0xFFFFFFF0u, new byte[4]), Fmt(), Data(16)), "chunk 'LIST' at byte 12 gives 4294967280 bytes" },
        { "odd sample bytes", Riff(Fmt(), Data(15)), "15 bytes are not a whole number of 2-byte sample frames" },
        { "no samples", Riff(Fmt(), Data(0)), "holds no samples" },
        { "0 channels", Riff(Fmt(channels: 0), Data(16)), "0 channels" },
        { "9 channels", Riff(Fmt(channels: 9), Data(18 * 4)), "9 channels; at most 8" },
        { "7-bit samples", Riff(Fmt(bits: 7, blockAlign: 1, byteRate: 8000), Data(16)), "7-bit samples in format 1 are not supported" },
        { "12-bit samples", Riff(Fmt(bits: 12, blockAlign: 2, byteRate: 16000), Data(16)), "12-bit samples" },
        { "64-bit samples", Riff(Fmt(bits: 64, blockAlign: 8, byteRate: 64000), Data(16)), "64-bit samples" },
        { "64-bit float samples", Riff(Fmt(tag: 3, bits: 64, blockAlign: 8, byteRate: 64000), Data(16)), "64-bit samples in format 3" },
        { "compressed format", Riff(Fmt(tag: 2), Data(16)), "format 2 are not supported" },
        { "block align mismatch", Riff(Fmt(blockAlign: 4), Data(16)), "block align is 4 but 1 channels of 16-bit samples take 2 bytes" },
        { "byte rate mismatch", Riff(Fmt(byteRate: 8000), Data(16)), "byte rate is 8000 but 8000 Hz of 2-byte frames make 16000" },
        { "sample rate 0", Riff(Fmt(rate: 0, byteRate: 0), Data(16)), "sample rate 0 Hz" },
        { "short format chunk", Riff(Chunk("fmt ", 14, new byte[14]), Data(16)), "format chunk has 14 bytes, fewer than 16" },
        { "short extensible format", Riff(Fmt(tag: 0xFFFE), Data(16)), "extensible format chunk has 16 bytes" },
        { "no format chunk", Riff(Chunk("LIST", 4, new byte[4])), "no format chunk" },
        { "data before format", Riff(Data(16), Fmt()), "data chunk comes before the format chunk" },
        { "no data chunk", Riff(Fmt()), "no data chunk" },
        { "two format chunks", Riff(Fmt(), Fmt(), Data(16)), "a second format chunk" },
        { "RIFF size smaller than its tag", Patch(Good(), 4, 2), "RIFF size 2 is too small" },
    };

    /// <summary>
    /// The first argument only labels the row in the failure message; the check needs both the
    /// source name and the fault in the exception. Byte positions in the expected texts follow from
    /// the layout: 12 for the file header, plus 24 for a format chunk, puts the data chunk at 36,
    /// and its 24 bytes end at 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedWavIsALoadErrorNamingTheFileAndTheFault(string what, byte[] bytes, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("Bad", bytes, Source));
        Assert.True(ex.Message.Contains(Source) && ex.Message.Contains(fault), $"{what}: {ex.Message}");
    }

    [Fact]
    public void PaddedChunksAndExtensibleFormatsRead_AndTheLastPadByteMayBeMissing()
    {
        // A 3-byte chunk with its pad byte, then a 24-bit stereo extensible format, then an odd data chunk at the end without its pad.
        var extensible = new byte[40];
        var s = extensible.AsSpan();
        // Skips the 8-byte chunk header that Fmt adds and keeps the 16 bytes that an extensible
        // format shares with a plain one.
        Fmt(tag: 0xFFFE, channels: 2, rate: 48000, bits: 24, blockAlign: 6, byteRate: 288000).AsSpan(8, 16).CopyTo(s);
        // The extension's length: 16 + 2 + 22 makes the chunk's 40 bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(s[16..], 22);
        // The valid bits per sample, here equal to the 24-bit container.
        BinaryPrimitives.WriteUInt16LittleEndian(s[18..], 24);
        // The real format tag sits here, because the main tag only says that the format is
        // extensible.
        BinaryPrimitives.WriteUInt16LittleEndian(s[24..], 1);
        byte[] tail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
        // Fourteen bytes from offset 26 fill the chunk exactly to 40.
        tail.CopyTo(s[26..]);
        // A size field leaves the pad out: junk gives 3 but brings 4 bytes. The data chunk has 30
        // bytes and needs no pad; note, the last chunk, gives 1 and ends the file without one. A
        // chunk after the data must not disturb the result.
        var bytes = Riff(Chunk("junk", 3, [1, 2, 3, 0]), Chunk("fmt ", 40, extensible), Chunk("data", 6 * 5, new byte[30]), Chunk("note", 1, [7]));

        var info = WavCodec.ReadInfo(bytes, Source);

        // 30 bytes at 6 per frame, two channels of 3 bytes, make 5 frames.
        Assert.Equal(new WavCodec.Info(48000, 2, 24, 5), info);
    }

    /// <summary>The shape of the encoder's output: mono 16-bit at 8000 Hz with 8 frames.</summary>
    private static byte[] Good() => WavCodec.EncodeMono16(new float[8], 8000);

    /// <summary>
    /// Block align and byte rate are worked out from the other values unless given, so a caller can
    /// contradict them on purpose.
    /// </summary>
    private static byte[] Fmt(ushort tag = 1, int channels = 1, int rate = 8000, int bits = 16, int? blockAlign = null, int? byteRate = null)
    {
        var body = new byte[16];
        var s = body.AsSpan();
        // Integer division: 16 bits mono gives 2, but 12 bits would give 1 and 7 bits 0, so the
        // rows with odd bit depths pass their own align.
        var align = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(s, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], byteRate ?? rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(s[14..], (ushort)bits);
        return Chunk("fmt ", 16, body);
    }

    /// <summary>
    /// Adds a pad byte to an odd length while the size field keeps the odd number: 15 gives size 15
    /// and 16 bytes. The file is then structurally whole, and only the frame check can refuse it.
    /// </summary>
    private static byte[] Data(int bytes) => Chunk("data", (uint)bytes, new byte[bytes + (bytes & 1)]);

    /// <summary>A chunk header with the given size field, followed by <paramref name="body"/> as written (pad included).</summary>
    private static byte[] Chunk(string id, uint size, byte[] body)
    {
        var bytes = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        // Written as given and not compared with the body, so a chunk can claim 1000 bytes and
        // hold 16.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), size);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    /// <summary>A RIFF WAVE file of the given chunks, its size field matching the bytes.</summary>
    private static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(static c => c).ToArray();
        var bytes = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the tag and the size field itself but counts the four bytes of
        // "WAVE".
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 4 + body.Length);
        "WAVE"u8.CopyTo(bytes.AsSpan(8));
        body.CopyTo(bytes, 12);
        return bytes;
    }

    /// <summary>
    /// Overwrites four bytes in place and returns the same array, so pass one that nothing else
    /// uses. At offset 4 it replaces the RIFF size.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }
}
