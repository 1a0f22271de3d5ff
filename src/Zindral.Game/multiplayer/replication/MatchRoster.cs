using System.Runtime.CompilerServices;
using Zindral.Game.Gameplay;
using Zindral.Net;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// What one room client's networked objects share during a match: its copies of the player
/// characters (the enemies' targets, in the order they arrived), its enemies by number, and the
/// enemies' custom parameters in spawn order.
/// </summary>
public sealed class MatchRoster
{
    private static readonly ConditionalWeakTable<RoomClient, MatchRoster> rosters = new();

    private readonly List<Character> players = new();
    private readonly List<MultiplayerEnemyAI> enemies = new();

    private MatchRoster(RoomClient client)
    {
        Client = client;
        Points = new PointReferee(client);
    }

    /// <summary>Who earned the points that two players may take at once; reset for each level.</summary>
    public PointReferee Points { get; }

    public static MatchRoster For(RoomClient client) => rosters.GetValue(client, static c => new MatchRoster(c));

    public RoomClient Client { get; }

    /// <summary>The player characters on this client's screen, own and remote, first arrived first.</summary>
    public IReadOnlyList<Character> Players => players;

    public IReadOnlyList<MultiplayerEnemyAI> Enemies => enemies;

    /// <summary>Custom parameters of the level's enemies by enemy number (an entry may be none).</summary>
    public List<float[]?> EnemyParameters { get; set; } = new();

    /// <summary>
    /// Whether the match runs on this client. Unless set, the scene's match controller says so;
    /// enemies stay hidden and still until it does.
    /// </summary>
    public Func<bool>? IsMatchStarted { get; set; }

    /// <summary>
    /// Whether a world box (min, max) shows on this client's screen; unless set, whether it meets
    /// any camera view of the scene. Clients that share one process and scene each get their own.
    /// </summary>
    public Func<System.Numerics.Vector2, System.Numerics.Vector2, bool>? IsOnScreen { get; set; }

    public bool MatchStarted => IsMatchStarted?.Invoke()
        ?? NetworkGameController.Instance is { State: MatchState.Playing or MatchState.GameOver };

    public void AddPlayer(Character character)
    {
        players.RemoveAll(static c => c.IsDestroyed);
        if (!players.Contains(character)) players.Add(character);
    }

    public void AddEnemy(MultiplayerEnemyAI enemy)
    {
        enemies.RemoveAll(static e => e.IsDestroyed);
        if (!enemies.Contains(enemy)) enemies.Add(enemy);
    }
}
