using System.Diagnostics;

namespace Zindral.Server.Rooms;

/// <summary>
/// Lets a few log lines of one kind through per window and counts the rest, so that a flood of
/// bad datagrams costs a handful of lines, each saying how many like it were left out.
/// </summary>
internal sealed class LogLimiter(int linesPerWindow, TimeSpan window)
{
    private readonly Dictionary<string, Window> kinds = new(StringComparer.Ordinal);
    private readonly long windowTicks = (long)(window.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Whether a line of this kind may be written now; <paramref name="suppressed"/> is how many were left out before it.</summary>
    public bool Allow(string kind, out long suppressed)
    {
        var now = Stopwatch.GetTimestamp();
        lock (kinds)
        {
            kinds.TryGetValue(kind, out var w);
            if (now - w.StartedAt >= windowTicks)
            {
                w.StartedAt = now;
                w.Lines = 0;
            }
            if (w.Lines >= linesPerWindow)
            {
                w.Suppressed++;
                kinds[kind] = w;
                suppressed = 0;
                return false;
            }
            w.Lines++;
            suppressed = w.Suppressed;
            w.Suppressed = 0;
            kinds[kind] = w;
            return true;
        }
    }

    private struct Window
    {
        public long StartedAt;
        public int Lines;
        public long Suppressed;
    }
}
