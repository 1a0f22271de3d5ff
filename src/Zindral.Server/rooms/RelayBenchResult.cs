namespace Zindral.Server.Rooms;

/// <summary>The baseline and the room relay of one bench run.</summary>
public sealed record RelayBenchResult(LatencySummary Echo, LatencySummary Relay)
{
    public double P50Ratio => Relay.P50Ms / Echo.P50Ms;
    public double P99Ratio => Relay.P99Ms / Echo.P99Ms;
}
