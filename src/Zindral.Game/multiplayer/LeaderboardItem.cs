namespace Zindral.Game.Multiplayer;

/// <summary>One player's line in the result of a match.</summary>
public sealed record LeaderboardItem(string nickname, int playerNumber, int score);
