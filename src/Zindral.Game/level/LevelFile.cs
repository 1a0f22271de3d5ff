using System.IO.Compression;
using Zindral.Engine;

namespace Zindral.Game.Level;

/// <summary>
/// The level file (".lvl"): a gzip stream holding a JSON-like text whose "level" member is the
/// level map. Levels travel between devices as these bytes, so the layout is fixed (see
/// <see cref="LevelTextWriter"/>) and the reader accepts what other writers may vary.
/// </summary>
public static class LevelFile
{
    public const string LevelMember = "level";

    public const string LevelTypeName =
        "System.Collections.Generic.Dictionary`2[[CellPoint, Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null],[ObjectData, Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]],mscorlib";

    /// <summary>
    /// Largest file and largest decompressed text accepted. A full level is a few megabytes of
    /// text; the cap keeps a hostile file (a gzip bomb) from exhausting memory.
    /// </summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".tmp.bak";

    /// <summary>Reads the level at path; throws <see cref="LevelFileException"/> and returns no partial data.</summary>
    public static LevelData Read(string path)
    {
        var file = ReadFile(path);
        return WithPath(path, () => Parse(file));
    }

    /// <summary>Reads a level from the bytes of a level file (a gzip stream).</summary>
    public static LevelData Read(ReadOnlySpan<byte> file) => Parse(file.ToArray());

    /// <summary>Reads a level from a stream holding a level file.</summary>
    public static LevelData Read(Stream file) => Parse(ReadCapped(file));

    /// <summary>Reads a level from decompressed level text.</summary>
    public static LevelData ParseText(byte[] text) => LevelTextReader.ReadLevel(text, text.Length);

    /// <summary>The decompressed text of the level file at path, byte for byte.</summary>
    public static byte[] ReadText(string path)
    {
        var file = ReadFile(path);
        return WithPath(path, () => Decompress(file));
    }

    /// <summary>The bytes of the file at path, as they are stored (a gzip stream unless damaged).</summary>
    private static byte[] ReadFile(string path)
    {
        if (!File.Exists(path)) throw new LevelFileException($"{path}: no such level file");
        return WithPath(path, () =>
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                return ReadCapped(stream, (int)Math.Min(stream.Length, MaxBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LevelFileException($"cannot be read: {e.Message}", e);
            }
        });
    }

    /// <summary>
    /// The level of a level file's bytes. The text (megabytes for a full level) is read into a pooled
    /// buffer and given back once parsed: nothing of it outlives the parse.
    /// </summary>
    private static LevelData Parse(byte[] file)
    {
        var text = Decompress(file, pooled: true, out var length);
        try
        {
            return LevelTextReader.ReadLevel(text, length);
        }
        finally
        {
            Release(text, pooled: true);
        }
    }

    /// <summary>The text a new level file holds for this level (no carried members).</summary>
    public static byte[] ToText(LevelData level) => Compose(level, Array.Empty<CarriedMember>());

    /// <summary>
    /// Writes the bytes of a new level file for this level (no carried members) to
    /// <paramref name="output"/>, composing and compressing it piece by piece; throws
    /// <see cref="LevelFileException"/> for a level that cannot be written, with part of it written.
    /// </summary>
    public static void WriteTo(LevelData level, Stream output) => Compose(level, Array.Empty<CarriedMember>(), output);

    /// <summary>Gzip bytes of a level text, as they are stored in a file.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> text)
    {
        using var output = new MemoryStream(text.Length / 8 + 64);
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(text);
        return output.ToArray();
    }

