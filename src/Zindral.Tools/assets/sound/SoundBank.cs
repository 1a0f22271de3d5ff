/*
 * Lists the game's sounds and holds the recipes that synthesise them. A recipe allocates a buffer,
 * sums tones into it with Add, may filter it or mix in a second buffer, and returns it through
 * Finish, which fades the ends and scales to a peak. Sums may therefore exceed 1 along the way,
 * and a tone's Volume only matters relative to the others. Filters rework the whole buffer in
 * place, so the order of calls matters: tones added after a filter keep their full brightness.
 * Recipes share no state and use fixed noise seeds, so repeated calls give the same samples.
 */
using static Zindral.Tools.Assets.Synth;

namespace Zindral.Tools.Assets;

/// <summary>
/// Every sound of the game. <see cref="Entry.Binding"/> names the sound controller's audio source the
/// clip belongs to (empty for sounds used elsewhere); loops are marked so the audio sources loop them.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Make renders afresh on each call. Volume is only carried along here: the recipes don't read
    /// it, and their own loudness comes from the peak given to Finish.
    /// </summary>
    public sealed record Entry(string File, string Binding, bool Loop, double Volume, Func<double[]> Make);

    /// <summary>
    /// The entries hold delegates, so building this table synthesises nothing. Swish needs lambdas
    /// because its two entries pass different lengths, sweeps and seeds.
    /// </summary>
    public static readonly Entry[] All =
    [
        new("jump.wav", "jumpSound", false, 0.7, Jump),
        new("double_jump.wav", "doubleJumpSound", false, 0.7, DoubleJump),
        new("long_jump.wav", "longJumpSound", false, 0.8, LongJump),
        new("attack.wav", "attackSound", false, 0.8, () => Swish(0.28, 2600, 500, 21)),
        new("quick_attack.wav", "quickAttackSound", false, 0.8, () => Swish(0.16, 4200, 1200, 22)),
        new("throw.wav", "throwSound", false, 0.8, Throw),
        new("cast.wav", "castSound", false, 0.7, Cast),
        new("bow_crack.wav", "bowCrackSound", false, 0.7, BowCrack),
        new("bow_release.wav", "bowReleaseSound", false, 0.8, BowRelease),
        new("coin.wav", "coinSound", false, 0.6, Coin),
        new("potion.wav", "potionSound", false, 0.7, Potion),
        new("key.wav", "keySound", false, 0.7, Key),
        new("win.wav", "winSound", false, 0.8, Win),
        new("wood_crack.wav", "woodCrackSound", false, 0.9, WoodCrack),
        new("glass_crack.wav", "glassCrackSound", false, 0.8, GlassCrack),
        new("explosion.wav", "explosionSound", false, 1.0, Explosion),
        new("metal.wav", "metalSound", false, 0.7, Metal),
        new("laser_loop.wav", "laserLoopSound", true, 0.5, LaserLoop),
        new("fire_loop.wav", "fireLoopSound", true, 0.6, FireLoop),
        new("click.wav", "clickSound", false, 0.6, Click),
        new("hurt.wav", "", false, 0.8, Hurt),
        new("death_player.wav", "", false, 0.8, DeathPlayer),
        new("death_enemy.wav", "", false, 0.8, DeathEnemy),
        new("splash.wav", "", false, 0.7, Splash),
        new("door_open.wav", "", false, 0.8, DoorOpen),
        new("chest_open.wav", "", false, 0.8, ChestOpen),
        new("lose.wav", "", false, 0.8, Lose),
        new("music_menu.wav", "music_menu", true, 0.55, Music.Menu),
        new("music_game.wav", "music_game", true, 0.5, Music.Game),
    ];

    /// <summary>
    /// Twelve steps make an octave and negative values go below A4, so 3 is the C above it and -9
    /// the C below.
    /// </summary>
    private static double Note(int semisFromA4) => DetMath.NoteHz(semisFromA4);

    /// <summary>
    /// The pitch climbs 3.2 octaves per second, from 280 Hz to about 450 Hz over the tone's 0.214
    /// s, while the duty narrows from 0.4 to about 0.23 and thins the timbre.
    /// </summary>
    private static double[] Jump()
    {
        var b = Buffer(0.22);
        Add(b, new Tone { Wave = Wave.Square, Freq = 280, Slide = 3.2, Duty = 0.4, DutySweep = -0.8, Attack = 0.004, Sustain = 0.05, Decay = 0.16 });
        return Finish(b);
    }

    /// <summary>
    /// At 0.06 s both tones jump to 1.5 times their sliding pitch, the square from about 466 to 699
    /// Hz. The triangle starts at twice the square's frequency and shares its slide and step, so it
    /// stays an octave above; change those values in both.
    /// </summary>
    private static double[] DoubleJump()
    {
        var b = Buffer(0.28);
        Add(b, new Tone { Wave = Wave.Square, Freq = 420, Slide = 2.5, Duty = 0.25, ArpTime = 0.06, ArpMul = 1.5, Attack = 0.003, Sustain = 0.08, Decay = 0.16 });
        Add(b, new Tone { Wave = Wave.Triangle, Freq = 840, Slide = 2.5, ArpTime = 0.06, ArpMul = 1.5, Attack = 0.003, Sustain = 0.06, Decay = 0.16, Volume = 0.5 });
        return Finish(b);
    }

    /// <summary>
    /// The negative acceleration slows the climb without reversing it: 2.6t - 1.5t² octaves would
    /// peak at 0.87 s, but the longer tone ends at 0.524 s, about 0.95 octaves up. The square
    /// shares slide and vibrato to stay an octave below.
    /// </summary>
    private static double[] LongJump()
    {
        var b = Buffer(0.55);
        Add(b, new Tone { Wave = Wave.Sine, Freq = 180, Slide = 2.6, SlideAccel = -3, VibratoDepth = 0.12, VibratoRate = 18, Attack = 0.004, Sustain = 0.12, Decay = 0.4 });
        Add(b, new Tone { Wave = Wave.Square, Freq = 90, Slide = 2.6, SlideAccel = -3, Duty = 0.3, VibratoDepth = 0.12, VibratoRate = 18, Attack = 0.004, Sustain = 0.08, Decay = 0.3, Volume = 0.3 });
        return Finish(b);
    }

    /// <summary>A blade cutting the air: noise through a sweeping low-pass.</summary>
    private static double[] Swish(double length, double fromHz, double toHz, uint seed)
    {
        // Attack and decay shares add up to the length, so the extra 0.02 s leaves room for
        // Finish's 12 ms fade after the noise has ended.
        var b = Buffer(length + 0.02);
        Add(b, new Tone { Wave = Wave.Noise, Freq = 9000, Attack = length * 0.35, Sustain = 0, Decay = length * 0.65, Seed = seed });
        // The cutoff moves linearly and Min holds it at toHz once the tone is over. For 2600 to
        // 500 over 0.28 s it is 1550 Hz at 0.14 s.
        LowPass(b, t => fromHz + (toHz - fromHz) * Math.Min(1, t / length));
        HighPass(b, 250);
        return Finish(b, 0.75);
    }

    private static double[] Throw()
    {
        // Swish returns a finished buffer with a peak of 0.75, so the thump's 0.5 is weighed
        // against that. Mixing changes the peak, hence the second Finish.
        var b = Swish(0.22, 1800, 600, 23);
        var thump = Buffer(0.24);
        Add(thump, new Tone { Wave = Wave.Sine, Freq = 160, Slide = -2, Attack = 0.002, Sustain = 0.01, Decay = 0.1, Volume = 0.5 });
        Mix(b, thump);
        return Finish(b);
    }

    private static double[] Cast()
    {
        var b = Buffer(0.6);
        // Semitone offsets of a major chord spread upwards, entering 0.05 s apart. Each note lasts
        // 0.285 s, so they overlap, and the last ends at 0.535 s, inside the buffer.
        int[] steps = [0, 4, 7, 12, 16, 19];
        for (var i = 0; i < steps.Length; i++)
            Add(b, new Tone { Wave = Wave.Triangle, Freq = Note(3 + steps[i]), Start = i * 0.05, VibratoDepth = 0.02, VibratoRate = 12, Attack = 0.005, Sustain = 0.03, Decay = 0.25, Volume = 0.6 });
        Add(b, new Tone { Wave = Wave.Saw, Freq = 220, Slide = 1.5, VibratoDepth = 0.03, VibratoRate = 9, Attack = 0.05, Sustain = 0.2, Decay = 0.3, Volume = 0.25 });
        // Runs after both the arpeggio and the saw, so it softens them together.
        LowPass(b, _ => 5000);
        return Finish(b);
    }

    /// <summary>
    /// The roughness comes from vibrato at 31 Hz, which swings the low saw 8% either way, too fast
    /// to be heard as a slow waver.
    /// </summary>
    private static double[] BowCrack()
    {
        var b = Buffer(0.4);
        Add(b, new Tone { Wave = Wave.Saw, Freq = 95, Slide = 0.6, VibratoDepth = 0.08, VibratoRate = 31, Attack = 0.05, Sustain = 0.2, Decay = 0.14 });
        LowPass(b, _ => 1400);
        return Finish(b, 0.6);
    }

    private static double[] BowRelease()
    {
        var b = Buffer(0.35);
        Add(b, new Tone { Wave = Wave.Triangle, Freq = 196, VibratoDepth = 0.04, VibratoRate = 40, Attack = 0.001, Sustain = 0.01, Decay = 0.3 });
        // An octave above the triangle and much shorter (0.126 s against 0.311 s), so the bright
        // part dies away first.
        Add(b, new Tone { Wave = Wave.Square, Freq = 392, Duty = 0.2, Attack = 0.001, Sustain = 0.005, Decay = 0.12, Volume = 0.3 });
        var click = Buffer(0.05);
        Add(click, new Tone { Wave = Wave.Noise, Freq = 8000, Attack = 0.001, Sustain = 0.005, Decay = 0.03, Seed = 31, Volume = 0.6 });
        // Mix stops at the end of the shorter source, so the click only touches the first 0.05 s.
        Mix(b, click);
        return Finish(b);
    }

    /// <summary>
    /// Two notes five semitones apart. The first lasts 0.072 s and the second starts at 0.07 s, so
    /// they join without a gap.
    /// </summary>
    private static double[] Coin()
    {
        var b = Buffer(0.36);
        Add(b, new Tone { Wave = Wave.Square, Freq = Note(14), Duty = 0.25, Attack = 0.002, Sustain = 0.06, Decay = 0.01 });
        Add(b, new Tone { Wave = Wave.Square, Freq = Note(19), Duty = 0.25, Start = 0.07, Attack = 0.002, Sustain = 0.06, Decay = 0.22 });
        return Finish(b, 0.7);
    }

    private static double[] Potion()
    {
        var b = Buffer(0.55);
        // Four rising blips from 300 to 510 Hz. Each lasts 0.115 s and the next starts after 0.11
        // s, so they just touch.
        for (var i = 0; i < 4; i++)
            Add(b, new Tone { Wave = Wave.Sine, Freq = 300 + i * 70, Slide = 2.5, Start = i * 0.11, Attack = 0.005, Sustain = 0.02, Decay = 0.09, Volume = 0.8 });
        // The chime enters at 0.25 s, over the later blips, with the + 12 lifting it an octave.
        int[] up = [3, 7, 10, 15];
        for (var i = 0; i < up.Length; i++)
            Add(b, new Tone { Wave = Wave.Triangle, Freq = Note(up[i] + 12), Start = 0.25 + i * 0.05, Attack = 0.003, Sustain = 0.02, Decay = 0.15, Volume = 0.4 });
        return Finish(b);
    }

    private static double[] Key()
    {
        var b = Buffer(0.6);
        int[] notes = [19, 22, 26, 31];
        for (var i = 0; i < notes.Length; i++)
            Add(b, new Tone { Wave = Wave.Triangle, Freq = Note(notes[i]), Start = i * 0.06, VibratoDepth = 0.01, VibratoRate = 14, Attack = 0.002, Sustain = 0.03, Decay = 0.3 });
        // Doubles the last note of the arpeggio: 31 is its pitch and 0.18 its start (3 * 0.06), so
        // change them together.
        Add(b, new Tone { Wave = Wave.Square, Freq = Note(31), Duty = 0.125, Start = 0.18, Attack = 0.002, Sustain = 0.02, Decay = 0.3, Volume = 0.2 });
        return Finish(b);
    }

    private static double[] Win()
    {
        var b = Buffer(1.9);
        int[] melody = [3, 7, 10, 15, 10, 15];
        // Start times matched to melody by index; both arrays need the same length.
        double[] at = [0, 0.12, 0.24, 0.36, 0.6, 0.72];
        for (var i = 0; i < melody.Length; i++)
        {
            // The last note is held for 0.6 s with vibrato, while a depth of 0 turns vibrato off
            // for the rest.
            var last = i == melody.Length - 1;
            Add(b, new Tone { Wave = Wave.Square, Freq = Note(melody[i]), Duty = 0.5, Start = at[i], VibratoDepth = last ? 0.01 : 0, Attack = 0.004, Sustain = last ? 0.6 : 0.08, Decay = last ? 0.5 : 0.05, Volume = 0.5 });
        }
        // The supporting chord starts at 0.72 s, together with the final melody note, and ends at
        // 1.83 s, just inside the buffer.
        foreach (var n in new[] { -9, -2, 3 })
            Add(b, new Tone { Wave = Wave.Triangle, Freq = Note(n), Start = 0.72, Attack = 0.01, Sustain = 0.6, Decay = 0.5, Volume = 0.45 });
        return Finish(b);
    }

    private static double[] WoodCrack()
    {
        var b = Buffer(0.5);
        // The fixed seed repeats the same splinters each time. Initialisers run in written order,
        // so reordering the Range calls below gives each property a different draw.
        var rng = new Rng(41);
        for (var i = 0; i < 7; i++)
            Add(b, new Tone { Wave = Wave.Noise, Freq = rng.Range(1500, 5000), Start = rng.Range(0, 0.18), Attack = 0.001, Sustain = 0.004, Decay = rng.Range(0.03, 0.09), Seed = (uint)(100 + i), Volume = rng.Range(0.5, 1) });
        Add(b, new Tone { Wave = Wave.Sine, Freq = 130, Slide = -1.5, Attack = 0.002, Sustain = 0.02, Decay = 0.2, Volume = 0.9 });
        // The cutoff falls from 3500 Hz to 1500 Hz at the buffer's end. It would reach zero at
        // 0.875 s, which limits how far the buffer can grow with this slope.
        LowPass(b, t => 3500 - t * 4000);
        return Finish(b);
    }

    private static double[] GlassCrack()
    {
        var b = Buffer(0.7);
        Add(b, new Tone { Wave = Wave.Noise, Freq = 12000, Attack = 0.001, Sustain = 0.01, Decay = 0.25, Seed = 51 });
        // Filters only the noise burst, since the ringing shards are added afterwards.
        HighPass(b, 2500);
        var rng = new Rng(52);
        for (var i = 0; i < 9; i++)
            Add(b, new Tone { Wave = Wave.Sine, Freq = rng.Range(2200, 5200), Start = rng.Range(0.01, 0.35), Attack = 0.001, Sustain = 0.002, Decay = rng.Range(0.08, 0.25), Volume = rng.Range(0.3, 0.6) });
        return Finish(b, 0.7);
    }

    private static double[] Explosion()
    {
        var b = Buffer(1.2);
        Add(b, new Tone { Wave = Wave.Noise, Freq = 6000, Attack = 0.004, Sustain = 0.08, Decay = 1.0, Punch = 0.5, Seed = 61 });
        // The moving part of the cutoff halves every quarter second above a floor of 150 Hz: 3150
        // Hz at the start, 1650 at 0.25 s, 900 at 0.5 s.
        LowPass(b, t => 3000 * DetMath.Exp2(-t * 4) + 150);
        // Kept in its own buffer so that the low-pass doesn't touch it and Mix can weigh it at
        // 0.8.
        var rumble = Buffer(1.2);
        Add(rumble, new Tone { Wave = Wave.Sine, Freq = 70, Slide = -1, Attack = 0.004, Sustain = 0.1, Decay = 0.8 });
        Mix(b, rumble, 0, 0.8);
        return Finish(b, 0.9);
    }

    private static double[] Metal()
    {
        var b = Buffer(0.6);
        // The partials aren't whole multiples of the first, which gives a clang rather than a
        // note. Higher ones are quieter and die sooner: decay goes from 0.5 s down to about 0.17
        // s.
        double[] partials = [523, 1287, 2093, 3310, 4190];
        for (var i = 0; i < partials.Length; i++)
            Add(b, new Tone { Wave = Wave.Sine, Freq = partials[i], Attack = 0.001, Sustain = 0.003, Decay = 0.5 / (1 + i * 0.5), Volume = 1.0 / (1 + i * 0.6) });
        var hit = Buffer(0.05);
        Add(hit, new Tone { Wave = Wave.Noise, Freq = 10000, Attack = 0.001, Sustain = 0.002, Decay = 0.02, Seed = 71, Volume = 0.5 });
        Mix(b, hit);
        return Finish(b, 0.7);
    }

    /// <summary>A one-second hum whose tones and wobble complete whole cycles, so the loop has no seam.</summary>
    private static double[] LaserLoop()
    {
        // Whole-number frequencies complete whole cycles only because the buffer lasts exactly one
        // second; a new length or a fractional frequency would break that.
        var b = Buffer(1.0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (double)i / Rate;
            // Runs from 0 to 1 four times a second and trades the 220 Hz tone against the 660 Hz
            // one: at 1/16 s only the former sounds, at 3/16 s only the latter.
            var wobble = 0.5 + 0.5 * DetMath.Sin(t * 4 * DetMath.TwoPi);
            b[i] = DetMath.Sin(t * 110 * DetMath.TwoPi) * 0.5
                + DetMath.Sin(t * 220 * DetMath.TwoPi) * 0.3 * wobble
                + DetMath.Sin(t * 660 * DetMath.TwoPi) * 0.12 * (1 - wobble)
                + DetMath.Sin(t * 1760 * DetMath.TwoPi) * 0.05;
        }
        return Finish(b, 0.6, 0.004, 0.004);
    }

    private static double[] FireLoop()
    {
        var b = Buffer(1.0);
        // Attack, sustain and decay add up to 1.0 s, so the noise bed fills the whole buffer.
        Add(b, new Tone { Wave = Wave.Noise, Freq = 3000, Attack = 0.01, Sustain = 0.98, Decay = 0.01, Seed = 81, Volume = 0.6 });
        LowPass(b, _ => 900);
        var rng = new Rng(82);
        // Crackles come after the low-pass to stay sharp. Each lasts 0.023 s and starts by 0.93 s,
        // so none is cut off at the loop point.
        for (var i = 0; i < 14; i++)
            Add(b, new Tone { Wave = Wave.Noise, Freq = rng.Range(3000, 8000), Start = rng.Range(0.02, 0.93), Attack = 0.001, Sustain = 0.002, Decay = 0.02, Seed = (uint)(200 + i), Volume = rng.Range(0.3, 0.8) });
        return Finish(b, 0.6, 0.004, 0.004);
    }

    private static double[] Click()
    {
        var b = Buffer(0.06);
        Add(b, new Tone { Wave = Wave.Square, Freq = 1400, Slide = -3, Duty = 0.5, Attack = 0.001, Sustain = 0.005, Decay = 0.035 });
        Add(b, new Tone { Wave = Wave.Noise, Freq = 9000, Attack = 0.001, Sustain = 0.002, Decay = 0.01, Seed = 91, Volume = 0.3 });
        // A 2 ms fade-in instead of the default 3 ms spares more of the noise tick, which lasts
        // only 13 ms.
        return Finish(b, 0.6, 0.002, 0.008);
    }

    private static double[] Hurt()
    {
        var b = Buffer(0.3);
        // Falls from 420 Hz to about 235 Hz over 0.242 s.
        Add(b, new Tone { Wave = Wave.Square, Freq = 420, Slide = -3.5, Duty = 0.35, Attack = 0.002, Sustain = 0.04, Decay = 0.2 });
        Add(b, new Tone { Wave = Wave.Noise, Freq = 3000, Attack = 0.002, Sustain = 0.02, Decay = 0.1, Seed = 95, Volume = 0.4 });
        LowPass(b, _ => 4000);
        return Finish(b);
    }

    private static double[] DeathPlayer()
    {
        var b = Buffer(1.0);
        int[] notes = [3, -2, -5, -9];
        // A falling chord with overlapping notes. Only the last one slides down and holds for 0.2
        // s; it ends at 0.984 s, so a longer hold needs a longer buffer.
        for (var i = 0; i < notes.Length; i++)
            Add(b, new Tone { Wave = Wave.Square, Freq = Note(notes[i]), Duty = 0.4, Start = i * 0.16, Slide = i == notes.Length - 1 ? -0.8 : 0, Attack = 0.004, Sustain = i == notes.Length - 1 ? 0.2 : 0.1, Decay = 0.3, Volume = 0.6 });
        LowPass(b, _ => 3500);
        return Finish(b);
    }

    private static double[] DeathEnemy()
    {
        var b = Buffer(0.45);
        Add(b, new Tone { Wave = Wave.Noise, Freq = 4000, Attack = 0.003, Sustain = 0.03, Decay = 0.3, Seed = 97, Volume = 0.6 });
        // Darkens only the noise, as the falling triangle is added later. The cutoff is 700 Hz at
        // the buffer's end and would hit zero at 0.625 s.
        LowPass(b, t => 2500 - t * 4000);
        Add(b, new Tone { Wave = Wave.Triangle, Freq = 330, Slide = -3, Attack = 0.003, Sustain = 0.05, Decay = 0.3, Volume = 0.8 });
        return Finish(b);
    }

    private static double[] Splash()
    {
        var b = Buffer(0.6);
        Add(b, new Tone { Wave = Wave.Noise, Freq = 7000, Attack = 0.005, Sustain = 0.03, Decay = 0.4, Seed = 99 });
        // The cutoff drops from 2800 Hz towards 300 Hz, passing 1550 Hz at a third of a second.
        // The rising droplets below are added after it and stay clear.
        LowPass(b, t => 2500 * DetMath.Exp2(-t * 3) + 300);
        for (var i = 0; i < 3; i++)
            Add(b, new Tone { Wave = Wave.Sine, Freq = 500 + i * 160, Slide = 3, Start = 0.12 + i * 0.09, Attack = 0.003, Sustain = 0.01, Decay = 0.06, Volume = 0.35 });
        return Finish(b);
    }

    private static double[] DoorOpen()
    {
        var b = Buffer(0.8);
        Add(b, new Tone { Wave = Wave.Saw, Freq = 160, Slide = 0.9, VibratoDepth = 0.1, VibratoRate = 23, Attack = 0.05, Sustain = 0.35, Decay = 0.25, Volume = 0.6 });
        // Muffles the creak only; the chime that follows is added unfiltered and overlaps the
        // creak's decay.
        LowPass(b, _ => 1800);
        foreach (var (n, at) in new[] { (3, 0.35), (7, 0.42), (10, 0.49) })
            Add(b, new Tone { Wave = Wave.Triangle, Freq = Note(n + 12), Start = at, Attack = 0.003, Sustain = 0.03, Decay = 0.25, Volume = 0.5 });
        return Finish(b);
    }

    private static double[] ChestOpen()
    {
        var b = Buffer(0.9);
        Add(b, new Tone { Wave = Wave.Saw, Freq = 120, Slide = 1.2, VibratoDepth = 0.12, VibratoRate = 27, Attack = 0.03, Sustain = 0.2, Decay = 0.15, Volume = 0.6 });
        LowPass(b, _ => 1500);
        int[] sparkle = [15, 19, 22, 27, 31];
        // The sparkle starts at 0.3 s, before the creak ends at 0.38 s, and its last note ends at
        // 0.812 s.
        for (var i = 0; i < sparkle.Length; i++)
            Add(b, new Tone { Wave = Wave.Square, Freq = Note(sparkle[i]), Duty = 0.25, Start = 0.3 + i * 0.06, Attack = 0.002, Sustain = 0.02, Decay = 0.25, Volume = 0.3 });
        return Finish(b);
    }

    private static double[] Lose()
    {
        var b = Buffer(1.4);
        int[] notes = [-2, -3, -4];
        // Three notes descend by semitones from -14 to -16, each 0.29 s long and 0.3 s apart. The
        // sagging tone below continues the pattern, with -17 at 0.9 s.
        for (var i = 0; i < notes.Length; i++)
            Add(b, new Tone { Wave = Wave.Saw, Freq = Note(notes[i] - 12), Start = i * 0.3, Attack = 0.01, Sustain = 0.2, Decay = 0.08, Volume = 0.6 });
        Add(b, new Tone { Wave = Wave.Saw, Freq = Note(-17), Start = 0.9, Slide = -0.3, VibratoDepth = 0.03, VibratoRate = 6, Attack = 0.01, Sustain = 0.25, Decay = 0.2, Volume = 0.6 });
        LowPass(b, _ => 1800);
        return Finish(b);
    }
}
