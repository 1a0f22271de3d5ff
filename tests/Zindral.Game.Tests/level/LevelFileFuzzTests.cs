/*
 * Feeds the level reader a large number of damaged files and requires each to be read or refused
 * with LevelFileException. Two valid texts are the seeds; they are mutated before or after
 * compression, or get an extreme fragment inserted. An accepted level must also survive being
 * written and parsed again.
 */
using System.IO.Compression;
using Zindral.Game.Level;
using static Zindral.Game.Tests.Level.LevelSamples;

namespace Zindral.Game.Tests.Level;

public class LevelFileFuzzTests
{
    private const int Cases = 100_000;

    [Fact]
    public async Task DamagedFilesAreEitherReadOrRejectedNeverCrashOrHang()
    {
        // The work runs on another thread so that the wait can time out, which turns a hang into a
        // test failure.
        var (read, rejected) = await Task.Run(FuzzAll).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(Cases, read + rejected);
        // Both outcomes must really occur, or the mutations test nothing.
        Assert.True(read > Cases / 50 && rejected > Cases / 2, $"read {read}, rejected {rejected}");
    }

    private static (int read, int rejected) FuzzAll()
    {
        // The fixed seed makes each run produce the same cases, so a failure can be repeated.
        var random = new Random(20240601);
        // The second text has its closing line break and brace cut off to make room for an unknown
        // member, so the code that skips such members is exercised too.
        var texts = new[] { Utf8(ExampleText), Utf8(Text(LevelFile.ToText(Mixed()))[..^2] + ",\n\t\"extra\" : {\"a\":[1,2,{\"b\":null}]}\n}") };
        var files = texts.Select(t => LevelFile.Compress(t)).ToArray();
        int read = 0, rejected = 0;
        for (var i = 0; i < Cases; i++)
        {
            var which = random.Next(texts.Length);
            var kind = random.Next(10);
            // Out of ten, three damage the compressed bytes, six damage the text and compress it
            // properly, so that the damage gets past gzip to the parser, and one inserts a bomb.
            byte[] file = kind switch
            {
                < 3 => Mutations.Mutate(files[which], random),
                < 9 => Gzip(Mutations.Mutate(texts[which], random)),
                _ => Gzip(Bomb(texts[which], random)),
            };
            LevelData level;
            try
            {
                level = LevelFile.Read(file);
            }
            catch (LevelFileException)
            {
                rejected++;
                continue;
            }
            // Whatever the reader accepts, the writer must be able to save and read back.
            var written = LevelFile.ToText(level);
            Assert.Equal(written, LevelFile.ToText(LevelFile.ParseText(written)));
            read++;
        }
        return (read, rejected);
    }

    /// <summary>Deep nesting, long numbers or long strings dropped into a valid text.</summary>
    private static byte[] Bomb(byte[] text, Random random)
    {
        var at = random.Next(text.Length);
        // Half the cases use a depth of 1 to 80, the other half 10,000 to 109,999, so both modest
        // and extreme nesting occur.
        var depth = random.Next(2) == 0 ? 1 + random.Next(80) : 10_000 + random.Next(100_000);
        // The backslashes are doubled so that they pair up as escapes and the last quote still
        // closes the string: depth 3 gives six backslashes, which is three escaped ones.
        string insert = random.Next(5) switch
        {
            0 => new string('[', depth),
            1 => new string('{', depth),
            2 => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth),
            3 => new string('9', depth) + "." + new string('1', depth % 1000),
            _ => "\"" + new string('\\', depth * 2) + "\"",
        };
        return [.. text.AsSpan(0, at), .. Utf8(insert), .. text.AsSpan(at)];
    }

    private static LevelData Mixed()
    {
        var level = new LevelData();
        var random = new Random(5);
        for (var i = 0; i < 30; i++)
        {
            // About a third of the objects have null parameters; the rest have zero to four values
            // from -500 up to 500, so null and empty arrays are both covered.
            var parameters = random.Next(3) == 0 ? null : Enumerable.Range(0, random.Next(5)).Select(_ => (float)(random.NextDouble() * 1000 - 500)).ToArray();
            level[new CellPoint(random.Next(200), random.Next(50))] = new ObjectData(new ObjectIDs(random.Next(6), random.Next(20), random.Next(4), parameters));
        }
        level[CellPoint.Background] = new ObjectData(new ObjectIDs(4, 1, 0));
        return level;
    }

    private static byte[] Gzip(byte[] text)
    {
        using var output = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, since that writes its last
        // block and trailer.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(text);
        return output.ToArray();
    }
}
