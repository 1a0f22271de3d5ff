/*
 * Composes two pieces of music from note tables and renders them to sample arrays. Menu and Game
 * each describe a Track, and Render turns it into sound: it adds the notes of each instrument to a
 * buffer of its own, filters some of those buffers, then mixes them all and passes the mix to
 * Finish. Time is counted in sixteenths, 16 to a bar, and the tempo converts it to seconds. The
 * number of chords sets the length, so the lead has to fit within it.
 */
using static Zindral.Tools.Assets.Synth;

namespace Zindral.Tools.Assets;

/// <summary>
/// Two eight-bar chiptune loops: a calm one for the menus and a driving one for play. Bass, an
/// arpeggio of the bar's chord, a lead melody and drums; every note ends inside the loop, so it
/// repeats without a seam.
/// </summary>
public static class Music
{
    /// <summary>
    /// Root is a semitone offset for DetMath.NoteHz, on the same scale as the lead notes. The bass
    /// plays 12 below it and the arpeggio 12 above.
    /// </summary>
    private sealed record Chord(int Root, bool Minor);

    /// <summary>
    /// Start and Len are sixteenths, with Start counted from the beginning of the loop and not of
    /// the bar. Eight chords give 128, so Start + Len must not pass 128.
    /// </summary>
    private sealed record Track(double Bpm, Chord[] Chords, (int Note, int Start, int Len)[] Lead, bool Driving);

    public static double[] Menu() => Render(new Track(100,
        [new(-9, false), new(-12, true), new(-16, false), new(-14, false), new(-9, false), new(-12, true), new(-19, true), new(-14, false)],
        [
            (7, 0, 4), (10, 4, 4), (15, 8, 8),
            (12, 16, 4), (10, 20, 4), (7, 24, 8),
            (8, 32, 4), (12, 36, 4), (15, 40, 4), (12, 44, 4),
            (10, 48, 12), (5, 60, 4),
            (7, 64, 2), (7, 66, 2), (10, 68, 4), (15, 72, 4), (17, 76, 4),
            (19, 80, 8), (15, 88, 4), (12, 92, 4),
            (8, 96, 4), (12, 100, 4), (17, 104, 4), (15, 108, 4),
            (14, 112, 8), (10, 120, 6),
        ], Driving: false));

    public static double[] Game() => Render(new Track(140,
        [new(-12, true), new(-16, false), new(-9, false), new(-14, false), new(-12, true), new(-16, false), new(-14, false), new(-17, false)],
        [
            (0, 0, 2), (3, 2, 2), (7, 4, 2), (12, 6, 2), (10, 8, 4), (7, 12, 4),
            (8, 16, 6), (7, 22, 2), (3, 24, 4), (0, 28, 4),
            (3, 32, 2), (7, 34, 2), (10, 36, 2), (15, 38, 2), (14, 40, 4), (10, 44, 4),
            (5, 48, 4), (10, 52, 4), (14, 56, 8),
            (12, 64, 2), (12, 66, 2), (10, 68, 2), (12, 70, 2), (15, 72, 4), (12, 76, 4),
            (8, 80, 4), (12, 84, 4), (15, 88, 8),
            (14, 96, 6), (12, 102, 2), (10, 104, 4), (5, 108, 4),
            (7, 112, 4), (11, 116, 4), (14, 120, 4), (7, 124, 3),
        ], Driving: true));

