using System.Text;

namespace Zindral.Game.Level;

/// <summary>
/// A growable byte array that text is appended to as ASCII or UTF-8; with a sink, it hands its bytes
/// on in pieces (<see cref="Spill"/>) instead of holding the whole text.
/// </summary>
internal sealed class ByteBuffer
{
    private readonly Stream? sink;
    private byte[] bytes;

    public ByteBuffer(int capacity = 4096, Stream? sink = null)
    {
        bytes = new byte[Math.Max(capacity, 16)];
        this.sink = sink;
    }

    /// <summary>With a sink, writes what the buffer holds to it once that is at least <paramref name="atLeast"/> bytes.</summary>
    public void Spill(int atLeast = 0)
    {
        if (sink == null || Length < atLeast || Length == 0) return;
        sink.Write(bytes, 0, Length);
        Length = 0;
    }

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => bytes.AsSpan(0, Length);

    public byte[] ToArray() => Span.ToArray();

    public void Add(byte b)
    {
        if (Length == bytes.Length) Grow(1);
        bytes[Length++] = b;
    }

    public void Add(byte b, int times)
    {
        Reserve(times);
        bytes.AsSpan(Length, times).Fill(b);
        Length += times;
    }

    public void Add(ReadOnlySpan<byte> span)
    {
        Reserve(span.Length);
        span.CopyTo(bytes.AsSpan(Length));
        Length += span.Length;
    }

    public void AddUtf8(string text)
    {
        // The UTF-8 size is known only after encoding, so the worst case is reserved and Length
        // moves by the bytes really written.
        Reserve(Encoding.UTF8.GetMaxByteCount(text.Length));
        Length += Encoding.UTF8.GetBytes(text, bytes.AsSpan(Length));
    }

    public void AddInt(int value)
    {
        // The longest value, "-2147483648", takes 11 bytes, so TryFormat cannot run out of room.
        Reserve(11);
        value.TryFormat(bytes.AsSpan(Length), out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        Length += written;
    }

    public void Clear() => Length = 0;

    private void Reserve(int more)
    {
        if (bytes.Length - Length < more) Grow(more);
    }

    private void Grow(int more)
    {
        // With 10 of 16 bytes used, adding 40 gives max(32, 50) = 50.
        var size = Math.Max(bytes.Length * 2, Length + more);
        Array.Resize(ref bytes, size);
    }
}
