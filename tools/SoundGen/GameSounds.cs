/*
 * Builds the game's sounds in code. Each recipe lays notes on a SoundSynth of fixed length in
 * seconds, normalises the result and turns it into a named clip. All passes the clips to the
 * generator, which uses the clip name as the file name, so renaming a clip changes the file
 * written. Integer pitches are semitone numbers that NoteHz turns into frequencies.
 */
using Brelt.Engine.Audio;

namespace Brelt.SoundGen;

/// <summary>The recipes of the game's sounds. Change a recipe, then run the generator to rewrite the files.</summary>
public static class GameSounds
{
    /// <summary>
    /// Runs lazily: each clip is synthesised when the caller asks for it. A new recipe must be
    /// yielded here to be written.
    /// </summary>
    public static IEnumerable<AudioClip> All()
    {
        yield return Click();
        yield return Win();
        yield return Lose();
        yield return UpgradeSuccessful();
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

    /// <summary>Eight seconds of a calm four-chord pattern at 120 beats a minute; the end joins the start.</summary>
    public static AudioClip MusicLoop()
    {
        const double beat = 0.5;
        // 16 beats of 0.5 s make four bars of four beats, 8 s in all. The chord table needs one
        // entry a bar and the melody one a beat, so change them together.
        var s = new SoundSynth(16 * beat);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] melody = [76, 74, 72, 74, 72, 69, 67, 69, 69, 72, 74, 72, 71, 67, 74, 71];
        for (var bar = 0; bar < 4; bar++)
        {
            var t = bar * 4 * beat;
            var chord = chords[bar];
            // Bass on the chord's lowest note, two octaves down, held for the whole bar.
            s.Note(t, 4 * beat, SoundSynth.NoteHz(chord[0] - 24), 0.45f, Waveform.Triangle, attack: 0.01, decay: 1.2, wrap: true);
            // Enters on the third beat, an octave above the bass, and ends with the bar.
            s.Note(t + 2 * beat, 2 * beat, SoundSynth.NoteHz(chord[0] - 12), 0.25f, Waveform.Triangle, attack: 0.01, decay: 0.6, wrap: true);
            foreach (var n in chord)
                s.Note(t, 4 * beat, SoundSynth.NoteHz(n), 0.12f, Waveform.Sine, attack: 0.15, decay: 2.5, wrap: true);
        }
        // Each note sounds for 0.475 s of its 0.5 s beat, leaving a short gap before the next.
        for (var i = 0; i < melody.Length; i++)
            s.Note(i * beat, beat * 0.95, SoundSynth.NoteHz(melody[i]), 0.22f, Waveform.Triangle, attack: 0.005, decay: 0.25, wrap: true);
        return s.Normalize(0.6f).ToClip("Music");
    }
}
