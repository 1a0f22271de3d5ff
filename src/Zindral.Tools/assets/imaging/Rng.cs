/*
 * Turns a seed into a repeatable stream of numbers. Next, Range, Int and Chance each advance the
 * shared state once through NextULong, so adding, removing or reordering a call changes the values
 * that later calls on the same instance receive.
 */
namespace Zindral.Tools.Assets;

/// <summary>A small seeded generator (xorshift*), the same sequence on every machine.</summary>
public sealed class Rng
{
    private ulong state;

    public Rng(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / 9007199254740992.0);

    public double Range(double min, double max) => min + (max - min) * Next();

    public int Int(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() * (maxExclusive - minInclusive));

    public bool Chance(double p) => Next() < p;
}
