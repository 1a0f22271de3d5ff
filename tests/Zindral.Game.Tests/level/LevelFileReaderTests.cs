/*
 * Checks LevelFile's reader: what it accepts, what it fills in by default and which message it
 * gives for each kind of bad input. ParseText is tested on plain UTF-8 text, and Read on
 * compressed bytes or a path, where gzip and size checks come on top. The format resembles JSON,
 * except that the keys of the level map are cell objects, as in {"x":1,"y":0}:{...}, so an
 * ordinary JSON parser cannot read it. LevelSamples supplies the example level, WithMap, which
 * wraps a map in the outer members, and Describe, which turns a level into comparable text.
 * Refusals surface as LevelFileException.
 */
using Zindral.Game.Level;
using static Zindral.Game.Tests.Level.LevelSamples;

namespace Zindral.Game.Tests.Level;

public class LevelFileReaderTests
{
    [Fact]
    public void ExampleReadsBackAsTheSameLevelInFileOrder()
    {
        var level = LevelFile.Read(LevelFile.Compress(Utf8(ExampleText)));
        Assert.Equal(Describe(Example()), Describe(level));
        // The order of the keys matters as well as the contents, since objects are spawned in file
        // order.
        Assert.Equal([new CellPoint(3, 0), new CellPoint(5, 1), CellPoint.Background], level.Keys);
        Assert.Null(level[new CellPoint(3, 0)].identifiersList[0].customParameters);
    }

    [Fact]
    public void MembersInAnyOrderWithUnknownOnesAndAnyWhitespaceReadAsTheSameLevel()
    {
        // Each cell has its members shuffled and unknown ones added, including nested values and
        // escaped quotes that the reader has to skip correctly. The parameters 1.5, 1E2, 2.0e0 and
        // 30e-1 are other spellings of 1.5, 100, 2 and 3.
        const string map = """
            { { "y" : 0 , "extra" : { {"a":1}:[true,false,null] } , "x":3 } :
              { "note": "\u201c\"", "identifiersList": [ {"themeID":1, "customParameters":null, "unknown":[[[]]], "prefabID":2, "categoryID":0} ] },
            {"x":5,"y":1}:{"identifiersList":[{"customParameters":[1.5,1E2,2.0e0,30e-1],"themeID":0,"categoryID":2,"prefabID":0}]} ,
            {"x":-1,"y":-1}:{"identifiersList":[{"categoryID":4,"prefabID":2,"themeID":0}]}
            }
            """;
        // The slice drops the nine characters {"level": from the wrapped text, so that a byte
        // order mark, an unknown member and odd whitespace can be put in front of the level.
        var text = "\uFEFF {\"other\":[1,{\"k\":\"v\"}], \r\n \"level\"\t:\n" + WithMap(map)[9..];
        Assert.Equal(Describe(Example()), Describe(LevelFile.ParseText(Utf8(text))));
    }

    [Fact]
    public void MissingMembersTakeTheirDefaults()
    {
        // A missing coordinate counts as 0, a missing or null identifiersList gives a cell without
        // records, and an empty record becomes 0 0 0 with null parameters.
        var level = LevelFile.ParseText(Utf8(WithMap("{{}:{},{\"x\":1}:{\"identifiersList\":null},{\"y\":2}:{\"identifiersList\":[{}]}}")));
        Assert.Equal("0,0:\n1,0:\n0,2: [0 0 0]\n", Describe(level));
        Assert.Null(level[new CellPoint(0, 2)].identifiersList[0].customParameters);
    }

