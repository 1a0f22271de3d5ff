/*
 * Runs `StringHelper.GetGoodName` over a table of names and compares each result exactly. Letters
 * of several scripts, combining marks and a tab survive, other signs are dropped without a
 * substitute, so "a.b/c\d" gives "abcd", and null gives an empty string.
 */
using Zindral.Game.App;

namespace Zindral.Game.Tests.App;

public class StringHelperTests
{
    [Theory]
    [InlineData("My level", "My level")]
    [InlineData("level_2-final", "level_2-final")]
    [InlineData("Замок 3", "Замок 3")]
    [InlineData("城堡", "城堡")]
    [InlineData("café", "café")]
    [InlineData("e\u0301", "e\u0301")] // a combining mark stays with its letter
    [InlineData("tab\there", "tab\there")]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("a.b/c\\d", "abcd")]
    [InlineData("Hi!", "Hi")]
    [InlineData("\"quoted\" 'single'", "quoted single")]
    [InlineData("50% <b>&amp;</b>", "50 bampb")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void TheNameFilterKeepsLettersDigitsSpacesHyphensAndUnderscores(string? input, string expected) =>
        Assert.Equal(expected, StringHelper.GetGoodName(input));
}
