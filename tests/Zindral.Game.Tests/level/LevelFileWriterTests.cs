/*
 * Pins the exact text that LevelFile.ToText produces, down to tabs and newlines, and the float and
 * string forms it is built from. Layout tests encode small levels and look for literal fragments,
 * while the number and escape tests call FloatText.Format and LevelTextWriter.Escape directly. The
 * last test goes through real files to show that saving, reading and saving again changes no byte.
 * An expected string here is the file format itself, so a changed literal means changed level
 * files.
 */
using Zindral.Game.Level;
using static Zindral.Game.Tests.Level.LevelSamples;

namespace Zindral.Game.Tests.Level;

public class LevelFileWriterTests
{
    [Fact]
    public void ExampleLevelIsWrittenByteForByte()
    {
        Assert.Equal(ExampleText, Text(LevelFile.ToText(Example())));
    }

    [Fact]
    public void LevelWithOnlyTheBackgroundWritesOneEntryAtMinusOne()
    {
        var level = new LevelData { [CellPoint.Background] = new ObjectData(new ObjectIDs(4, 1, 0)) };
        var text = Text(LevelFile.ToText(level));
        // The first brace opens the map and the second opens the key object, as cells are written
        // as {x, y}:{contents} and not as named members. The background cell is the point (-1,
        // -1).
        Assert.Contains("\"value\" : {{\n\t\t\t\t\"x\" : -1,\n\t\t\t\t\"y\" : -1\n\t\t\t}:{", text);
        // From the inside out, these braces close the cell's contents, the map, "level" and the
        // root.
        Assert.EndsWith("\t\t\t}\n\t\t}\n\t}\n}", text);
    }

    [Fact]
    public void EmptyMapListAndParameterArrayUseTheirFixedLayout()
    {
        var level = new LevelData
        {
            [new CellPoint(0, 0)] = new ObjectData(),
            [new CellPoint(1, 0)] = new ObjectData(new ObjectIDs(1, 0, 0, [])),
        };
        var text = Text(LevelFile.ToText(level));
        // An empty list still gets a line holding only the indentation its items would have: five
        // tabs here, seven for the deeper parameter array below.
        Assert.Contains("\"identifiersList\" : [\n\t\t\t\t\t\n\t\t\t\t]", text);
        Assert.Contains("\"customParameters\" : [\n\t\t\t\t\t\t\t\n\t\t\t\t\t\t]", text);

        var empty = Text(LevelFile.ToText(new LevelData()));
        // An empty map has no such blank line; its closing brace follows directly on the next
        // line.
        Assert.Equal(WithLayout("{\n\t\t}"), empty);
    }

    [Fact]
    public void SeveralRecordsInOneCellAreSeparatedByACommaAlone()
    {
        var level = new LevelData { [new CellPoint(2, 2)] = new ObjectData { identifiersList = { new(1, 0, 0), new(3, 1, 2, [0.5f]) } } };
        var text = Text(LevelFile.ToText(level));
        // No newline stands between the closing brace, the comma and the next opening brace.
        Assert.Contains("\"customParameters\" : null\n\t\t\t\t\t},{\n\t\t\t\t\t\t\"categoryID\" : 3,", text);
        Assert.Contains("[\n\t\t\t\t\t\t\t0.5\n\t\t\t\t\t\t]", text);
    }

    /// <summary>
    /// The rows fix the switch between plain and exponent form: 0.0001 and 1e14 stay plain, 1e-5
    /// and 1e15 do not. Digits beyond the shortest round-trip form become zeros, so 123456789f,
    /// held as 123456792, is written as 123456790.
    /// </summary>
    [Theory]
    [InlineData(100f, "100")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00012345f, "0.00012345")]
    [InlineData(-2.5e-7f, "-2.5E-07")]
    [InlineData(1e14f, "100000000000000")]
    [InlineData(1.2345679e14f, "123456790000000")]
    [InlineData(1e15f, "1E+15")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    [InlineData(1.401298E-45f, "1E-45")]
    [InlineData(123456789f, "123456790")]
    [InlineData(16777216f, "16777216")]
    [InlineData(0.3f, "0.3")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(-7f, "-7")]
    public void FloatsAreTheShortestTextThatReadsBack(float value, string expected)
    {
        var text = FloatText.Format(value);
        Assert.Equal(expected, text);
        // Comparing bits instead of values tells -0 from 0, which == treats as equal.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void EveryFloatPatternReadsBackToTheSameBits()
    {
        // The fixed seed makes a failure repeatable; the loop samples 200,000 bit patterns instead
        // of walking through all of them.
        var random = new Random(1234);
        for (var i = 0; i < 200_000; i++)
        {
            var value = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            if (!float.IsFinite(value)) continue;
            var text = FloatText.Format(value);
            // Sixteen characters are enough for a minus sign and fifteen digits, as in
            // -123456790000000.
            Assert.True(text.Length <= 16 && !text.Contains(".0E") && !text.EndsWith(".0"), text);
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteParameterCannotBeWritten(float value)
    {
        var level = new LevelData { [new CellPoint(0, 0)] = new ObjectData(new ObjectIDs(1, 0, 0, [value])) };
        Assert.Throws<LevelFileException>(() => LevelFile.ToText(level));
    }

    /// <summary>
    /// These rules differ from plain JSON: the slash and the curly quotes also get a backslash,
    /// while a control character without a short escape, such as U+0001, is written raw.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\"b\\c/d", "a\\\"b\\\\c\\/d")]
    [InlineData("\u201Cq\u201D", "\\\u201Cq\\\u201D")]
    [InlineData("\b\t\n\f\r", "\\b\\t\\n\\f\\r")]
    [InlineData("\u0001é", "\u0001é")]
    public void StringsAreEscapedAsTheLevelFileWritesThem(string text, string expected)
    {
        Assert.Equal(expected, LevelTextWriter.Escape(text));
    }

    [Fact]
    public void SavingTheSameLevelTwiceGivesIdenticalFiles()
    {
        using var dir = new TempDirectory();
        var path = dir.File("twice.lvl");
        var level = Example();
        LevelFile.Write(level, path);
        var first = File.ReadAllBytes(path);
        LevelFile.Write(LevelFile.Read(path), path);
        // Equal bytes require the compressed container to be repeatable too, not just the text
        // inside it.
        Assert.Equal(first, File.ReadAllBytes(path));
        Assert.Equal(ExampleText, Text(LevelFile.ReadText(path)));
    }

    private static string WithLayout(string map) =>
        "{\n\t\"level\" : {\n\t\t\"__type\" : \"" + LevelFile.LevelTypeName + "\",\n\t\t\"value\" : " + map + "\n\t}\n}";
}
