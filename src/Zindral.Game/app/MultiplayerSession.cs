namespace Zindral.Game.App;

/// <summary>The multiplayer connection of this run, if the multiplayer subsystem has installed one.</summary>
public static class MultiplayerSession
{
    public static IMultiplayerSession? Current { get; set; }
}
