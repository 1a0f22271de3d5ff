using System.Globalization;

namespace Zindral.Server.Rooms;

/// <summary>Median and 99th percentile of a latency measurement, and how many samples arrived of those expected.</summary>
public sealed record LatencySummary(double P50Ms, double P99Ms, long Samples, long Expected)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"p50 {P50Ms:0.000} ms  p99 {P99Ms:0.000} ms  ({Samples} of {Expected} samples)");
}