    /// <summary>
    /// Writes the level at path atomically: the new file is written as path + ".tmp" and then
    /// takes the place of the old one in a single rename, so the target is at every moment either
    /// the complete old file or the complete new one. Other top-level members of an existing file
    /// are carried over unchanged. On failure the existing file is left as it was.
    /// </summary>
    public static void Write(LevelData level, string path)
    {
        var carried = File.Exists(path) ? ReadCarried(path) : new List<CarriedMember>();
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Compose(level, carried, stream);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
            {
                // The old file stays reachable under ".tmp.bak" until the new one is in place; the
                // swap itself is one rename, never a moment without a file at path.
                var backup = path + BackupSuffix;
                File.Replace(temp, path, backup, ignoreMetadataErrors: true);
                TryDelete(backup);
            }
            else
            {
                File.Move(temp, path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            throw new LevelFileException($"{path}: cannot be written: {e.Message}", e);
        }
        catch (LevelFileException)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static byte[] Compose(LevelData level, IReadOnlyList<CarriedMember> carried)
    {
        try
        {
            return LevelTextWriter.Write(level, carried);
        }
        catch (ArgumentException e)
        {
            throw new LevelFileException($"the level cannot be written: {e.Message}", e);
        }
    }

    /// <summary>The gzip stream of the level's text, written to <paramref name="output"/> as the text is composed.</summary>
    private static void Compose(LevelData level, IReadOnlyList<CarriedMember> carried, Stream output)
    {
        try
        {
            using var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true);
            LevelTextWriter.Write(level, carried, gzip);
        }
        catch (ArgumentException e)
        {
            throw new LevelFileException($"the level cannot be written: {e.Message}", e);
        }
    }

    private static List<CarriedMember> ReadCarried(string path)
    {
        try
        {
            var text = ReadText(path);
            return WithPath(path, () => LevelTextReader.ReadCarried(text, text.Length));
        }
        catch (LevelFileException e)
        {
            throw new LevelFileException($"cannot carry over the members of the existing file: {e.Message}", e);
        }
    }

    internal static byte[] Decompress(byte[] file)
    {
        // The buffer is sized by the stated length, a guess: a file of several members outgrows it.
        var buffer = Decompress(file, pooled: false, out var length);
        return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>The decompressed bytes: exactly, or the first <paramref name="length"/> bytes of a buffer rented from the shared pool.</summary>
    private static byte[] Decompress(byte[] file, bool pooled, out int length)
    {
        // Checked here because the runtime's gzip reader takes an empty input for an empty stream.
        if (file.Length < 18 || file[0] != 0x1F || file[1] != 0x8B)
            throw new LevelFileException("not a gzip stream");
        try
        {
            using var input = new MemoryStream(file, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            return ReadCapped(gzip, StatedLength(file), pooled, out length);
        }
        catch (InvalidDataException e)
        {
            throw new LevelFileException($"not a valid gzip stream: {e.Message}", e);
        }
    }

    /// <summary>
    /// The decompressed length a gzip stream states in its last four bytes (that of its last member),
    /// capped: only a first guess for the buffer, never trusted.
    /// </summary>
    private static int StatedLength(byte[] file) =>
        (int)Math.Min(System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(file.Length - 4)), MaxBytes);

    /// <summary>Everything <paramref name="stream"/> holds, up to <see cref="MaxBytes"/>, read into a buffer of <paramref name="expected"/> bytes first.</summary>
    private static byte[] ReadCapped(Stream stream, int expected = 81920)
    {
        var buffer = ReadCapped(stream, expected, pooled: false, out var length);
        return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    private static byte[] ReadCapped(Stream stream, int expected, bool pooled, out int length)
    {
        var buffer = NewBuffer(Math.Max(expected, 16), pooled);
        length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    // Full: one more byte tells whether the stream ends here.
                    var next = stream.ReadByte();
                    if (next < 0) return buffer;
                    if (length + 1 > MaxBytes) throw TooLarge();
                    var larger = NewBuffer((int)Math.Min(buffer.Length * 2L, MaxBytes), pooled);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    Release(buffer, pooled);
                    buffer = larger;
                    buffer[length++] = (byte)next;
                }
                var read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0) return buffer;
                length += read;
            }
        }
        catch
        {
            Release(buffer, pooled);
            throw;
        }
    }

    /// <summary>Texts up to this size come from the shared pool; a larger (hostile) one is never kept there.</summary>
    private const int PooledBytes = 8 * 1024 * 1024;

    private static byte[] NewBuffer(int size, bool pooled) =>
        pooled && size <= PooledBytes ? System.Buffers.ArrayPool<byte>.Shared.Rent(size) : new byte[size];

    private static void Release(byte[] buffer, bool pooled)
    {
        if (pooled && buffer.Length <= PooledBytes) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
    }

    private static LevelFileException TooLarge() => new($"larger than {MaxBytes / (1024 * 1024)} MiB");

    private static T WithPath<T>(string path, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (LevelFileException e)
        {
            throw new LevelFileException($"{path}: {e.Message}", e);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete {path}: {e.Message}");
        }
    }
}
