/*
 * Encodes a message field by field into an array that grows as needed and is kept for the next
 * message. A message begins with Start, which writes its code, or with Reset when it has no code
 * byte, as in ConnectRequest; chained calls then append in the order WireReader will read. The
 * writes go through Reserve, which makes room and advances _length. Exceeding a cap throws
 * ArgumentException and can leave a partial message behind, so the writer must be started again
 * before its content is used.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Zindral.Net.Protocol;

/// <summary>
/// Builds one message in a reusable buffer (little-endian numbers, texts as a 16-bit byte count
/// and UTF-8). Not thread-safe: each sending thread owns its writer.
/// </summary>
public sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 512) => _buffer = new byte[capacity];

    public int Length => _length;
    /// <summary>
    /// The whole array, of which only the first Length bytes belong to the message. Growth replaces
    /// the array, so fetch it after the last write.
    /// </summary>
    public byte[] Buffer => _buffer;
    public ReadOnlySpan<byte> Written => new(_buffer, 0, _length);

    /// <summary>
    /// Forgets the previous message by setting the length to zero; the array and its old bytes stay
    /// and are overwritten.
    /// </summary>
    public WireWriter Reset()
    {
        _length = 0;
        return this;
    }

    public WireWriter Start(MessageCode code)
    {
        _length = 0;
        return Byte((byte)code);
    }

    /// <summary>
    /// Hands out the next count bytes for the caller to fill completely, since they may still hold
    /// data from an earlier message. Use the span before reserving again: a resize moves the
    /// message to a new array.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        // Doubling keeps repeated small writes from copying each time, and the second operand
        // covers a write larger than that. With 510 of 512 bytes used, 4 more give 1024; 2000 more
        // give 2510.
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = new Span<byte>(_buffer, _length, count);
        _length += count;
        return span;
    }

    public WireWriter Byte(byte v)
    {
        Reserve(1)[0] = v;
        return this;
    }

    public WireWriter Bool(bool v) => Byte(v ? (byte)1 : (byte)0);

    public WireWriter Short(short v)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), v);
        return this;
    }

    public WireWriter UShort(ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), v);
        return this;
    }

    public WireWriter Int(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), v);
        return this;
    }

    public WireWriter Float(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), v);
        return this;
    }

    public WireWriter Vector2(Vector2 v) => Float(v.X).Float(v.Y);

    public WireWriter Vector3(Vector3 v) => Float(v.X).Float(v.Y).Float(v.Z);

    public WireWriter Bytes(ReadOnlySpan<byte> data)
    {
        data.CopyTo(Reserve(data.Length));
        return this;
    }

    /// <summary>Writes a text; throws when its UTF-8 form is longer than <paramref name="maxBytes"/>.</summary>
    public WireWriter String(string value, int maxBytes = ProtocolLimits.MaxStringBytes)
    {
        // Encoding.UTF8 replaces an unpaired surrogate with U+FFFD, so the bytes written still
        // pass the reader's strict decoding.
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > maxBytes)
            throw new ArgumentException($"text of {count} bytes exceeds the limit of {maxBytes}", nameof(value));
        // The prefix counts bytes, not characters: "é" is written as 2, 0 and then its two bytes.
        // A caller's maxBytes must not exceed 65,535, or this cast could cut the count.
        UShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
        return this;
    }

    public WireWriter Value(in NetValue value)
    {
        // The type byte goes first because the reader picks its case from it. It is already in the
        // buffer if a cap below throws.
        Byte((byte)value.Type);
        switch (value.Type)
        {
            case NetValueType.Null: break;
            case NetValueType.Bool: Bool(value.AsBool()); break;
            case NetValueType.Byte: Byte(value.AsByte()); break;
            case NetValueType.Short: Short(value.AsShort()); break;
            case NetValueType.Int: Int(value.AsInt()); break;
            case NetValueType.Float: Float(value.AsFloat()); break;
            case NetValueType.Vector2: Vector2(value.AsVector2()); break;
            case NetValueType.String: String(value.AsString()); break;
            case NetValueType.ByteArray:
            {
                var a = value.AsBytes();
                // The length has to precede the elements, and ArrayLength returns the writer so
                // that the bytes can follow in the same chain.
                ArrayLength(a.Length).Bytes(a);
                break;
            }
            case NetValueType.IntArray:
            {
                var a = value.AsInts();
                ArrayLength(a.Length);
                foreach (var v in a) Int(v);
                break;
            }
            case NetValueType.FloatArray:
            {
                var a = value.AsFloats();
                ArrayLength(a.Length);
                foreach (var v in a) Float(v);
                break;
            }
            default: throw new ArgumentException($"unknown value type {value.Type}", nameof(value));
        }
        return this;
    }

    /// <summary>
    /// The cap of 1024 also guarantees that the cast to 16 bits loses nothing.
    /// </summary>
    private WireWriter ArrayLength(int length)
    {
        if (length > ProtocolLimits.MaxArrayLength)
            throw new ArgumentException($"array of {length} elements exceeds the limit of {ProtocolLimits.MaxArrayLength}");
        return UShort((ushort)length);
    }

    public WireWriter Properties(NetProperties properties)
    {
        if (properties.Count > ProtocolLimits.MaxPropertiesPerMessage)
            throw new ArgumentException($"{properties.Count} properties exceed the limit of {ProtocolLimits.MaxPropertiesPerMessage}");
        // The count fits in one byte because the check above limits it to 64. Nothing has been
        // written yet when that check throws.
        Byte((byte)properties.Count);
        foreach (var (key, value) in properties)
        {
            String(key, ProtocolLimits.MaxKeyBytes);
            Value(value);
        }
        return this;
    }
}
