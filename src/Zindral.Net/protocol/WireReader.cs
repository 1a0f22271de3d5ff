/*
 * Decodes a little-endian binary message in place, moving one cursor forward over a span it does
 * not own. The typed reads get their bytes from Take, which checks the bounds and advances
 * _position, so fields must be read in the order they were written. Value and SkipValue walk the
 * same tagged format, one building the value and the other only checking it, and Properties reads
 * its pairs through String and Value. The reader is a mutable struct: passed by value, only the
 * copy advances, so helpers need it by ref. End comes last.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Zindral.Net.Protocol;

/// <summary>
/// Reads one message written by <see cref="WireWriter"/>. Every read checks the bounds and the
/// caps and throws <see cref="ProtocolException"/> on bytes that do not fit, never anything else.
/// </summary>
public ref struct WireReader
{
    /// <summary>
    /// Throws on malformed bytes instead of substituting U+FFFD, which lets String refuse them with
    /// a ProtocolException.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Position => _position;
    public readonly int Remaining => _data.Length - _position;
    public readonly ReadOnlySpan<byte> Rest => _data[_position..];

    /// <summary>The bytes read so far; a relay copies a checked body from here unchanged.</summary>
    public readonly ReadOnlySpan<byte> Consumed => _data[.._position];

    /// <summary>
    /// Returns a view into the message, not a copy, and moves the cursor only after the check, so a
    /// refused read leaves _position unchanged.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with what remains avoids the overflow that _position + count could have. At
        // position 10 of 12, a count of 4 exceeds the 2 left and throws; a count of 0 passes even
        // at the end.
        if (count < 0 || count > _data.Length - _position)
            throw new ProtocolException($"message truncated: {count} bytes wanted at {_position} of {_data.Length}");
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        var b => throw new ProtocolException($"bool byte {b}"),
    };

    public short Short() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A float that must be a finite number (positions, velocities).</summary>
    public float FiniteFloat()
    {
        float v = Float();
        return float.IsFinite(v) ? v : throw new ProtocolException("number is not finite");
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, in the order
    /// WireWriter.Vector2 writes them.
    /// </summary>
    public Vector2 FiniteVector2() => new(FiniteFloat(), FiniteFloat());
    public Vector3 FiniteVector3() => new(FiniteFloat(), FiniteFloat(), FiniteFloat());

    public ReadOnlySpan<byte> Bytes(int count) => Take(count);

    /// <summary>Reads the UTF-8 bytes of a text without decoding them.</summary>
    public ReadOnlySpan<byte> StringBytes(int maxBytes)
    {
        int count = UShort();
        // Tested before Take, so an oversized length is reported as such even when the message is
        // also too short to hold it.
        if (count > maxBytes) throw new ProtocolException($"text of {count} bytes exceeds the limit of {maxBytes}");
        return Take(count);
    }

    public string String(int maxBytes = ProtocolLimits.MaxStringBytes)
    {
        var bytes = StringBytes(maxBytes);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("text is not valid UTF-8");
        }
    }

    /// <summary>Reads a short name through a cache so that repeated names (calls, keys) allocate once.</summary>
    public string String(StringCache cache, int maxBytes) => cache.Get(StringBytes(maxBytes));

    /// <summary>
    /// Applies the cap before callers allocate or multiply by the length; the 16-bit prefix alone
    /// would allow 65,535 elements.
    /// </summary>
    private int ArrayLength()
    {
        int n = UShort();
        return n <= ProtocolLimits.MaxArrayLength ? n : throw new ProtocolException($"array of {n} elements");
    }

    /// <summary>
    /// One type byte selects how the rest is read. Floats here may be NaN or infinite, unlike those
    /// read through FiniteFloat.
    /// </summary>
    public NetValue Value()
    {
        var type = (NetValueType)Byte();
        switch (type)
        {
            case NetValueType.Null: return NetValue.Null;
            case NetValueType.Bool: return NetValue.FromBool(Bool());
            case NetValueType.Byte: return NetValue.FromByte(Byte());
            case NetValueType.Short: return NetValue.FromShort(Short());
            case NetValueType.Int: return NetValue.FromInt(Int());
            case NetValueType.Float: return NetValue.FromFloat(Float());
            case NetValueType.Vector2: return NetValue.FromVector2(new Vector2(Float(), Float()));
            case NetValueType.String: return NetValue.FromString(String());
            // ToArray copies the bytes out of the message, so the value stays valid when the
            // buffer behind the span is reused.
            case NetValueType.ByteArray: return NetValue.FromBytes(Take(ArrayLength()).ToArray());
            case NetValueType.IntArray:
            {
                // Allocated before any element is read, but the cap holds it to 1024 elements
                // (4096 bytes); a message that ends early then throws from Int.
                var a = new int[ArrayLength()];
                for (int i = 0; i < a.Length; i++) a[i] = Int();
                return NetValue.FromInts(a);
            }
            case NetValueType.FloatArray:
            {
                var a = new float[ArrayLength()];
                for (int i = 0; i < a.Length; i++) a[i] = Float();
                return NetValue.FromFloats(a);
            }
            default: throw new ProtocolException($"unknown value type {(byte)type}");
        }
    }

    /// <summary>Checks that a value is well formed and within the caps without building it.</summary>
    public void SkipValue()
    {
        // Has to consume exactly the bytes Value would for the same type, or the reads that follow
        // start at the wrong place. A new value type needs a case in both methods.
        var type = (NetValueType)Byte();
        switch (type)
        {
            case NetValueType.Null: break;
            case NetValueType.Bool: Bool(); break;
            case NetValueType.Byte: Take(1); break;
            case NetValueType.Short: Take(2); break;
            case NetValueType.Int or NetValueType.Float: Take(4); break;
            case NetValueType.Vector2: Take(8); break;
            // Decodes the text and drops the result, because StringBytes alone would let invalid
            // UTF-8 through.
            case NetValueType.String: String(); break;
            case NetValueType.ByteArray: Take(ArrayLength()); break;
            // Both element types take 4 bytes, so 3 elements skip 12; the length cap keeps the
            // product at 4096 or less.
            case NetValueType.IntArray or NetValueType.FloatArray: Take(ArrayLength() * 4); break;
            default: throw new ProtocolException($"unknown value type {(byte)type}");
        }
    }

    public NetProperties Properties(StringCache? keys = null)
    {
        int count = Byte();
        if (count > ProtocolLimits.MaxPropertiesPerMessage)
            throw new ProtocolException($"{count} properties exceed the limit of {ProtocolLimits.MaxPropertiesPerMessage}");
        var result = new NetProperties();
        for (int i = 0; i < count; i++)
        {
            // Both branches consume the same bytes and apply the same cap; the cache only saves
            // allocating keys it already holds.
            string key = keys is null ? String(ProtocolLimits.MaxKeyBytes) : String(keys, ProtocolLimits.MaxKeyBytes);
            if (key.Length == 0) throw new ProtocolException("empty property key");
            result[key] = Value();
        }
        return result;
    }

    /// <summary>Throws when bytes are left over: a well-formed message is read to its end.</summary>
    public readonly void End()
    {
        if (_position != _data.Length)
            throw new ProtocolException($"{_data.Length - _position} unexpected bytes at the end of the message");
    }
}
