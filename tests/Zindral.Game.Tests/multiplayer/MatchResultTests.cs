/*
 * Checks how MatchResult.FromScores turns a leaderboard into the winners' names, a winner number
 * and a draw flag.
 */
using Zindral.Game.Multiplayer;

namespace Zindral.Game.Tests.Multiplayer;

public sealed class MatchResultTests
{
    [Theory]
    [InlineData(new[] { 3, 3, 1 }, "Ann, Bob", -1)]   // two share the top score: no camera target
    [InlineData(new[] { 2, 2 }, "", 0)]               // all equal: a draw
    [InlineData(new[] { 5 }, "", 0)]                  // alone: a draw
    [InlineData(new[] { 0, 4 }, "Bob", 1)]
    [InlineData(new[] { 1, 3, 3, 3 }, "Bob, Cid, Dan", -1)]
    public void TheTopScoresWinUnlessEveryScoreIsTheSame(int[] scores, string winners, int number)
    {
        string[] names = ["Ann", "Bob", "Cid", "Dan"];
        // A player's number is the index of the score, so 1 means Bob. A draw also reports 0, so
        // only the empty text sets it apart from a win by number 0.
        var items = scores.Select((s, i) => new LeaderboardItem(names[i], i, s)).ToList();
        var result = MatchResult.FromScores(items);
        Assert.Equal((winners, number), (result.WinnerText, result.WinnerNumber));
        Assert.Equal(winners.Length == 0, result.IsDraw);
    }
}
