namespace Zindral.Net;

/// <summary>A count of room messages and of their bytes (the room protocol's own, without the transport's headers).</summary>
public readonly record struct TrafficCount(long Messages, long Bytes)
{
    public TrafficCount Add(int bytes) => new(Messages + 1, Bytes + bytes);

    public static TrafficCount operator -(TrafficCount a, TrafficCount b) => new(a.Messages - b.Messages, a.Bytes - b.Bytes);
}
