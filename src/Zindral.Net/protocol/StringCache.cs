using System.Text;

namespace Zindral.Net.Protocol;

/// <summary>
/// Turns the UTF-8 bytes of short, often repeated names (remote call names, property keys,
/// template names) into strings without allocating after the first time. Bounded: once full,
/// further names are decoded each time rather than stored, so hostile input cannot grow it.
/// </summary>
public sealed class StringCache(int capacity = 1024)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > 256)
            return Decode(utf8);
        Span<char> chars = stackalloc char[utf8.Length];
        int n;
        try
        {
            n = StrictUtf8.GetChars(utf8, chars);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("text is not valid UTF-8");
        }
        var lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars[..n], out var known))
            return known;
        var name = new string(chars[..n]);
        if (_names.Count < capacity)
            _names[name] = name;
        return name;
    }

    private static string Decode(ReadOnlySpan<byte> utf8)
    {
        try
        {
            return StrictUtf8.GetString(utf8);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("text is not valid UTF-8");
        }
    }
}
