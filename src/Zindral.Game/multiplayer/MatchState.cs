namespace Zindral.Game.Multiplayer;

/// <summary>Where a match stands on this client.</summary>
public enum MatchState
{
    /// <summary>The game scene is up; waiting until every player's level is loaded.</summary>
    Waiting,
    Playing,
    /// <summary>The match is decided (the winner may follow after the result delay).</summary>
    GameOver,
    /// <summary>This client left the room (or the room went away under it).</summary>
    Left,
}