    private static double[] Render(Track t)
    {
        // Seconds per sixteenth: at 100 beats a minute 60 / 100 / 4 = 0.15, so eight bars last 128
        // * 0.15 = 19.2 seconds.
        var sixteenth = 60.0 / t.Bpm / 4;
        var bars = t.Chords.Length;
        var length = bars * 16 * sixteenth;
        // Instruments stay apart until the end because filters and mix levels differ between them.
        var bass = Buffer(length);
        var arp = Buffer(length);
        var lead = Buffer(length);
        var kick = Buffer(length);
        var snare = Buffer(length);
        var hats = Buffer(length);

        // Attack, sustain and release share len, so a note fades out within its own slot. An
        // arpeggio note of 0.15 seconds with a release of 0.03 sustains for 0.114. The floor of
        // 0.001 keeps the sustain positive for very short notes.
        Tone Note(Wave w, int semis, double start, double len, double duty = 0.5, double vib = 0, double release = 0.06) => new()
        {
            Wave = w, Freq = DetMath.NoteHz(semis), Duty = duty, Start = start, VibratoDepth = vib, VibratoRate = 5.5,
            Attack = 0.006, Sustain = Math.Max(0.001, len - release - 0.006), Decay = release,
        };

        for (var bar = 0; bar < bars; bar++)
        {
            var chord = t.Chords[bar];
            // Root, third, fifth and octave in semitones; the third alone separates minor (3) from
            // major (4).
            int[] tones = [0, chord.Minor ? 3 : 4, 7, 12];
            var barStart = bar * 16 * sixteenth;
            // Bass: eighths on the root (driving) or a root-root-fifth-root walk (calm).
            if (t.Driving)
                for (var e = 0; e < 8; e++)
                    Add(bass, Note(Wave.Triangle, chord.Root - 12 + (e % 4 == 3 ? 7 : 0), barStart + e * 2 * sixteenth, 2 * sixteenth, release: 0.04));
            else
            {
                int[] walk = [0, 0, 7, 0];
                for (var q = 0; q < 4; q++) Add(bass, Note(Wave.Triangle, chord.Root - 12 + walk[q], barStart + q * 4 * sixteenth, 4 * sixteenth));
            }
            // Arpeggio over the chord, one note per sixteenth.
            for (var s = 0; s < 16; s++)
            {
                // Climbs the four tones and comes back down, index 0 1 2 3 3 2 1 0, twice a bar.
                var tone = tones[(s % 8) < 4 ? s % 4 : 3 - s % 4];
                Add(arp, Note(Wave.Square, chord.Root + 12 + tone, barStart + s * sixteenth, sixteenth, duty: 0.125, release: 0.03));
            }
            // Drums.
            for (var beat = 0; beat < 4; beat++)
            {
                var at = barStart + beat * 4 * sixteenth;
                // Kicks fall on beats 0 and 2, and the driving track adds beat 3, where the snare
                // sounds too.
                if (beat % 2 == 0 || t.Driving && beat == 3)
                    Add(kick, new Tone { Wave = Wave.Sine, Freq = 150, Slide = -5, Start = at, Attack = 0.001, Sustain = 0.02, Decay = 0.14 });
                if (beat % 2 == 1)
                {
                    // The seed differs for each hit in the loop yet is the same on each run, so
                    // the output is repeatable.
                    Add(snare, new Tone { Wave = Wave.Noise, Freq = 8000, Start = at, Attack = 0.001, Sustain = 0.01, Decay = t.Driving ? 0.12 : 0.08, Seed = (uint)(bar * 4 + beat + 1) });
                    Add(snare, new Tone { Wave = Wave.Triangle, Freq = 190, Slide = -1, Start = at, Attack = 0.001, Sustain = 0.01, Decay = 0.06, Volume = 0.6 });
                }
            }
            // Hats run in sixteenths when driving and in eighths when calm. Those on the beat are
            // louder, and those halfway between beats ring longer.
            var hatStep = t.Driving ? 1 : 2;
            for (var s = 0; s < 16; s += hatStep)
                Add(hats, new Tone { Wave = Wave.Noise, Freq = 11000, Start = barStart + s * sixteenth, Attack = 0.001, Sustain = 0.003, Decay = s % 4 == 2 ? 0.05 : 0.025, Seed = (uint)(500 + bar * 16 + s), Volume = s % 4 == 0 ? 1 : 0.6 });
        }
        // Lead notes are placed once, outside the bar loop, because their starts already count
        // from the beginning. Notes of four sixteenths or more get vibrato.
        foreach (var (note, start, len) in t.Lead)
            Add(lead, Note(Wave.Square, note, start * sixteenth, len * sixteenth, duty: t.Driving ? 0.25 : 0.5, vib: len >= 4 ? 0.006 : 0));
        // Filters run after the last note is added and before mixing, so each one shapes a whole
        // instrument and leaves the others alone.
        LowPass(lead, _ => 5000);
        LowPass(arp, _ => 3500);
        HighPass(hats, 6000);

        var mix = Buffer(length);
        Mix(mix, bass, 0, 0.55);
        Mix(mix, arp, 0, t.Driving ? 0.16 : 0.13);
        Mix(mix, lead, 0, 0.32);
        Mix(mix, kick, 0, 0.7);
        Mix(mix, snare, 0, t.Driving ? 0.3 : 0.2);
        Mix(mix, hats, 0, t.Driving ? 0.35 : 0.25);
        return Finish(mix, 0.8, 0.005, 0.005);
    }
}
