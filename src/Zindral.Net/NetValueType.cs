namespace Zindral.Net;

/// <summary>The kinds of value a property, a remote call argument or a stream can carry.</summary>
public enum NetValueType : byte
{
    Null = 0,
    Bool = 1,
    Byte = 2,
    Short = 3,
    Int = 4,
    Float = 5,
    String = 6,
    Vector2 = 7,
    ByteArray = 8,
    IntArray = 9,
    FloatArray = 10,
}