    /// <summary>
    /// The value decides, not the spelling: 3.0 and 3E0 are whole and pass, as do both ends of the
    /// 32-bit range. The Rejected table holds the other side, 1.5 and 2147483648.
    /// </summary>
    [Theory]
    [InlineData("3.0", 3)]
    [InlineData("3E0", 3)]
    [InlineData("-0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("1e9", 1_000_000_000)]
    public void IntegerMembersAcceptAnyJsonNumberOfAWholeValue(string number, int expected)
    {
        var level = LevelFile.ParseText(Utf8(WithMap("{{\"x\":1,\"y\":0}:{\"identifiersList\":[{\"categoryID\":" + number + "}]}}")));
        Assert.Equal(expected, level.Values.Single().identifiersList[0].categoryID);
    }

    /// <summary>
    /// These coordinates fit a 32-bit integer, so the range check has to refuse them and not the
    /// number parser. -2147483648 is the case whose absolute value does not fit an int, and
    /// MaxCellCoordinate + 1 is the first value past the limit.
    /// </summary>
    [Theory]
    [InlineData(2147483646, 0)]
    [InlineData(0, 2147483646)]
    [InlineData(-2147483648, 3)]
    [InlineData(LevelLimits.MaxCellCoordinate + 1, 0)]
    public void ACellOutsideTheRangeIsRefused(int x, int y)
    {
        var text = Utf8(WithMap("{{\"x\":1,\"y\":0}:{},{\"x\":" + x + ",\"y\":" + y + "}:{}}"));
        var error = Assert.Throws<LevelFileException>(() => LevelFile.ParseText(text));
        Assert.Contains("outside the range", error.Message);
    }

    [Fact]
    public void ALevelOverTheSizeLimitIsRefusedBeforeItIsLoaded()
    {
        var cells = new System.Text.StringBuilder("{");
        // The bound is inclusive, which gives MaxCells + 1 cells. Wrapping at 1000 makes each cell
        // distinct and keeps coordinates small, i = 1234 becoming x 234, y 1, so the cell count is
        // what trips and not a repeated or distant cell.
        for (var i = 0; i <= LevelLimits.MaxCells; i++)
            cells.Append(i == 0 ? "" : ",").Append("{\"x\":").Append(i % 1000).Append(",\"y\":").Append(i / 1000).Append("}:{}");
        var text = Utf8(WithMap(cells.Append('}').ToString()));
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Read(LevelFile.Compress(text)));
        Assert.Contains($"more than {LevelLimits.MaxCells} cells", error.Message);
    }

    [Fact]
    public void RepeatedCellReplacesTheEarlierContentsAndKeepsItsPlace()
    {
        // Cell 1,0 comes first and again last. Its record changes from category 1 to 3, yet it
        // stays ahead of 2,0.
        var level = LevelFile.ParseText(Utf8(WithMap(
            "{{\"x\":1,\"y\":0}:{\"identifiersList\":[{\"categoryID\":1}]},{\"x\":2,\"y\":0}:{},{\"x\":1,\"y\":0}:{\"identifiersList\":[{\"categoryID\":3}]}}")));
        Assert.Equal("1,0: [3 0 0]\n2,0:\n", Describe(level));
    }

    [Fact]
    public void OnlyTheFirstLevelMemberCounts()
    {
        // Removes the closing brace to append a second "level" member. Its value 7 would be
        // refused as not an object if it were read as a level.
        var text = WithMap("{{\"x\":1,\"y\":1}:{}}")[..^1] + ",\"level\":7}";
        Assert.Equal("1,1:\n", Describe(LevelFile.ParseText(Utf8(text))));
    }

    /// <summary>
    /// Each row pairs a text with a fragment its error message must contain. The outer members are
    /// strict, unlike those of cells: "__type" comes first and "value" directly after it. Some
    /// messages name the place where reading stopped: 01 is read as 0, so the 1 behind it gives
    /// "expected ','". 1e39 is a valid number but beyond the range of a float, and the 100 brackets
    /// test the nesting limit inside a member that is otherwise skipped.
    /// </summary>
    public static TheoryData<string, string> Rejected => new()
    {
        { "", "empty" },
        { "[]", "not an object" },
        { "{\"other\":1}", "no \"level\"" },
        { "{\"level\":null}", "not an object" },
        { "{\"level\":{}}", "no \"__type\"" },
        { "{\"level\":{\"value\":{},\"__type\":\"" + LevelFile.LevelTypeName + "\"}}", "start with its \"__type\"" },
        { "{\"level\":{\"__type\":\"System.Collections.Generic.List`1\",\"value\":{}}}", "not the level map type" },
        { "{\"level\":{\"__type\":\"" + LevelFile.LevelTypeName + "\"}}", "no \"value\"" },
        { "{\"level\":{\"__type\":\"" + LevelFile.LevelTypeName + "\",\"other\":1,\"value\":{}}}", "no \"value\"" },
        { "{\"level\":{\"__type\":3,\"value\":{}}}", "not a string" },
        { WithMap("{\"1\":{}}"), "not a cell object" },
        { WithMap("{{\"x\":1}{}}"), "expected ':'" },
        { WithMap("{{\"x\":1}:[]}"), "not an object" },
        { WithMap("{{\"x\":1.5}:{}}"), "not a 32-bit integer" },
        { WithMap("{{\"x\":2147483648}:{}}"), "not a 32-bit integer" },
        { WithMap("{{\"x\":\"1\"}:{}}"), "expected an integer" },
        { WithMap("{{\"x\":01}:{}}"), "expected ','" },
        { WithMap("{{\"x\":+1}:{}}"), "expected an integer" },
        { WithMap("{{\"x\":1,}:{}}"), "expected a member name" },
        { WithMap("{{}:{\"identifiersList\":[null]}}"), "not an object" },
        { WithMap("{{}:{\"identifiersList\":{}}}"), "not an array" },
        { WithMap("{{}:{\"identifiersList\":[{\"customParameters\":5}]}}"), "neither null nor an array" },
        { WithMap("{{}:{\"identifiersList\":[{\"customParameters\":[1e39]}]}}"), "32-bit float" },
        { WithMap("{{}:{\"identifiersList\":[{\"customParameters\":[1,]}]}}"), "expected a number" },
        { WithMap("{{}:{}") , "ends too early" },
        { WithMap("{}") + "x", "after the end" },
        { WithMap("{}").Replace("\"value\"", "\"val\\u0075e\"")[..^2] + ",\"x\":\"\\uZZZZ\"}}", "\\u escape" },
        { WithMap("{}")[..^1] + ",\"x\":" + new string('[', 100) + new string(']', 100) + "}", "nesting deeper" },
        { "{\"x\":\"unterminated}", "unterminated string" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void MalformedTextIsRejectedWithAClearMessage(string text, string reason)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.ParseText(Utf8(text)));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void EscapedMemberNamesAreReadByTheirMeaning()
    {
        var text = WithMap("{{\"\\u0078\":4,\"\\y\":5}:{}}");
        Assert.Equal(new CellPoint(4, 5), LevelFile.ParseText(Utf8(text)).Keys.Single());
    }

    /// <summary>
    /// The cases are an empty file, plain text without compression, and a gzip header followed by
    /// data that cannot be unpacked. The message has to mention gzip in all three.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'{', (byte)'}' })]
    [InlineData(new byte[] { 0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 3, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0, 0, 0, 0 })]
    public void BytesThatAreNoGzipStreamAreRejected(byte[] file)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Read(file));
        Assert.Contains("gzip", error.Message);
    }

