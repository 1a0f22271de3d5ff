using System.Diagnostics;
using System.Net;

namespace Zindral.Server.FileServer;

/// <summary>
/// Wrong passwords in a row from one address: after <c>failuresBeforeLockout</c> of them, every
/// login from that address is refused for <c>lockout</c>, right password or not. A success clears the count.
/// </summary>
public sealed class LoginThrottle(int failuresBeforeLockout, TimeSpan lockout)
{
    private const int MaxTrackedAddresses = 10_000;

    private readonly Dictionary<IPAddress, Entry> entries = new();

    public bool IsLockedOut(IPAddress address)
    {
        lock (entries)
            return entries.TryGetValue(address, out var entry) && entry.LockedUntil > Stopwatch.GetTimestamp();
    }

    /// <summary>Counts a wrong password; true when this one starts a lockout.</summary>
    public bool RecordFailure(IPAddress address)
    {
        var now = Stopwatch.GetTimestamp();
        lock (entries)
        {
            if (entries.Count >= MaxTrackedAddresses) ForgetIdle(now);
            entries.TryGetValue(address, out var entry);
            entry.Failures++;
            var startsLockout = entry.Failures >= Math.Max(1, failuresBeforeLockout);
            if (startsLockout)
            {
                entry.Failures = 0;
                entry.LockedUntil = now + (long)(lockout.TotalSeconds * Stopwatch.Frequency);
            }
            entries[address] = entry;
            return startsLockout;
        }
    }

    public void RecordSuccess(IPAddress address)
    {
        lock (entries) entries.Remove(address);
    }

    private void ForgetIdle(long now)
    {
        var idle = new List<IPAddress>();
        foreach (var (address, entry) in entries)
            if (entry.LockedUntil <= now) idle.Add(address);
        foreach (var address in idle) entries.Remove(address);
    }

    private struct Entry
    {
        public int Failures;
        public long LockedUntil;
    }
}
