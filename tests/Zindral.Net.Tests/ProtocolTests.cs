/*
 * Checks the wire format and value rules in memory, with no service or connection. Values go
 * through WireWriter into bytes and back through WireReader, while hand-built byte arrays show
 * that bad input ends in a ProtocolException. The tests share no state, and a WireReader moves
 * forward as it reads, so a second look at the same bytes takes a new reader.
 */
using System.Numerics;
using Zindral.Net;
using Zindral.Net.Protocol;

namespace Zindral.Net.Tests;

public sealed class ProtocolTests
{
    /// <summary>
    /// The values sit at the edges of their types: both ends of byte, short and int, empty text, an
    /// empty array and characters that take several UTF-8 bytes.
    /// </summary>
    public static TheoryData<NetValue> Values => new()
    {
        NetValue.Null, true, false, (byte)0, (byte)255, (short)-32768, (short)32767, int.MinValue, int.MaxValue,
        0f, -1.5f, float.MaxValue, "", "level_params", "ünïcødé ✓", new Vector2(-1, 2.5f),
        new byte[] { 1, 2, 255 }, new[] { -1, 0, 1 }, new[] { 0.5f, -2f }, Array.Empty<int>(),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValueSurvivesTheWire(NetValue value)
    {
        var w = new WireWriter().Value(value);
        var r = new WireReader(w.Written);
        Assert.Equal(value, r.Value());
        // End throws if bytes are left over, so the value must have consumed exactly what was
        // written.
        r.End();
        // SkipValue has to work out the same length as Value does; if the two disagreed, whatever
        // follows a skipped value would be read from the wrong place.
        var skip = new WireReader(w.Written);
        skip.SkipValue();
        Assert.Equal(0, skip.Remaining);
    }

    [Fact]
    public void NarrowIntegersReadBackWiderButNotTheOtherWay()
    {
        Assert.Equal(3, ((NetValue)(short)3).AsInt());
        Assert.Equal(200, ((NetValue)(byte)200).AsInt());
        Assert.Equal(7f, ((NetValue)7).AsFloat());
        // 70000 is above the short maximum of 32767, so the conversion throws instead of wrapping
        // round.
        Assert.Throws<InvalidCastException>(() => ((NetValue)70000).AsShort());
        Assert.Throws<InvalidCastException>(() => ((NetValue)1).AsBool());
        // A typed getter on NetProperties is milder than the As methods: a value of the wrong type
        // yields the default 0, not an exception.
        Assert.Equal(0, new NetProperties { ["x"] = "text" }.GetInt("x"));
    }

    /// <summary>
    /// A row starts with the type byte, followed by its payload. Text has a two-byte length, low
    /// byte first: 10, 0 announces ten bytes but only one follows. In the UTF-8 row, 0xC3 opens a
    /// two-byte character that 0x28 cannot complete.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "truncated int", [(byte)NetValueType.Int, 1, 2] },
        { "unknown type", [99] },
        { "bool that is neither 0 nor 1", [(byte)NetValueType.Bool, 2] },
        { "text longer than its bytes", [(byte)NetValueType.String, 10, 0, 65] },
        { "text over the cap", [(byte)NetValueType.String, 0xFF, 0xFF] },
        { "invalid UTF-8", [(byte)NetValueType.String, 2, 0, 0xC3, 0x28] },
        { "array over the cap", [(byte)NetValueType.IntArray, 0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedValueIsAProtocolErrorAndNothingElse(string what, byte[] bytes)
    {
        Assert.NotNull(what);
        Assert.Throws<ProtocolException>(() => new WireReader(bytes).Value());
        // Skipping must be as strict as reading, down to invalid UTF-8, or a bad value could pass
        // unnoticed when nobody reads it.
        Assert.Throws<ProtocolException>(() => new WireReader(bytes).SkipValue());
    }

    [Fact]
    public void PropertiesOverTheCountCapAreRefusedOnBothEnds()
    {
        var many = new NetProperties();
        // The loop includes the cap itself, which makes one property more than allowed.
        for (int i = 0; i <= ProtocolLimits.MaxPropertiesPerMessage; i++) many[$"k{i}"] = i;
        Assert.Throws<ArgumentException>(() => new WireWriter().Properties(many));
        byte[] forged = [(byte)(ProtocolLimits.MaxPropertiesPerMessage + 1)];
        Assert.Throws<ProtocolException>(() => new WireReader(forged).Properties());
    }

    [Fact]
    public void TrailingBytesMakeAMessageMalformed()
    {
        // Reading the Int leaves the single Byte behind, and that remainder is what End rejects.
        var bytes = new WireWriter().Int(5).Byte(1).Written.ToArray();
        Assert.Throws<ProtocolException>(() =>
        {
            var r = new WireReader(bytes);
            r.Int();
            r.End();
        });
    }

    [Fact]
    public void NicknamesLoseControlCharactersAndAreCutAtTheCap()
    {
        // The three control characters are dropped with nothing put in their place, so the two
        // halves join up.
        Assert.Equal("AnnBob", Nicknames.Clean("Ann\n\tBob\u0007"));
        Assert.Equal(ProtocolLimits.MaxNicknameChars, Nicknames.Clean(new string('x', 100)).Length);
        Assert.Equal("", Nicknames.Clean(null));
    }
}
