namespace Zindral.Server.Rooms;

/// <summary>
/// The baseline and the room relay of each round of a bench run (measured one after the other, so
/// the two of a round share the machine's load), and their medians.
/// </summary>
public sealed record RelayBenchResult(IReadOnlyList<RelayBenchRound> Rounds)
{
    /// <summary>The echo's median p50 and p99 over the rounds, with every round's samples.</summary>
    public LatencySummary Echo => Median(r => r.Echo);

    public LatencySummary FanOut => Median(r => r.FanOut);

    public LatencySummary Relay => Median(r => r.Relay);

    /// <summary>The median of the rounds' relay/echo ratios.</summary>
    public double P50Ratio => Median(Rounds.Select(r => r.P50Ratio));

    public double P99Ratio => Median(Rounds.Select(r => r.P99Ratio));

    public double FanOutP50Ratio => Median(Rounds.Select(r => r.FanOutP50Ratio));

    public double FanOutP99Ratio => Median(Rounds.Select(r => r.FanOutP99Ratio));

    private LatencySummary Median(Func<RelayBenchRound, LatencySummary> pick) => new(
        Median(Rounds.Select(r => pick(r).P50Ms)), Median(Rounds.Select(r => pick(r).P99Ms)),
        Rounds.Sum(r => pick(r).Samples), Rounds.Sum(r => pick(r).Expected));

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
