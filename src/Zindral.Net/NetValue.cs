/*
 * Packs one tagged value into a type, a 64-bit field and an object reference, so scalars and
 * vectors need no heap object. The From factories and implicit operators write the tag and payload
 * together; the As readers check the tag before decoding and throw InvalidCastException on a
 * mismatch, apart from the integer widenings they accept. Equality, hashing and text output branch
 * on the same tag, so a new kind of value needs a look at each of them.
 */
using System.Globalization;
using System.Numerics;

namespace Zindral.Net;

/// <summary>
/// One typed value travelling through the room service: bool, 8-bit unsigned, 16-bit and 32-bit
/// signed integers, 32-bit float, text, a 2D vector, or an array of bytes, ints or floats.
/// A struct so that remote calls with plain arguments allocate nothing.
/// </summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    /// <summary>
    /// Holds integers sign-extended, a bool as 1 or 0, a float's raw bits in the low half, and a
    /// vector as X low and Y high. Stays 0 for null, text and arrays.
    /// </summary>
    private readonly long _bits;
    /// <summary>
    /// The text or array itself, not a copy: changing an array after wrapping it changes this value
    /// too. Null for the other types.
    /// </summary>
    private readonly object? _ref;

    public NetValueType Type { get; }

    /// <summary>
    /// Private, so a tag can't be paired with a payload of another kind, which the casts in the
    /// readers rely on.
    /// </summary>
    private NetValue(NetValueType type, long bits, object? reference)
    {
        Type = type;
        _bits = bits;
        _ref = reference;
    }

    /// <summary>
    /// The default struct has tag 0, which is Null, so an unset NetValue is already a valid null
    /// value.
    /// </summary>
    public static NetValue Null => default;
    public bool IsNull => Type == NetValueType.Null;

    public static NetValue FromBool(bool v) => new(NetValueType.Bool, v ? 1 : 0, null);
    public static NetValue FromByte(byte v) => new(NetValueType.Byte, v, null);
    public static NetValue FromShort(short v) => new(NetValueType.Short, v, null);
    public static NetValue FromInt(int v) => new(NetValueType.Int, v, null);
    public static NetValue FromFloat(float v) => new(NetValueType.Float, BitConverter.SingleToInt32Bits(v), null);

    /// <summary>
    /// The uint cast keeps a negative X from sign-extending over Y. For X = -1 the bits are
    /// 0xBF800000; widened as signed they would fill the upper 32 bits with ones and destroy Y.
    /// </summary>
    public static NetValue FromVector2(Vector2 v) =>
        new(NetValueType.Vector2,
            (uint)BitConverter.SingleToInt32Bits(v.X) | ((long)BitConverter.SingleToInt32Bits(v.Y) << 32), null);

    /// <summary>A null text is the null value (which removes a property).</summary>
    public static NetValue FromString(string? v) => v is null ? default : new(NetValueType.String, 0, v);
    /// <summary>
    /// A null array becomes the null value, while an empty one keeps its array type with length 0.
    /// </summary>
    public static NetValue FromBytes(byte[]? v) => v is null ? default : new(NetValueType.ByteArray, 0, v);
    public static NetValue FromInts(int[]? v) => v is null ? default : new(NetValueType.IntArray, 0, v);
    public static NetValue FromFloats(float[]? v) => v is null ? default : new(NetValueType.FloatArray, 0, v);

    public static implicit operator NetValue(bool v) => FromBool(v);
    public static implicit operator NetValue(byte v) => FromByte(v);
    public static implicit operator NetValue(short v) => FromShort(v);
    public static implicit operator NetValue(int v) => FromInt(v);
    public static implicit operator NetValue(float v) => FromFloat(v);
    public static implicit operator NetValue(Vector2 v) => FromVector2(v);
    public static implicit operator NetValue(string? v) => FromString(v);
    public static implicit operator NetValue(byte[]? v) => FromBytes(v);
    public static implicit operator NetValue(int[]? v) => FromInts(v);
    public static implicit operator NetValue(float[]? v) => FromFloats(v);

    /// <summary>True for bool; numbers are not read as bools.</summary>
    public bool AsBool() => Type == NetValueType.Bool ? _bits != 0 : throw Mismatch(NetValueType.Bool);

    /// <summary>
    /// Strict: a Short or Int throws even when its number would fit in a byte.
    /// </summary>
    public byte AsByte() => Type == NetValueType.Byte ? (byte)_bits : throw Mismatch(NetValueType.Byte);

    /// <summary>A byte widens to a short; an int does not narrow.</summary>
    public short AsShort() => Type switch
    {
        NetValueType.Short or NetValueType.Byte => (short)_bits,
        _ => throw Mismatch(NetValueType.Short),
    };

    /// <summary>
    /// Bytes and shorts widen to an int, so a value written as 16-bit reads back as 32-bit.
    /// </summary>
    public int AsInt() => Type switch
    {
        NetValueType.Int or NetValueType.Short or NetValueType.Byte => (int)_bits,
        _ => throw Mismatch(NetValueType.Int),
    };

    /// <summary>Integers widen to a float.</summary>
    public float AsFloat() => Type switch
    {
        NetValueType.Float => BitConverter.Int32BitsToSingle((int)_bits),
        NetValueType.Int or NetValueType.Short or NetValueType.Byte => (int)_bits,
        _ => throw Mismatch(NetValueType.Float),
    };

    /// <summary>
    /// The int cast keeps the low 32 bits for X; shifting right by 32 brings Y down, undoing the
    /// packing in FromVector2.
    /// </summary>
    public Vector2 AsVector2() => Type == NetValueType.Vector2
        ? new Vector2(BitConverter.Int32BitsToSingle((int)_bits), BitConverter.Int32BitsToSingle((int)(_bits >> 32)))
        : throw Mismatch(NetValueType.Vector2);

    public string AsString() => Type == NetValueType.String ? (string)_ref! : throw Mismatch(NetValueType.String);
    /// <summary>
    /// Returns the stored array, so writing to it alters every copy of this value.
    /// </summary>
    public byte[] AsBytes() => Type == NetValueType.ByteArray ? (byte[])_ref! : throw Mismatch(NetValueType.ByteArray);
    public int[] AsInts() => Type == NetValueType.IntArray ? (int[])_ref! : throw Mismatch(NetValueType.IntArray);
    public float[] AsFloats() => Type == NetValueType.FloatArray ? (float[])_ref! : throw Mismatch(NetValueType.FloatArray);

    /// <summary>
    /// Only builds the exception; the readers throw it.
    /// </summary>
    private InvalidCastException Mismatch(NetValueType wanted) =>
        new($"network value is {Type}, not {wanted}");

    public bool Equals(NetValue other)
    {
        // Types must match first, so Byte 5 and Int 5 are unequal although AsInt gives 5 for both.
        // This also makes the casts of the other value below valid.
        if (Type != other.Type) return false;
        // Arrays compare by content. A single float or vector compares by bits, so 0 and -0 differ
        // and a NaN equals one with the same bits.
        return Type switch
        {
            NetValueType.String => string.Equals((string?)_ref, (string?)other._ref, StringComparison.Ordinal),
            NetValueType.ByteArray => ((byte[])_ref!).AsSpan().SequenceEqual((byte[])other._ref!),
            NetValueType.IntArray => ((int[])_ref!).AsSpan().SequenceEqual((int[])other._ref!),
            NetValueType.FloatArray => ((float[])_ref!).AsSpan().SequenceEqual((float[])other._ref!),
            _ => _bits == other._bits,
        };
    }

    public override bool Equals(object? obj) => obj is NetValue v && Equals(v);

    /// <summary>
    /// Arrays add 0, so equal arrays in different instances hash alike, at the cost of all arrays
    /// of one type colliding. String hashes vary between processes, so don't store or send this
    /// number.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Type, _bits, _ref is string s ? s.GetHashCode() : 0);

    public static bool operator ==(NetValue a, NetValue b) => a.Equals(b);
    public static bool operator !=(NetValue a, NetValue b) => !a.Equals(b);

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every device. Arrays print only their
    /// length, such as int[3], and the last arm covers Byte, Short and Int through AsInt's
    /// widening.
    /// </summary>
    public override string ToString() => Type switch
    {
        NetValueType.Null => "null",
        NetValueType.Bool => AsBool() ? "True" : "False",
        NetValueType.Float => AsFloat().ToString(CultureInfo.InvariantCulture),
        NetValueType.Vector2 => AsVector2().ToString("G", CultureInfo.InvariantCulture),
        NetValueType.String => AsString(),
        NetValueType.ByteArray => $"byte[{AsBytes().Length}]",
        NetValueType.IntArray => $"int[{AsInts().Length}]",
        NetValueType.FloatArray => $"float[{AsFloats().Length}]",
        _ => AsInt().ToString(CultureInfo.InvariantCulture),
    };
}
