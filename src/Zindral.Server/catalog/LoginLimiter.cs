using System.Collections.Concurrent;

namespace Zindral.Server.Catalog;

/// <summary>
/// Counts failed logins per user name and per remote address in a sliding window; past the limit
/// further attempts are refused until the oldest failure leaves the window. The counts live in
/// this process: behind a load balancer each process limits what reaches it.
/// </summary>
public sealed class LoginLimiter(int failuresPerName, int failuresPerAddress, TimeSpan window, TimeProvider? clock = null)
{
    private const int MaximumTracked = 100_000; // bounded memory under a flood of names
    private readonly TimeProvider time = clock ?? TimeProvider.System;
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> failures = new(StringComparer.Ordinal);

    /// <summary>How long the caller must wait before trying again; null when it may try now.</summary>
    public TimeSpan? RetryAfter(string name, string address)
    {
        var byName = Wait(NameKey(name), failuresPerName);
        var byAddress = Wait("a:" + address, failuresPerAddress);
        if (byName == null) return byAddress;
        if (byAddress == null) return byName;
        return byName > byAddress ? byName : byAddress;
    }

    public void Failed(string name, string address)
    {
        if (failures.Count > MaximumTracked) Prune();
        Add(NameKey(name));
        Add("a:" + address);
    }

    /// <summary>A successful login clears its name's failures (not the address's).</summary>
    public void Succeeded(string name) => failures.TryRemove(NameKey(name), out _);

    // Names compare case-insensitively in the catalog, so "alice" and "ALICE" share one count.
    private static string NameKey(string name) => "n:" + name.ToUpperInvariant();

    private TimeSpan? Wait(string key, int limit)
    {
        if (!failures.TryGetValue(key, out var queue)) return null;
        lock (queue)
        {
            var now = time.GetUtcNow();
            while (queue.Count > 0 && now - queue.Peek() >= window) queue.Dequeue();
            if (queue.Count < limit) return null;
            var wait = window - (now - queue.Peek());
            return wait < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : wait;
        }
    }

    private void Add(string key)
    {
        var queue = failures.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (queue) queue.Enqueue(time.GetUtcNow());
    }

    private void Prune()
    {
        var now = time.GetUtcNow();
        foreach (var (key, queue) in failures)
        {
            bool stale;
            lock (queue) stale = queue.Count == 0 || now - queue.Last() >= window;
            if (stale) failures.TryRemove(key, out _);
        }
    }
}