    [Fact]
    public void GzipWithADamagedChecksumIsRejected()
    {
        var file = LevelFile.Compress(Utf8(ExampleText));
        // A gzip member ends with a four-byte checksum and a four-byte length, so the sixth byte
        // from the end lies in the checksum. Flipping one bit there leaves the compressed data
        // intact, and only the checksum test can notice.
        file[^6] ^= 0x40;
        Assert.Throws<LevelFileException>(() => LevelFile.Read(file));
    }

    [Fact]
    public void TruncatedFileIsRejected()
    {
        var file = LevelFile.Compress(Utf8(ExampleText));
        // Cuts off the eight-byte trailer and 32 bytes before it, so the compressed data itself is
        // incomplete.
        Assert.Throws<LevelFileException>(() => LevelFile.Read(file.AsSpan(0, file.Length - 40)));
    }

    [Fact]
    public void FileOfTwoGzipMembersIsReadWhole()
    {
        // The last member's stated length (the reader's first guess at the size) is that member's alone.
        var text = Utf8(ExampleText);
        // The second member holds just three bytes, so a reader that took its stated length for
        // the whole size would come out far too short.
        var split = text.Length - 3;
        var file = LevelFile.Compress(text.AsSpan(0, split)).Concat(LevelFile.Compress(text.AsSpan(split))).ToArray();
        Assert.Equal(Describe(Example()), Describe(LevelFile.Read(file)));
        using var dir = new TempDirectory();
        File.WriteAllBytes(dir.File("two.lvl"), file);
        Assert.Equal(text, LevelFile.ReadText(dir.File("two.lvl")));
    }

    [Fact]
    public void GzipBombIsRejectedBeforeItFillsMemory()
    {
        // One byte over the limit once unpacked, though the run of spaces compresses to a small
        // file. The text is an open brace and whitespace, which is valid so far, so the size has
        // to be the reason for refusal.
        var text = new byte[LevelFile.MaxBytes + 1];
        text.AsSpan().Fill((byte)' ');
        text[0] = (byte)'{';
        var file = LevelFile.Compress(text);
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Read(file));
        Assert.Contains("larger than", error.Message);
    }

    [Fact]
    public void MissingFileIsRejectedWithItsPath()
    {
        using var dir = new TempDirectory();
        // A missing file surfaces as LevelFileException like other bad input, so callers need not
        // handle a separate file error for it.
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Read(dir.File("absent.lvl")));
        Assert.Contains("absent.lvl", error.Message);
    }
}
