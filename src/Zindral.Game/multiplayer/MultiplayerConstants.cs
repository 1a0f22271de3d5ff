namespace Zindral.Game.Multiplayer;

/// <summary>Names of the shared room and player properties; peers read them, so they never change.</summary>
public static class MultiplayerConstants
{
    public const string PLAYER_READY_TO_RELOAD = "PlayerReadyToReload";
    public const string PLAYER_SCORE = "PlayerScore";
    public const string PLAYER_FINISHED_LEVEL = "PlayerFinishedLevel";
    public const string LEVEL_PARAMETERS = "level_params";
    public const string CREATOR_NAME = "creator_name";
}
