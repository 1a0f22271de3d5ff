using System.Diagnostics;

namespace Zindral.Bench;

/// <summary>What every benchmark shares: medians of several runs in one process, and one line per figure with its baseline and ratio.</summary>
internal static class BenchReport
{
    /// <summary>"what: 1.234 ms, baseline 0.617 ms, ratio 2.00".</summary>
    public static void Line(TextWriter output, string what, double value, string baselineName, double baseline, string unit = "ms") =>
        output.WriteLine($"{what}: {Format(value)} {unit}, {baselineName} {Format(baseline)} {unit}, ratio {Format(value / baseline)}");

    /// <summary>Three significant digits at least, without trailing noise.</summary>
    public static string Format(double v) => Math.Abs(v) >= 100 ? v.ToString("0.0") : Math.Abs(v) >= 1 ? v.ToString("0.00") : v.ToString("0.000##");

    /// <summary>The median of <paramref name="rounds"/> timings (ms) of <paramref name="action"/>, after one warm-up run.</summary>
    public static double MedianMs(int rounds, Action action, int warmups = 1)
    {
        for (var i = 0; i < warmups; i++) action();
        var times = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        return Median(times);
    }

    /// <summary>The median of <paramref name="rounds"/> values returned by <paramref name="measure"/>.</summary>
    public static double Median(int rounds, Func<double> measure)
    {
        var values = new double[rounds];
        for (var i = 0; i < rounds; i++) values[i] = measure();
        return Median(values);
    }

    public static double Median(double[] values)
    {
        Array.Sort(values);
        var n = values.Length;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>Milliseconds per call over <paramref name="count"/> calls of <paramref name="step"/>.</summary>
    public static double MsPerCall(int count, Action step)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) step();
        return watch.Elapsed.TotalMilliseconds / count;
    }
}
