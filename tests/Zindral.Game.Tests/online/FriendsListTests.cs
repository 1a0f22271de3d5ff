/*
 * Checks the parts of the friends list that need no server: parsing its text, choosing its file by
 * device language, and scaling the menu's drag threshold to the screen.
 */
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class FriendsListTests
{
    /// <summary>
    /// Empty fields go before the count, so a line needs four non-empty ones; a fifth is tolerated.
    /// In the two-entry case the blank line between the CRLF breaks adds nothing.
    /// </summary>
    [Theory]
    [InlineData("1|News|Weekly levels|https://news.example", 1)]
    [InlineData("2|News|Weekly levels||https://news.example", 1)] // an empty field is dropped before counting
    [InlineData("2|News|Weekly levels|", 0)]                      // three fields once the empty URL is dropped
    [InlineData("x|News|Weekly levels|https://news.example", 0)]  // no decimal type
    [InlineData("-1|News|Weekly levels|https://news.example", 0)]
    [InlineData("1|News|Weekly levels|https://news.example\r\n\r\n3|Blog|Tips|https://blog.example|extra", 2)]
    [InlineData("", 0)]
    public void EachLineOfFourFieldsWithADecimalTypeIsAnEntry(string text, int entries) =>
        Assert.Equal(entries, FriendsList.Parse(text).Count);

    [Theory]
    [InlineData("ru", FriendsList.RussianFile)]
    [InlineData("be", FriendsList.RussianFile)]
    [InlineData("uk", FriendsList.RussianFile)]
    [InlineData("en", FriendsList.EnglishFile)]
    [InlineData("de", FriendsList.EnglishFile)]
    public void TheListFollowsTheDeviceLanguage(string language, string file) => Assert.Equal(file, FriendsList.FileFor(language));

    /// <summary>
    /// The expected values fit 0.08 pixels per dpi, rounded to a whole pixel: 320 gives 25.6 and so
    /// 26.
    /// </summary>
    [Theory]
    [InlineData(100f, 8)]
    [InlineData(320f, 26)]
    [InlineData(150f, 12)]
    [InlineData(112.5f, 9)] // halves to even... 9.0 exactly
    public void TheDragThresholdScalesWithTheScreen(float dpi, int pixels) => Assert.Equal(pixels, FriendsMenu.DragThreshold(dpi));
}
