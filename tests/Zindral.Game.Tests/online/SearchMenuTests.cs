/*
 * Drives the search menu through its input boxes and random button, using the menu fixture's
 * helpers to type, wait and read the toast. The range tests compare the numeric values with the
 * box texts, and the last test searches an empty catalog.
 */
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class SearchMenuTests() : LevelMenusFixture(new OnlineSettings { EmbeddedDatabasePath = TempCatalog() })
{
    private SearchMenu Search => Online.searchMenu!;

    // Typing 20 as the end of 50 to 100 moves the start to 1, while 1200 moves it to 1100. A start
    // of 300 pushes the end to 400.
    [Theory]
    [InlineData(50, 100, "to", "20", 1, 20)]
    [InlineData(50, 100, "to", "1200", 1100, 1200)]
    [InlineData(1, 100, "from", "300", 300, 400)]
    [InlineData(1, 100, "from", "0", 1, 100)]
    [InlineData(1, 100, "to", "ten", 1, 100)]
    [InlineData(1, 100, "from", "-5", 1, 100)]
    public void TheRangeStaysValidAndAtMost1001Rows(int from, int to, string box, string typed, int fromAfter, int toAfter)
    {
        Search.Show(SearchMenu.LevelSelectionMode.SelectAndPlay, null);
        Wait(0.25f);
        Type(Search.fromCountInput!, from.ToString());
        Type(Search.toCountInput!, to.ToString());
        // The first two entries only set the starting range; this one is under test.
        Type(box == "from" ? Search.fromCountInput! : Search.toCountInput!, typed);
        Assert.Equal((fromAfter, toAfter), (Search.fromValue, Search.toValue));
        Assert.Equal((fromAfter.ToString(), toAfter.ToString()), (Search.fromCountInput!.Text, Search.toCountInput!.Text));
    }

    [Fact]
    public void AnEmptyCatalogFindsNothingAndComesBackToTheSearch()
    {
        Search.Show(SearchMenu.LevelSelectionMode.SelectAndPlay, null);
        Wait(0.25f);
        Search.RandomButtonEvent();
        Wait(0.25f);
        Assert.Equal(Text("NOT_FOUND_NOTIFICATION"), Toast);
        Assert.True(Search.IsActive());
        Assert.False(Online.IsActive());
    }
}
