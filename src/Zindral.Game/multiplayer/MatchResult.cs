namespace Zindral.Game.Multiplayer;

/// <summary>
/// The end of a match as every client decides it from the same property reports: the winner text
/// (nicknames joined by ", "; empty for a draw) and number (the single winner's player number, -1
/// for several winners, 0 for a draw).
/// </summary>
public sealed record MatchResult(string WinnerText, int WinnerNumber, IReadOnlyList<LeaderboardItem> Leaderboard)
{
    /// <summary>
    /// The winners of a score match: those with the top score, unless every score is the same
    /// (a single player included), which is a draw.
    /// </summary>
    public static MatchResult FromScores(IReadOnlyList<LeaderboardItem> items)
    {
        var hasWinner = false;
        var top = -1;
        for (var i = 0; i < items.Count; i++)
        {
            if (i > 0 && items[i].score != items[i - 1].score) hasWinner = true;
            top = Math.Max(top, items[i].score);
        }
        if (!hasWinner) return new MatchResult("", 0, items);
        var names = new List<string>();
        var number = -1;
        foreach (var item in items)
        {
            if (item.score != top) continue;
            names.Add(item.nickname);
            number = item.playerNumber;
        }
        return new MatchResult(string.Join(", ", names), names.Count == 1 ? number : -1, items);
    }

    /// <summary>A race's first finisher wins alone, whatever the scores.</summary>
    public static MatchResult FirstFinisher(string nickname, int playerNumber, IReadOnlyList<LeaderboardItem> items) =>
        new(nickname, playerNumber, items);

    public bool IsDraw => WinnerText.Length == 0;
}
