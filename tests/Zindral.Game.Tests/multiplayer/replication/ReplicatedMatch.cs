using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Game.Tests.Gameplay.Scene;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>
/// Players of one room through a real room service, each with its own room client and its own
/// copies of the networked characters, built from the shipped multiplayer catalog. The clients
/// share one process and one scene: each copy lives once per client, so the copies of one enemy
/// are kept from pushing each other, and each client has its own screen (a box of the world).
/// </summary>
internal sealed class ReplicatedMatch : IAsyncDisposable
{
    public const string Hero = "Knight";
    public const string Foe = "Skeleton";

    private readonly Dictionary<RoomClient, (Vector2 Min, Vector2 Max)> screens = new();
    private readonly bool enemiesCollided;

    private ReplicatedMatch(LocalRoomService rooms)
    {
        Rooms = rooms;
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        var builder = new TemplateBuilder(GameSceneRig.Content);
        foreach (var name in new[] { Hero, Foe }) Templates[name] = builder.Build(Find(name))!;
        enemiesCollided = !Physics2D.GetIgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy);
        Physics2D.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy);
        Physics2D.IgnoreLayerCollision(GameLayers.Player, GameLayers.Enemy);
        Floor(-10, 80);
    }

    public LocalRoomService Rooms { get; }
    public Dictionary<string, SceneObject> Templates { get; } = new();

    public static async Task<ReplicatedMatch> StartAsync() => new(await LocalRoomService.StartAsync());

    private static ObjectTemplate Find(string name)
    {
        foreach (var category in GameSceneRig.Content.Catalog.Multiplayer.objectCategories)
            foreach (var theme in category.themes)
                foreach (var t in theme.prefabs)
                    if (t.name == name) return t;
        throw new ArgumentException($"no multiplayer template '{name}'");
    }

    /// <summary>One solid row of ground at y = 0 from x0 to x1.</summary>
    private static void Floor(int x0, int x1)
    {
        var o = new SceneObject("floor") { Layer = GameLayers.Ground };
        o.Transform.Position = new Vector2((x0 + x1) / 2f, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(x1 - x0 + 1, 1f);
    }

    /// <summary>A connected client whose match has started, seeing the world box around <paramref name="screenCentre"/>.</summary>
    public RoomClient Connect(string nickname, float screenCentre = 0f)
    {
        var client = Rooms.Connect(nickname, c =>
        {
            var pool = new NetworkTemplatePool(new SceneObjectNetworkFactory(c));
            foreach (var (name, template) in Templates) pool.Templates[name] = template;
            c.ObjectPool = pool;
        });
        var roster = MatchRoster.For(client);
        roster.IsMatchStarted = () => true;
        LookAt(client, screenCentre);
        roster.IsOnScreen = (min, max) =>
        {
            var (viewMin, viewMax) = screens[client];
            return min.X <= viewMax.X && max.X >= viewMin.X && min.Y <= viewMax.Y && max.Y >= viewMin.Y;
        };
        return client;
    }

    /// <summary>Moves the client's screen: ten units wide around x, the ground and above.</summary>
    public void LookAt(RoomClient client, float x) => screens[client] = (new Vector2(x - 5f, -1f), new Vector2(x + 5f, 6f));

    /// <summary>Ann creates a room for <paramref name="players"/> and the others join it.</summary>
    public void Meet(params RoomClient[] clients)
    {
        Assert.True(clients[0].CreateRoom(new RoomOptions { MaxPlayers = (byte)Math.Max(2, clients.Length) }));
        Until(() => clients[0].InRoom, "the room is created");
        for (var i = 1; i < clients.Length; i++)
        {
            Assert.True(clients[i].JoinRoom(clients[0].CurrentRoom!.Name));
            var c = clients[i];
            Until(() => c.InRoom, "a player joins");
        }
    }

    /// <summary>The client's own player character at x, standing on the ground.</summary>
    public Character Spawn(RoomClient client, float x) =>
        ((SceneObject)client.Instantiate(Hero, new Vector3(x, 1.2f, 0f))!.SceneObject!).GetComponent<Character>()!;

    /// <summary>An enemy of the room, created by the master client.</summary>
    public NetworkView SpawnEnemy(RoomClient master, float x, byte number = 0)
    {
        var view = master.InstantiateRoomObject(Foe, new Vector3(x, 1.2f, 0f))!;
        ((SceneObject)view.SceneObject!).GetComponent<MultiplayerEnemyAI>()!.SetID(number);
        return view;
    }

    /// <summary>The client's copy of the networked object of that view, once it has arrived.</summary>
    public SceneObject CopyOn(RoomClient client, int viewId)
    {
        Until(() => client.GetView(viewId)?.SceneObject is SceneObject, $"view {viewId} reaches {client.NickName}");
        return (SceneObject)client.GetView(viewId)!.SceneObject!;
    }

    public Character CharacterOn(RoomClient client, int viewId) => CopyOn(client, viewId).GetComponent<Character>()!;

    public static int ViewOf(Character c) => c.GetComponent<NetworkObject>()!.view!.ViewId;

    public void Until(Func<bool> condition, string what, double seconds = 10) => Rooms.Until(condition, what, seconds);

    /// <summary>Services the clients and steps the engine for this many frames (0.02 s each).</summary>
    public void Frames(int count)
    {
        var left = count;
        Rooms.Until(() => left-- <= 0, $"{count} frames", seconds: 60);
    }

    public async ValueTask DisposeAsync()
    {
        if (enemiesCollided) Physics2D.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy, false);
        await Rooms.DisposeAsync();
    }
}
