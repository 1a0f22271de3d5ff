/*
 * Fixes the text form of level links, which one installation writes and another must read. Escape
 * and Unescape handle the value, TryParse checks the address and returns its query, and
 * TrySplitLevel cuts a level value into creator and name.
 */
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class LevelLinkTests
{
    /// <summary>
    /// A space becomes a plus, so a real plus has to become %2b to survive the way back. Other
    /// characters are escaped as UTF-8 bytes in lower-case hex: the first Cyrillic letter takes two
    /// bytes, %d0%97.
    /// </summary>
    [Theory]
    [InlineData("42_Castle", "42_Castle")]
    [InlineData("7_My castle", "7_My+castle")]
    [InlineData("a+b/c?d=e&f#g%", "a%2bb%2fc%3fd%3de%26f%23g%25")]
    [InlineData("Замок", "%d0%97%d0%b0%d0%bc%d0%be%d0%ba")]
    [InlineData("tab\there", "tab%09here")]
    [InlineData("{[|^`\"'!$,;:<>@\\]}", "%7b%5b%7c%5e%60%22%27%21%24%2c%3b%3a%3c%3e%40%5c%5d%7d")]
    [InlineData("~-_.*()", "~-_.*()")]
    public void EscapingIsFixedAndComesBackUnchanged(string text, string escaped)
    {
        Assert.Equal(escaped, LevelLink.Escape(text));
        Assert.Equal(text, LevelLink.Unescape(escaped));
    }

    [Theory]
    [InlineData("7_My%20castle", "7_My castle")] // other installations escape a space as %20
    [InlineData("a%2Fb", "a/b")]                 // and may write upper-case hex
    [InlineData("100%", "100%")]                 // a stray % is kept
    [InlineData("%zz", "%zz")]
    public void LinksOfOtherInstallationsOpenToo(string value, string text) => Assert.Equal(text, LevelLink.Unescape(value));

    /// <summary>
    /// TryParse leaves the value escaped, so the caller has to unescape it. A trailing slash,
    /// further parameters and a fragment do not change it.
    /// </summary>
    [Theory]
    [InlineData("zindral://level?q=42_Castle", "42_Castle")]
    [InlineData("zindral://level/?q=42_Castle&utm=x", "42_Castle")]
    [InlineData("https://levels.example/level?q=42_My+castle", "42_My+castle")]
    [InlineData("http://127.0.0.1:8080/games/zindral/level?q=roomid:Ab%2b12#top", "roomid:Ab%2b12")]
    public void LinksNameTheirValueAsEscaped(string link, string value)
    {
        Assert.True(LevelLink.TryParse(link, out var query, out _));
        Assert.Equal(value, query[LevelLink.QueryName]);
    }

    /// <summary>
    /// The reason only has to contain the given word, so the rest of the message may be reworded.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("42_Castle", "not an absolute address")]
    [InlineData("file:///etc/passwd?q=1_a", "scheme")]
    [InlineData("zindral://room?q=42_Castle", "path")]
    [InlineData("https://levels.example/levels?q=42_Castle", "path")]
    [InlineData("zindral://level?x=42_Castle", "no \"q\"")]
    public void AnythingElseIsRefusedWithItsReason(string link, string reason)
    {
        Assert.False(LevelLink.TryParse(link, out _, out var why));
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// Only the first underscore separates, so a level name may hold more of them. An empty creator
    /// still counts as a split, and a caller that needs an id must check for it.
    /// </summary>
    [Theory]
    [InlineData("42_Castle_v2", true, "42", "Castle_v2")]
    [InlineData("Castle", false, "", "")]
    [InlineData("_Castle", true, "", "Castle")]
    public void ALevelValueSplitsAtItsFirstUnderscore(string value, bool split, string creator, string name)
    {
        Assert.Equal(split, LevelLink.TrySplitLevel(value, out var c, out var n));
        Assert.Equal((creator, name), (c, n));
    }
}
