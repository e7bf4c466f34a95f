/*
 * Checks that length, sample rate and channel count are worked out from WAV and Ogg Vorbis bytes,
 * that broken WAV data is refused, and that the shipped sounds load. The first tests build their
 * bytes in memory; the last two read the repository's assets folder, which RepoAssets finds.
 */
using System.Buffers.Binary;
using Brelt.Engine.Audio;

namespace Brelt.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void SynthesisedSamplesBecomeAWavWhoseLayoutReadsBack()
    {
        // clip.Data is itself a WAV, so parsing it again checks the header that ToClip wrote.
        var clip = new SoundSynth(0.5, 22050).Note(0, 0.5, 440, 1f).ToClip("Tone");
        var again = AudioClip.FromWav("Tone", clip.Data);

        Assert.Equal(0.5f, again.Length, 4);
        Assert.Equal(22050, again.SampleRate);
        Assert.Equal(1, again.Channels);
    }

    /// <summary>
    /// The first row is too short for any header; the second has the RIFF and WAVE marks but no
    /// chunks after them.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void ABrokenWavIsRefusedWithTheFileNamed(byte[] bytes)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", bytes, "Sounds/Broken.wav"));
        Assert.Contains("Sounds/Broken.wav", ex.Message);
    }

    [Fact]
    public void OggLengthComesFromTheLastPageWithoutDecoding()
    {
        var bytes = new byte[200];
        WritePage(bytes, 0, granule: 0);
        // A page header has 27 fixed bytes plus one byte per segment, here one, so the packet
        // starts at 28.
        var packet = 28;
        bytes[packet] = 1;
        "vorbis"u8.CopyTo(bytes.AsSpan(packet + 1));
        bytes[packet + 11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(packet + 12), 44100);
        // The granule position of the last page is the total sample count: 88200 / 44100 gives the
        // 2 seconds expected below.
        WritePage(bytes, 120, granule: 88200);

        var clip = AudioClip.FromOgg("Song", bytes);

        Assert.Equal(2f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);
    }

    /// <summary>
    /// Sets only the signature, the granule position and a table of one 30-byte segment. The rest
    /// stays zero, the checksum included, so such a page serves for reading the length and not for
    /// playing.
    /// </summary>
    private static void WritePage(byte[] bytes, int at, long granule)
    {
        "OggS"u8.CopyTo(bytes.AsSpan(at));
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at + 6), granule);
        bytes[at + 26] = 1;
        bytes[at + 27] = 30;
    }

    [Theory]
    [InlineData("Click", 0.02f, 0.3f)]
    [InlineData("Win", 0.5f, 2f)]
    [InlineData("Lose", 0.5f, 2f)]
    [InlineData("Upgrade_Successful", 0.3f, 1.5f)]
    [InlineData("Music", 30f, 60f)]
    public void TheGamesSoundsAreShippedAndLoad(string name, float minLength, float maxLength)
    {
        var clip = AudioClip.Load(Path.Combine(RepoAssets(), "Sounds", name + ".wav"));
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minLength, maxLength);
    }

    [Fact]
    public void TheResourceStoreGivesSoundFilesAsSharedClips()
    {
        var store = new Brelt.Engine.Assets.ResourceStore(RepoAssets());
        var clip = store.Load<AudioClip>("Sounds/Win");
        Assert.NotNull(clip);
        Assert.Same(clip, store.Load<AudioClip>("Sounds/Win"));
        Assert.True(store.Exists("Sounds/Win"));
    }

    private static string RepoAssets()
    {
        // Climbs from the test binaries towards the drive's root, where Parent is null and the
        // loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "Sounds")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("assets/Sounds was not found above the test binaries.");
    }
}
