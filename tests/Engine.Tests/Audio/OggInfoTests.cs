/*
 * Tests OggInfo.Read against one small valid file built by Song. The tests cut that file short,
 * overwrite single bytes or garble it at random, and expect either a layout or an
 * InvalidDataException naming the source. Header and Body0 give the page offsets, so the cut
 * points and the builder must change together.
 */
using System.Buffers.Binary;
using Brelt.Engine.Audio;

namespace Brelt.Engine.Tests.Audio;

/// <summary>Reading an Ogg file's layout refuses a cut-off or garbled file with a load error, never crashes or hangs.</summary>
public sealed class OggInfoTests
{
    private const string Source = "Sounds/Song.ogg";

    [Fact]
    public void AWholeFileGivesItsLayout()
    {
        Assert.Equal(new OggInfo.Info(22050, 2, 44100), OggInfo.Read(Song(), Source));
    }

    /// <summary>
    /// The whole file has 126 bytes. The cuts fall at 68, 91, 48 and 12, each inside a different
    /// part; a cut in the first packet is reported as missing Vorbis audio, not as a cut-off file.
    /// </summary>
    [Theory]
    [InlineData(Header + Body0 + 10, "is cut off: it needs")] // inside the last page's header
    [InlineData(Header + Body0 + Header + 1 + 5, "is cut off: it needs")] // inside the last page's body
    [InlineData(Header + 1 + 20, "without Vorbis audio")] // inside the identification header
    [InlineData(12, "not an Ogg file")]
    public void ACutOffFileIsALoadError(int length, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => OggInfo.Read(Song().AsSpan(0, length), Source));
        Assert.Contains(Source, ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    /// <summary>
    /// Offsets count from the packet at Header + 1: byte 7 starts the version and byte 11 is the
    /// channel count.
    /// </summary>
    [Theory]
    [InlineData(Header + 1 + 11, 0, "0 channels")]
    [InlineData(Header + 1 + 11, 9, "9 channels")]
    [InlineData(Header + 1 + 7, 1, "unknown Vorbis version")]
    public void AHeaderTheEngineCannotPlayIsALoadError(int at, byte value, string fault)
    {
        var bytes = Song();
        bytes[at] = value;
        Assert.Contains(fault, Assert.Throws<InvalidDataException>(() => OggInfo.Read(bytes, Source)).Message);
    }

    [Fact]
    public void EveryTruncationAndManyGarbledFilesGiveALayoutOrALoadError()
    {
        var song = Song();
        // The bound is inclusive, so both the empty file and the whole one are tried.
        for (var n = 0; n <= song.Length; n++)
            ReadOrRefuse(song.AsSpan(0, n).ToArray());
        // The fixed seed repeats the same files on each run, so a failure can be reproduced.
        var random = new Random(9);
        for (var i = 0; i < 3000; i++)
        {
            var bytes = (byte[])song.Clone();
            // Next excludes its upper bound, so one to three bytes are overwritten.
            for (var k = random.Next(1, 4); k > 0; k--)
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            ReadOrRefuse(bytes);
        }
    }

    private static void ReadOrRefuse(byte[] bytes)
    {
        // Either outcome passes; an exception of another type escapes and fails the test.
        try
        {
            OggInfo.Read(bytes, Source);
        }
        catch (InvalidDataException ex)
        {
            Assert.Contains(Source, ex.Message);
        }
    }

    private const int Header = 27;
    /// <summary>
    /// One lacing byte and the 30-byte identification packet, so the second page starts at 27 + 31
    /// = 58.
    /// </summary>
    private const int Body0 = 1 + 30;

    /// <summary>Two whole pages: the Vorbis identification header (stereo, 22050 Hz), then one with the end position.</summary>
    private static byte[] Song()
    {
        var bytes = new byte[Header + Body0 + Header + 1 + 40];
        WritePage(bytes, 0, granule: 0, lacing: 30);
        var packet = Header + 1;
        bytes[packet] = 1;
        "vorbis"u8.CopyTo(bytes.AsSpan(packet + 1));
        bytes[packet + 11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(packet + 12), 22050);
        WritePage(bytes, Header + Body0, granule: 44100, lacing: 40);
        return bytes;
    }

    /// <summary>
    /// With one segment per page, lacing is the whole body length; a value below 255 also ends the
    /// packet there.
    /// </summary>
    private static void WritePage(byte[] bytes, int at, long granule, byte lacing)
    {
        "OggS"u8.CopyTo(bytes.AsSpan(at));
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at + 6), granule);
        bytes[at + 26] = 1;
        bytes[at + 27] = lacing;
    }
}
