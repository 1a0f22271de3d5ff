namespace Zindral.Server.Rooms;

/// <summary>One round: the raw echo, then the room relay.</summary>
public sealed record RelayBenchRound(LatencySummary Echo, LatencySummary Relay)
{
    public double P50Ratio => Relay.P50Ms / Echo.P50Ms;
    public double P99Ratio => Relay.P99Ms / Echo.P99Ms;
}
