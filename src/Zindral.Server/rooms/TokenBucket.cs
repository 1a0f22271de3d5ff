using System.Diagnostics;

namespace Zindral.Server.Rooms;

/// <summary>A rate limit: tokens refill at a steady rate up to a burst; each message takes some.</summary>
internal sealed class TokenBucket
{
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private long _last = Stopwatch.GetTimestamp();

    public TokenBucket(double perSecond, double burst)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
    }

    public bool TryTake(double amount, long now)
    {
        double elapsed = (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        _tokens = Math.Min(_burst, _tokens + elapsed * _perSecond);
        if (_tokens < amount) return false;
        _tokens -= amount;
        return true;
    }
}
