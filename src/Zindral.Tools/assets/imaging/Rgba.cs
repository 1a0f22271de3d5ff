namespace Zindral.Tools.Assets;

/// <summary>An 8-bit RGBA colour with the shading moves pixel art uses (warm lights, cool shadows).</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>The colour every outline uses, so all art shares one edge.</summary>
    public static readonly Rgba Ink = new(24, 18, 32);

    public bool IsOpaque => A > 0;

    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        var v = Convert.ToUInt32(s, 16);
        return s.Length == 8
            ? new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Rgba WithAlpha(byte a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Rgba(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    private static byte Mix(byte a, byte b, double t) => (byte)Math.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);

    private static readonly Rgba WarmLight = new(255, 250, 224);
    private static readonly Rgba CoolShadow = new(28, 20, 64);

    /// <summary>
    /// k &gt; 0 lightens towards a warm white, k &lt; 0 darkens towards a cool violet: hue-shifted ramps
    /// keep shading lively instead of grey. Alpha is kept.
    /// </summary>
    public Rgba Shade(double k)
    {
        var target = k >= 0 ? WarmLight : CoolShadow;
        var c = Lerp(this, target with { A = A }, Math.Abs(k));
        return c with { A = A };
    }

    /// <summary>Alpha-over compositing of <paramref name="top"/> on this colour.</summary>
    public Rgba Under(Rgba top)
    {
        if (top.A == 255 || A == 0) return top;
        if (top.A == 0) return this;
        var ta = top.A / 255.0;
        var ba = A / 255.0 * (1 - ta);
        var oa = ta + ba;
        byte Ch(byte t, byte b) => (byte)Math.Round((t * ta + b * ba) / oa, MidpointRounding.AwayFromZero);
        return new Rgba(Ch(top.R, R), Ch(top.G, G), Ch(top.B, B), (byte)Math.Round(oa * 255, MidpointRounding.AwayFromZero));
    }
}
