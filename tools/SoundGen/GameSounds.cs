using Brelt.Engine.Audio;

namespace Brelt.SoundGen;

/// <summary>
/// The recipes of the game's sounds. Change a recipe, then run the generator to rewrite the files. Every effect is
/// normalised below full scale (peaks of 0.7 to 0.85), so two or three of them over the music still do not clip.
/// </summary>
public static class GameSounds
{
    public static IEnumerable<AudioClip> All()
    {
        yield return Click();
        yield return Win();
        yield return Lose();
        yield return UpgradeSuccessful();
        yield return Grab();
        yield return LetGo();
        yield return Bite();
        yield return Shot();
        yield return Swat();
        yield return Hit();
        yield return SlipperTaken();
        yield return Coin();
        yield return MusicLoop();
    }

    /// <summary>A soft wooden tap.</summary>
    public static AudioClip Click() => new SoundSynth(0.07)
        .Note(0, 0.07, 1500, 0.8f, Waveform.Sine, endHz: 700, attack: 0.001, decay: 0.012)
        .Note(0, 0.02, 0, 0.15f, Waveform.Noise, attack: 0.0005, decay: 0.004)
        .Normalize(0.7f)
        .ToClip("Click");

    /// <summary>A bright rising major arpeggio that rings out.</summary>
    public static AudioClip Win()
    {
        var s = new SoundSynth(1.2);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // The last note starts at 0.3 s and lasts 0.85 s, so it rings until 1.15 s, just
            // inside the 1.2 s clip.
            var last = i == notes.Length - 1;
            var hz = SoundSynth.NoteHz(notes[i]);
            var length = last ? 0.85 : 0.3;
            s.Note(i * 0.1, length, hz, 0.6f, Waveform.Triangle, attack: 0.004, decay: last ? 0.35 : 0.12);
            // Doubling the frequency adds a quieter octave above, which fades sooner than the main
            // note.
            s.Note(i * 0.1, length, hz * 2, 0.15f, Waveform.Sine, attack: 0.004, decay: last ? 0.25 : 0.08);
        }
        return s.Normalize().ToClip("Win");
    }

    /// <summary>A falling, slightly sagging phrase.</summary>
    public static AudioClip Lose()
    {
        var s = new SoundSynth(1.1);
        int[] notes = [67, 66, 65];
        // Notes start 0.2 s apart but last 0.22 s, so each overlaps the next by 0.02 s.
        for (var i = 0; i < notes.Length; i++)
            s.Note(i * 0.2, 0.22, SoundSynth.NoteHz(notes[i]), 0.5f, Waveform.Square, attack: 0.01, decay: 0.3);
        // Slides down three semitones, from 64 to 61, and ends at 1.1 s, exactly the clip length.
        s.Note(0.6, 0.5, SoundSynth.NoteHz(64), 0.5f, Waveform.Square, endHz: SoundSynth.NoteHz(61), attack: 0.01, decay: 0.35);
        s.Note(0.6, 0.5, SoundSynth.NoteHz(52), 0.35f, Waveform.Triangle, attack: 0.01, decay: 0.4);
        return s.Normalize(0.75f).ToClip("Lose");
    }

    /// <summary>A quick upward sweep with a sparkle on top.</summary>
    public static AudioClip UpgradeSuccessful()
    {
        var s = new SoundSynth(0.8);
        // The sweep lasts until 0.25 s, so the first sparkle note at 0.12 s starts over it.
        s.Note(0, 0.25, 300, 0.35f, Waveform.Saw, endHz: 1200, attack: 0.01, decay: 0.2);
        int[] notes = [79, 83, 86, 91];
        for (var i = 0; i < notes.Length; i++)
            s.Note(0.12 + i * 0.07, 0.5, SoundSynth.NoteHz(notes[i]), 0.45f, Waveform.Sine, attack: 0.002, decay: 0.15);
        return s.Normalize().ToClip("Upgrade_Successful");
    }

    /// <summary>A joint picked up: a short upward blip.</summary>
    public static AudioClip Grab() => new SoundSynth(0.12)
        .Note(0, 0.11, 520, 0.8f, Waveform.Sine, endHz: 900, attack: 0.002, decay: 0.05)
        .Note(0, 0.05, 1040, 0.2f, Waveform.Triangle, endHz: 1800, attack: 0.001, decay: 0.02)
        .Normalize(0.8f)
        .ToClip("Grab");

    /// <summary>Let go, and the world slows down: a long sigh falling in pitch, with a soft swoosh.</summary>
    public static AudioClip LetGo() => new SoundSynth(0.5)
        .Note(0, 0.48, 880, 0.6f, Waveform.Sine, endHz: 260, attack: 0.01, decay: 0.22)
        .Note(0, 0.48, 440, 0.3f, Waveform.Triangle, endHz: 130, attack: 0.02, decay: 0.25)
        .Note(0, 0.2, 0, 0.08f, Waveform.Noise, attack: 0.04, decay: 0.06)
        .Normalize(0.75f)
        .ToClip("LetGo");

    /// <summary>Jaws shutting on a snack: two quick, low crunches.</summary>
    public static AudioClip Bite()
    {
        var s = new SoundSynth(0.22);
        foreach (var t in (ReadOnlySpan<double>)[0, 0.09])
        {
            s.Note(t, 0.06, 0, 0.5f, Waveform.Noise, attack: 0.001, decay: 0.012);
            s.Note(t, 0.09, 190, 0.6f, Waveform.Square, endHz: 90, attack: 0.001, decay: 0.03);
        }
        return s.Normalize(0.8f).ToClip("Bite");
    }

    /// <summary>The pistol: a sharp crack with a falling "pew".</summary>
    public static AudioClip Shot() => new SoundSynth(0.3)
        .Note(0, 0.12, 0, 0.9f, Waveform.Noise, attack: 0.0005, decay: 0.025)
        .Note(0, 0.22, 1300, 0.6f, Waveform.Sine, endHz: 160, attack: 0.001, decay: 0.07)
        .Note(0, 0.18, 220, 0.35f, Waveform.Square, endHz: 55, attack: 0.001, decay: 0.05)
        .Normalize(0.8f)
        .ToClip("Shot");

    /// <summary>The swatter landing: a flat slap with a thud under it.</summary>
    public static AudioClip Swat() => new SoundSynth(0.18)
        .Note(0, 0.07, 0, 0.9f, Waveform.Noise, attack: 0.0005, decay: 0.015)
        .Note(0, 0.16, 320, 0.8f, Waveform.Triangle, endHz: 70, attack: 0.001, decay: 0.045)
        .Normalize(0.8f)
        .ToClip("Swat");

    /// <summary>A blow that lands: a dull bonk that sags.</summary>
    public static AudioClip Hit() => new SoundSynth(0.35)
        .Note(0, 0.03, 0, 0.5f, Waveform.Noise, attack: 0.0005, decay: 0.008)
        .Note(0, 0.3, 392, 0.45f, Waveform.Square, endHz: 180, attack: 0.002, decay: 0.1)
        .Note(0, 0.32, 130, 0.6f, Waveform.Sine, endHz: 80, attack: 0.002, decay: 0.12)
        .Normalize(0.8f)
        .ToClip("Hit");

    /// <summary>The slipper won: a cheerful up-step with a sparkle.</summary>
    public static AudioClip SlipperTaken()
    {
        var s = new SoundSynth(0.6);
        s.Note(0, 0.12, SoundSynth.NoteHz(76), 0.55f, Waveform.Triangle, attack: 0.003, decay: 0.08);
        s.Note(0.1, 0.45, SoundSynth.NoteHz(81), 0.6f, Waveform.Triangle, attack: 0.003, decay: 0.2);
        s.Note(0.1, 0.4, SoundSynth.NoteHz(93), 0.15f, Waveform.Sine, attack: 0.003, decay: 0.12);
        s.Note(0.2, 0.3, SoundSynth.NoteHz(100), 0.12f, Waveform.Sine, attack: 0.002, decay: 0.08);
        return s.Normalize(0.8f).ToClip("SlipperTaken");
    }

    /// <summary>A coin: two bright square notes, the second ringing.</summary>
    public static AudioClip Coin() => new SoundSynth(0.42)
        .Note(0, 0.07, SoundSynth.NoteHz(83), 0.45f, Waveform.Square, attack: 0.001)
        .Note(0.07, 0.34, SoundSynth.NoteHz(88), 0.45f, Waveform.Square, attack: 0.001, decay: 0.12)
        .Normalize(0.7f)
        .ToClip("Coin");

    /// <summary>
    /// 32 seconds at 120 beats a minute, sixteen bars in two halves: a light first phrase (pad, walking bass, hats) and
    /// its fuller answer, then a bridge with plucked chords and a busier bass, and a last phrase that turns back to
    /// the start. Notes that sound past the end wrap to its start, so the loop point is seamless.
    /// </summary>
    public static AudioClip MusicLoop()
    {
        const double beat = 0.5;
        const int bars = 16;
        var bar = 4 * beat;
        var s = new SoundSynth(bars * bar);

        // Roots, then the chord tones above them.
        int[][] chords =
        [
            [48, 60, 64, 67], [45, 60, 64, 69], [41, 60, 65, 69], [43, 59, 62, 67],
            [48, 60, 64, 67], [45, 60, 64, 69], [41, 60, 65, 69], [43, 59, 62, 67],
            [41, 60, 65, 69], [43, 59, 62, 67], [40, 59, 64, 67], [45, 60, 64, 69],
            [41, 60, 65, 69], [43, 59, 62, 67], [38, 57, 62, 65], [43, 59, 62, 65],
        ];
        // Per bar: (beat, length in beats, note).
        (double At, double Len, int Note)[][] melody =
        [
            [(0, 1, 76), (1, 1, 79), (2, 1.5, 84), (3.5, 0.5, 83)],
            [(0, 1, 81), (1, 0.5, 79), (1.5, 0.5, 76), (2, 2, 72)],
            [(0, 0.5, 77), (0.5, 0.5, 81), (1, 1, 84), (2, 1, 81), (3, 1, 77)],
            [(0, 1.5, 79), (1.5, 0.5, 77), (2, 1, 76), (3, 1, 74)],
            [(0, 0.5, 76), (0.5, 0.5, 76), (1, 1, 79), (2, 1, 76), (3, 1, 72)],
            [(0, 1, 72), (1, 1, 76), (2, 1, 81), (3, 1, 83)],
            [(0, 1.5, 84), (1.5, 0.5, 81), (2, 1, 77), (3, 1, 81)],
            [(0, 2, 79), (2, 1, 71), (3, 1, 74)],
            [(0, 1, 81), (1, 0.5, 79), (1.5, 0.5, 81), (2, 2, 84)],
            [(0, 1, 83), (1, 0.5, 81), (1.5, 0.5, 79), (2, 2, 74)],
            [(0, 0.5, 76), (0.5, 0.5, 79), (1, 1, 83), (2, 1, 79), (3, 1, 76)],
            [(0, 2, 81), (2, 1, 84), (3, 1, 81)],
            [(0, 1, 77), (1, 1, 81), (2, 1, 84), (3, 1, 86)],
            [(0, 1, 86), (1, 1, 83), (2, 1, 79), (3, 1, 83)],
            [(0, 1, 81), (1, 1, 77), (2, 1, 74), (3, 1, 77)],
            [(0, 1, 79), (1, 1, 74), (2, 1, 71), (3, 0.5, 74), (3.5, 0.5, 77)],
        ];

        for (var b = 0; b < bars; b++)
        {
            var t0 = b * bar;
            var chord = chords[b];
            var root = chord[0];
            var bridge = b is >= 8 and < 12;
            var full = b >= 4;

            // Chords: a soft pad in the phrases, plucked eighths in the bridge.
            if (!bridge)
            {
                for (var i = 1; i < chord.Length; i++)
                    s.Note(t0, bar, SoundSynth.NoteHz(chord[i]), 0.07f, Waveform.Sine, attack: 0.25, decay: 3, wrap: true);
            }
            else
            {
                for (var e = 0; e < 8; e++)
                {
                    var n = chord[1 + e % 3];
                    s.Note(t0 + e * beat / 2, beat / 2, SoundSynth.NoteHz(n + 12), 0.07f, Waveform.Triangle, attack: 0.003, decay: 0.12, wrap: true);
                }
            }

            // Bass: root and fifth in halves, eighth pulses in the bridge, a walk up into the next phrase at the end.
            if (bridge)
            {
                for (var e = 0; e < 8; e++)
                    s.Note(t0 + e * beat / 2, beat / 2 * 0.9, SoundSynth.NoteHz(root - 12 + (e % 4 == 3 ? 12 : 0)), 0.32f, Waveform.Triangle, attack: 0.004, decay: 0.2, wrap: true);
            }
            else if (b == bars - 1)
            {
                int[] walk = [31, 33, 34, 35];
                for (var q = 0; q < 4; q++)
                    s.Note(t0 + q * beat, beat * 0.9, SoundSynth.NoteHz(walk[q]), 0.34f, Waveform.Triangle, attack: 0.004, decay: 0.35, wrap: true);
            }
            else
            {
                s.Note(t0, 2 * beat * 0.95, SoundSynth.NoteHz(root - 12), 0.36f, Waveform.Triangle, attack: 0.005, decay: 0.6, wrap: true);
                // The answering phrase climbs to the octave every other bar.
                var fifth = full && b % 2 == 1 ? root : root - 12 + 7;
                s.Note(t0 + 2 * beat, 2 * beat * 0.95, SoundSynth.NoteHz(fifth), 0.3f, Waveform.Triangle, attack: 0.005, decay: 0.5, wrap: true);
            }

            // Melody: a mellow lead, an octave shimmer over it in the second half.
            foreach (var (at, len, note) in melody[b])
            {
                var start = t0 + at * beat;
                var length = len * beat * 0.92;
                var hz = SoundSynth.NoteHz(note);
                s.Note(start, length, hz, 0.2f, Waveform.Triangle, attack: 0.006, decay: 0.35 + 0.15 * len, wrap: true);
                if (b >= 8)
                    s.Note(start, length, hz * 2, 0.04f, Waveform.Sine, attack: 0.006, decay: 0.2, wrap: true);
            }

            // Percussion: kick on one and three, hats on the off-beats, a light snare from the second phrase on,
            // and a small fill at the end of each half.
            for (var q = 0; q < 4; q++)
            {
                var t = t0 + q * beat;
                if (q % 2 == 0)
                    s.Note(t, 0.16, 110, 0.45f, Waveform.Sine, endHz: 42, attack: 0.001, decay: 0.06, wrap: true);
                s.Note(t + beat / 2, 0.04, 0, 0.05f, Waveform.Noise, attack: 0.0005, decay: 0.01, wrap: true);
                if (full && q % 2 == 1)
                {
                    s.Note(t, 0.1, 0, 0.12f, Waveform.Noise, attack: 0.0005, decay: 0.03, wrap: true);
                    s.Note(t, 0.08, 200, 0.1f, Waveform.Triangle, endHz: 150, attack: 0.001, decay: 0.03, wrap: true);
                }
            }
            if (b is 7 or 15)
                for (var f = 0; f < 4; f++)
                    s.Note(t0 + 3 * beat + f * beat / 4, 0.07, 0, 0.06f + 0.025f * f, Waveform.Noise, attack: 0.0005, decay: 0.025, wrap: true);
        }
        return s.Normalize(0.6f).ToClip("Music");
    }
}
