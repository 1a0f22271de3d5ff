using System.Net;

namespace Zindral.Server.FileServer;

/// <summary>
/// How many things (connections, uploads) each remote address holds at once, with a cap per
/// address and one over all addresses. IPv4-mapped addresses count as their IPv4 form.
/// </summary>
public sealed class AddressCounter(int maxPerAddress, int maxTotal = int.MaxValue)
{
    private readonly Dictionary<IPAddress, int> held = new();
    private int total;

    public int Total
    {
        get { lock (held) return total; }
    }

    /// <summary>Takes one place for <paramref name="address"/>; false (and nothing taken) when a cap is reached.</summary>
    public bool TryEnter(IPAddress? address)
    {
        var key = Key(address);
        lock (held)
        {
            held.TryGetValue(key, out var count);
            if (count >= maxPerAddress || total >= maxTotal) return false;
            held[key] = count + 1;
            total++;
            return true;
        }
    }

    public void Exit(IPAddress? address)
    {
        var key = Key(address);
        lock (held)
        {
            if (!held.TryGetValue(key, out var count)) return;
            total--;
            if (count <= 1) held.Remove(key);
            else held[key] = count - 1;
        }
    }

    private static IPAddress Key(IPAddress? address) =>
        address == null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
