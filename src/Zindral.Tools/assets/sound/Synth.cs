namespace Zindral.Tools.Assets;

public enum Wave { Square, Saw, Triangle, Sine, Noise }

/// <summary>
/// A small sound synthesizer in the sfxr manner: oscillators, pitch slides, vibrato, arpeggio steps,
/// envelopes, one-pole filters and noise, on plain double buffers at <see cref="Rate"/> samples per
/// second. Everything is computed with basic arithmetic and <see cref="DetMath"/>, so it renders the
/// same samples everywhere.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    public static double[] Buffer(double seconds) => new double[(int)Math.Round(seconds * Rate)];

    public static double Osc(Wave w, double phase, double duty, ref uint noise, ref double held, ref double lastPhase)
    {
        var p = phase - Math.Floor(phase);
        switch (w)
        {
            case Wave.Square: return p < duty ? 1 : -1;
            case Wave.Saw: return 2 * p - 1;
            case Wave.Triangle: return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
            case Wave.Sine: return DetMath.Sin(p * DetMath.TwoPi);
            default:
                // Sample-and-hold noise: a new random value each cycle, so pitch still colours it.
                if (p < lastPhase || held == 0)
                {
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    held = noise / 2147483648.0 - 1;
                }
                lastPhase = p;
                return held;
        }
    }

    /// <summary>A tone: frequency slides (octaves per second), vibrato, optional arpeggio step, attack/sustain/decay envelope.</summary>
    public sealed record Tone
    {
        public Wave Wave { get; init; } = Wave.Square;
        public double Freq { get; init; } = 440;
        public double Slide { get; init; }
        public double SlideAccel { get; init; }
        public double MinFreq { get; init; } = 20;
        public double Duty { get; init; } = 0.5;
        public double DutySweep { get; init; }
        public double VibratoDepth { get; init; }
        public double VibratoRate { get; init; } = 6;
        public double ArpTime { get; init; } = -1;
        public double ArpMul { get; init; } = 1;
        public double Attack { get; init; } = 0.005;
        public double Sustain { get; init; } = 0.05;
        public double Decay { get; init; } = 0.2;
        public double Punch { get; init; }
        public double Volume { get; init; } = 1;
        public double Start { get; init; }
        public uint Seed { get; init; } = 12345;
        public double Length => Attack + Sustain + Decay;
    }

    /// <summary>Adds a tone into a buffer.</summary>
    public static void Add(double[] buf, Tone t)
    {
        var start = (int)Math.Round(t.Start * Rate);
        var n = (int)Math.Round(t.Length * Rate);
        double phase = 0, held = 0, lastPhase = 0;
        var noise = t.Seed | 1;
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var time = (double)i / Rate;
            var octaves = t.Slide * time + 0.5 * t.SlideAccel * time * time;
            var f = Math.Max(t.MinFreq, t.Freq * DetMath.Exp2(octaves));
            if (t.ArpTime >= 0 && time >= t.ArpTime) f *= t.ArpMul;
            if (t.VibratoDepth > 0) f *= 1 + t.VibratoDepth * DetMath.Sin(time * t.VibratoRate * DetMath.TwoPi);
            phase += f / Rate;
            var duty = Math.Clamp(t.Duty + t.DutySweep * time, 0.05, 0.95);
            var s = Osc(t.Wave, phase, duty, ref noise, ref held, ref lastPhase);
            if (start + i >= 0) buf[start + i] += s * Envelope(t, time) * t.Volume;
        }
    }

    public static double Envelope(Tone t, double time)
    {
        if (time < t.Attack) return time / t.Attack;
        time -= t.Attack;
        if (time < t.Sustain) return 1 + t.Punch * (1 - time / t.Sustain);
        time -= t.Sustain;
        return time < t.Decay ? DetMath.Decay(time, t.Decay) * (1 - time / t.Decay) : 0;
    }

    /// <summary>One-pole low-pass; <paramref name="cutoff"/> gives Hz over the buffer's time.</summary>
    public static void LowPass(double[] buf, Func<double, double> cutoff)
    {
        double y = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var fc = cutoff((double)i / Rate);
            var a = Math.Clamp(DetMath.TwoPi * fc / Rate, 0, 1);
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>One-pole high-pass at a fixed cutoff.</summary>
    public static void HighPass(double[] buf, double cutoff)
    {
        var rc = 1 / (DetMath.TwoPi * cutoff);
        var dt = 1.0 / Rate;
        var a = rc / (rc + dt);
        double prevX = 0, y = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            y = a * (y + buf[i] - prevX);
            prevX = buf[i];
            buf[i] = y;
        }
    }

    /// <summary>Sums <paramref name="src"/> into <paramref name="dst"/> from a time offset.</summary>
    public static void Mix(double[] dst, double[] src, double at = 0, double gain = 1)
    {
        var o = (int)Math.Round(at * Rate);
        for (var i = 0; i < src.Length && o + i < dst.Length; i++)
            if (o + i >= 0) dst[o + i] += src[i] * gain;
    }

    /// <summary>
    /// Scales the buffer to the given peak and fades both ends (a few milliseconds), so a sound never
    /// starts or stops with a click.
    /// </summary>
    public static double[] Finish(double[] buf, double peak = 0.8, double fadeIn = 0.003, double fadeOut = 0.012)
    {
        var fi = Math.Max(1, (int)(fadeIn * Rate));
        var fo = Math.Max(1, (int)(fadeOut * Rate));
        for (var i = 0; i < buf.Length; i++)
        {
            if (i < fi) buf[i] *= (double)i / fi;
            if (i >= buf.Length - fo) buf[i] *= (double)(buf.Length - 1 - i) / fo;
        }
        // Scale after fading, so the loudest sample that is heard reaches the peak.
        var max = 0.0;
        foreach (var s in buf) max = Math.Max(max, Math.Abs(s));
        var k = max > 0 ? peak / max : 0;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }
}
