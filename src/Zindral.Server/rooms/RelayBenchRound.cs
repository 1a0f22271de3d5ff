namespace Zindral.Server.Rooms;

/// <summary>
/// One round: the raw echo (the baseline: each call back to its sender), the raw fan-out (a bare
/// server sending each call to the sender's room-mates, the same traffic as the relay), then the room relay.
/// </summary>
public sealed record RelayBenchRound(LatencySummary Echo, LatencySummary FanOut, LatencySummary Relay)
{
    public double P50Ratio => Relay.P50Ms / Echo.P50Ms;
    public double P99Ratio => Relay.P99Ms / Echo.P99Ms;
    public double FanOutP50Ratio => Relay.P50Ms / FanOut.P50Ms;
    public double FanOutP99Ratio => Relay.P99Ms / FanOut.P99Ms;
}
