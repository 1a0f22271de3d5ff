/*
 * Times how long a full level takes to encode, decode and save, and sets encoding and decoding
 * against a JSON-and-gzip baseline measured in the same run. One seeded level feeds both sides:
 * the level code works on it directly, the baseline on a document of plain objects copied from it.
 * Both are encoded once up front, since the read timings need finished bytes as input. Each
 * operation then goes as a closure through the same warm-up and median, and the results are
 * printed as text. Only the final save touches the disk, in a temporary directory that is deleted
 * even if the save throws.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;
using Zindral.Game.Level;

namespace Zindral.Bench;

/// <summary>
/// Reading and writing a full 200 x 50 level file, beside System.Text.Json with GZipStream
/// reading and writing an equivalent standard JSON document (same cells, records and parameters,
/// tab-indented) measured in the same run.
/// </summary>
public sealed class LevelFileBench : IBench
{
    /// <summary>
    /// Rounds is odd so that one sample sits exactly in the middle: index 25 / 2 = 12, with 12
    /// samples on either side.
    /// </summary>
    private const int Width = 200, Height = 50, Warmup = 5, Rounds = 25;

    public string Name => "level-file";

    public void Run(TextWriter output)
    {
        var level = FullLevel();
        var document = new JsonLevel { level = level.Select(e => new JsonEntry(e.Key, e.Value)).ToList() };
        // The document classes keep their data in public fields, which System.Text.Json skips by
        // default; without IncludeFields the baseline would write and read empty objects.
        var options = new JsonSerializerOptions { IncludeFields = true, WriteIndented = true, IndentCharacter = '\t', IndentSize = 1 };

        var file = ToFile(level);
        var baselineFile = Gzip(JsonSerializer.SerializeToUtf8Bytes(document, options));
        output.WriteLine($"level: {level.Count} cells; file {file.Length / 1024} KiB, text {LevelFile.ToText(level).Length / 1024} KiB; baseline file {baselineFile.Length / 1024} KiB");

        var write = Median(() => ToFile(level));
        var writeBase = Median(() => Gzip(JsonSerializer.SerializeToUtf8Bytes(document, options)));
        var read = Median(() => LevelFile.Read(file));
        var readBase = Median(() => JsonSerializer.Deserialize<JsonLevel>(Gunzip(baselineFile), options));

        // Composed outside the timing, so that the gzip figure covers compression alone.
        var text = LevelFile.ToText(level);
        var compose = Median(() => LevelFile.ToText(level));
        var compress = Median(() => LevelFile.Compress(text));
        output.WriteLine($"write (text and gzip piece by piece, as a save does); apart: text {compose:F2} ms, gzip {compress:F2} ms");
        Report(output, "write", write, writeBase);
        Report(output, "read", read, readBase);

        var dir = Directory.CreateTempSubdirectory("zindral-bench-").FullName;
        try
        {
            var path = Path.Combine(dir, "level.lvl");
            // The first warm-up call creates the file, so every timed round replaces an existing
            // one.
            var save = Median(() => LevelFile.Write(level, path));
            output.WriteLine($"save to disk (carry-over read, atomic replace, flush): {save:F2} ms (no baseline)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A ratio below 1 means the level file is faster: 2 ms against 8 ms prints ratio 0.25 and
    /// speed x4.00.
    /// </summary>
    private static void Report(TextWriter output, string what, double ours, double baseline) =>
        output.WriteLine($"{what}: level file {ours:F2} ms, System.Text.Json+gzip {baseline:F2} ms, ratio {ours / baseline:F2} (speed x{baseline / ours:F2} the baseline's)");

    private static double Median(Action action)
    {
        for (var i = 0; i < Warmup; i++) action();
        var times = new double[Rounds];
        for (var i = 0; i < Rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            action();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Rounds / 2];
    }

    /// <summary>
    /// The fixed seed repeats the same level on each run. The draws share one sequence, so adding
    /// or reordering one changes the cells after it.
    /// </summary>
    private static LevelData FullLevel()
    {
        var level = new LevelData(Width * Height + 1);
        var random = new Random(42);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            // About one cell in ten carries four parameters.
            float[]? parameters = random.Next(10) == 0
                ? [(float)Math.Round(0.5 + random.NextDouble() * 2, 2), random.Next(1, 500), random.Next(1, 50), (float)(random.NextDouble() * 10)]
                : null;
            level[new CellPoint(x, y)] = new ObjectData(new ObjectIDs(random.Next(6), random.Next(30), random.Next(4), parameters));
        }
        level[CellPoint.Background] = new ObjectData(new ObjectIDs(4, 2, 0));
        return level;
    }

    /// <summary>The bytes of the level's file, through the path a save takes (composed and compressed piece by piece).</summary>
    private static byte[] ToFile(LevelData level)
    {
        using var output = new MemoryStream();
        LevelFile.WriteTo(level, output);
        return output.ToArray();
    }

    private static byte[] Gzip(byte[] text)
    {
        using var output = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so it must close before the
        // bytes are taken.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(text);
        return output.ToArray();
    }

    private static byte[] Gunzip(byte[] file)
    {
        using var gzip = new GZipStream(new MemoryStream(file), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    // The baseline document: the same level as standard JSON, cells as objects in a list.
    private sealed class JsonLevel
    {
        public List<JsonEntry> level = new();
    }

    private sealed class JsonEntry
    {
        public int x;
        public int y;
        public List<JsonRecord> identifiersList = new();

        /// <summary>
        /// Deserializing creates entries through this constructor and then fills the fields.
        /// </summary>
        public JsonEntry() { }

        public JsonEntry(CellPoint cell, ObjectData data)
        {
            x = cell.x;
            y = cell.y;
            foreach (var ids in data.identifiersList)
                identifiersList.Add(new JsonRecord { categoryID = ids.categoryID, prefabID = ids.prefabID, themeID = ids.themeID, customParameters = ids.customParameters });
        }
    }

    private sealed class JsonRecord
    {
        public int categoryID;
        public int prefabID;
        public int themeID;
        /// <summary>
        /// Null values are still written out, as the options don't ignore them.
        /// </summary>
        public float[]? customParameters;
    }
}
