/*
 * Tests the shipped sounds as data, without playing them. `Samples` decodes a WAV file, and `Peak`
 * turns it into a level between 0 and 1. The mix test multiplies these peaks by the volumes in the
 * sound library and, for the music, by the volume `MusicVolume` finds in the UI scene. The loop
 * test works on the raw samples of the music instead.
 */
using System.Buffers.Binary;
using Brelt.Engine.Assets;
using Brelt.Engine.Audio;
using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Brelt.Game.Tests.Audio;

/// <summary>The shipped sound files and library: a cue for every action, headroom in every file, music that goes somewhere.</summary>
public sealed class ShippedSoundsTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void EveryCueOfTheGame_IsInTheLibrary_WithAClipOfItsOwn()
    {
        var library = new ResourceStore(Assets).Load<SoundConfig>("Configs/SoundConfig");
        Assert.NotNull(library);
        var byKey = library!.GetAllSound().ToDictionary(static e => e.Key, static e => e);

        // The pattern asks for exactly one clip that is not null. It must come before the next
        // line, which indexes the library and its clips without checks.
        Assert.All(SoundCues.All, cue => Assert.True(byKey.TryGetValue(cue, out var entry) && entry.Clips is [{ } _], $"no clip for the cue '{cue}'"));
        var clips = SoundCues.All.Select(cue => byKey[cue].Clips![0]!.Name).ToList();
        Assert.Equal(clips.Count, clips.Distinct().Count());
    }

    /// <summary>
    /// Each WAV file in the folder becomes a case of its own, so a new sound is covered without
    /// touching the test.
    /// </summary>
    public static TheoryData<string> SoundFiles() => new(Directory.EnumerateFiles(Path.Combine(Assets, "Sounds"), "*.wav").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void NoSampleOfASoundFile_ReachesFullScale(string name)
    {
        var samples = Samples(name, out _);
        // Widened to int first, because `Math.Abs` throws for the short -32768, which has no
        // positive counterpart.
        var peak = samples.Max(static s => Math.Abs((int)s));
        // The upper bound is 29490 in integer arithmetic, nine tenths of full scale; the lower
        // bound of 1 refuses a file of pure silence.
        Assert.InRange(peak, 1, 32767 * 9 / 10);
    }

    [Fact]
    public void EveryCue_StandsOutFromTheMusic_AndTwoAtOnceOverItStayBelowFullScale()
    {
        var library = new ResourceStore(Assets).Load<SoundConfig>("Configs/SoundConfig")!;
        // Peaks as played: the file's peak times its volume.
        var cues = library.GetAllSound().ToDictionary(static e => e.Key, e => Peak(e.Clips![0]!.Name) * e.Volume);
        var music = Peak("Music") * MusicVolume();

        Assert.All(cues, cue => Assert.True(cue.Value > 2 * music, $"{cue.Key} peaks at {cue.Value:0.00}, the music at {music:0.00}"));
        // The worst case, as if all three peaks fell on the same sample: cues at 0.45 and 0.35
        // over music at 0.15 reach 0.95 and pass.
        var loudest = cues.Values.OrderDescending().Take(2).Sum();
        Assert.True(loudest + music < 1.0, $"the two loudest cues over the music reach {loudest + music:0.00}");
    }

    private static double Peak(string sound) => Samples(sound, out _).Max(static s => Math.Abs((int)s)) / 32768.0;

    /// <summary>
    /// Looks only at root objects of the scene and takes the first audio source on the one named
    /// `Sound`. It throws when there is none, since a default volume would make the mix test
    /// meaningless.
    /// </summary>
    private static double MusicVolume()
    {
        using var scene = Brelt.Engine.Json.StrictJson.ReadFile(Path.Combine(Assets, "Scenes", "UI.json"));
        foreach (var root in scene.RootElement.GetProperty("roots").EnumerateArray())
            if (root.GetProperty("name").GetString() == "Sound")
                foreach (var component in root.GetProperty("components").EnumerateArray())
                    if (component.GetProperty("$type").GetString() == "Brelt.Engine.Audio.AudioSource")
                        return component.GetProperty("_volume").GetDouble();
        throw new InvalidOperationException("Scenes/UI has no music source on its Sound object.");
    }

    [Fact]
    public void TheMusic_IsALoopOfHalfAMinuteOrMore_WhoseTwoSecondStretchesDiffer()
    {
        var samples = Samples("Music", out var rate);
        Assert.True(samples.Length >= 30 * rate, $"the music lasts {samples.Length / (double)rate:0.0} s");

        // The loudness of each quarter second, compared between neighbouring two-second stretches (the last with the
        // first, as the loop plays on): a two-second loop repeated gives the same envelope every time.
        var quarter = rate / 4;
        // At 44100 Hz a quarter is 11025 samples and a stretch 88200, so 30 s give 15 stretches.
        // Samples left over after the last full stretch are not compared.
        var windows = samples.Length / (8 * quarter);
        var envelope = new double[windows, 8];
        for (var w = 0; w < windows; w++)
            for (var q = 0; q < 8; q++)
            {
                var sum = 0.0;
                for (var i = 0; i < quarter; i++)
                {
                    double s = samples[(w * 8 + q) * quarter + i];
                    sum += s * s;
                }
                // The root mean square of the quarter second: loudness, whatever the sign of the
                // samples.
                envelope[w, q] = Math.Sqrt(sum / quarter);
            }
        var differences = new List<double>();
        for (var w = 0; w < windows; w++)
        {
            double diff = 0, total = 0;
            for (var q = 0; q < 8; q++)
            {
                diff += Math.Abs(envelope[w, q] - envelope[(w + 1) % windows, q]);
                total += envelope[w, q];
            }
            // Divided by the stretch's own loudness, so the music's volume does not matter: 0 is
            // an identical envelope, and quarters that are each a tenth louder or softer give 0.1.
            differences.Add(diff / total);
        }
        Assert.True(differences.Average() > 0.04, $"two-second stretches differ by {differences.Average():P1} on average");
        // The average alone could hide a few exact repeats among strong changes, so these are
        // counted too: with 15 stretches at most two may differ by less than 2 %.
        Assert.True(differences.Count(static d => d < 0.02) < windows / 4, $"near repeats: {string.Join(", ", differences.Select(static d => d.ToString("P1")))}");
    }

    /// <summary>The 16-bit mono samples of a shipped sound.</summary>
    private static short[] Samples(string name, out int rate)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Assets, "Sounds", name + ".wav"));
        var info = WavCodec.ReadInfo(bytes, name);
        // The reading below takes two bytes for each frame, which holds only for 16-bit mono.
        Assert.Equal((1, 16), (info.Channels, info.BitsPerSample));
        rate = info.SampleRate;
        // The chunks start after the 12-byte RIFF header. Each has a four-byte name and a
        // four-byte size before its content, so a 16-byte format chunk moves `at` from 12 to 36.
        var at = 12;
        while (!bytes.AsSpan(at, 4).SequenceEqual("data"u8))
            at += 8 + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
        var data = bytes.AsSpan(at + 8, (int)info.Frames * 2);
        var samples = new short[info.Frames];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
        return samples;
    }
}
