using System.Diagnostics;
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;
using Zindral.Server.Rooms;

namespace Zindral.Bench;

/// <summary>
/// What a four-player match costs the network: the players run about a level of 50 enemies that
/// chase and strike them, in real time, through the room service on 127.0.0.1, each client with
/// its own copies and its own screen. Bytes each player sends per second beside the same match
/// without enemies, and the messages the service relays per second beside what the service was
/// measured to relay in the same run (its relay bench: 250 rooms of four at 20 calls a second each,
/// a load it serves in full, so the ratio is a bound from above of one match's share).
/// </summary>
public sealed class MatchTrafficBench : IBench
{
    private const int Players = 4, Enemies = 50;
    private const double WarmUpSeconds = 2, MeasuredSeconds = 15;
    private const string Hero = "Knight", Foe = "Skeleton";
    private static readonly RelayBenchSettings Capacity = new(250, 4, 20, 5);

    public string Name => "match-traffic";

    public void Run(TextWriter output)
    {
        var quiet = Measure(enemies: 0);
        var busy = Measure(Enemies);
        BenchReport.Line(output, $"bytes per second per player, {Players} players, {Enemies} enemies", busy.BytesPerPlayer,
            "no enemies", quiet.BytesPerPlayer, "B/s");
        BenchReport.Line(output, $"bytes per second received per player, {Players} players, {Enemies} enemies", busy.ReceivedBytesPerPlayer,
            "no enemies", quiet.ReceivedBytesPerPlayer, "B/s");
        var relay = RelayBench.RunAsync(Capacity, TextWriter.Null).GetAwaiter().GetResult().Relay;
        var capacity = relay.Samples / Capacity.Seconds;
        BenchReport.Line(output, $"relay messages per second, {Players} players, {Enemies} enemies", busy.RelayedPerSecond,
            $"room service measured ({Capacity.Rooms} rooms x {Capacity.ClientsPerRoom}, {relay.Samples} of {relay.Expected} delivered)", capacity, "msg/s");
        output.WriteLine($"enemy calls per second, {Enemies} enemies: {BenchReport.Format(busy.EnemyCallsPerSecond)} (syncs, attacks, damage), " +
                         $"enemies on some screen at the end: {busy.EnemiesWatched}");
    }

    private sealed record Traffic(double BytesPerPlayer, double ReceivedBytesPerPlayer, double RelayedPerSecond, double EnemyCallsPerSecond, int EnemiesWatched);

    private static Traffic Measure(int enemies)
    {
        using var host = new EngineTestHost();
        var service = new RoomService(new RoomServiceOptions { AppKey = "bench", Port = 0, MaintenanceIntervalMs = 10 });
        service.StartAsync().GetAwaiter().GetResult();
        var clients = new List<RoomClient>();
        try
        {
            var templates = Templates();
            GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
            // Every client's copies share this one world: the copies of one enemy must not push each other.
            Physics2D.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy);
            Physics2D.IgnoreLayerCollision(GameLayers.Player, GameLayers.Enemy);
            Floor(-10, 3 * Enemies + 10);
            var own = new Character[Players];
            for (var i = 0; i < Players; i++) clients.Add(Connect(service.Port, $"P{i}", templates, own, i));
            Until(host, clients, () => clients.All(c => c.State == ClientState.ConnectedAndReady), 5);
            clients[0].CreateRoom(new RoomOptions { MaxPlayers = Players });
            Until(host, clients, () => clients[0].InRoom, 5);
            for (var i = 1; i < Players; i++)
            {
                clients[i].JoinRoom(clients[0].CurrentRoom!.Name);
                var c = clients[i];
                Until(host, clients, () => c.InRoom, 5);
            }
            // The players spread over the level, each seeing its own stretch of it.
            for (var i = 0; i < Players; i++)
                own[i] = ((SceneObject)clients[i].Instantiate(Hero, new Vector3(5 + i * (3 * Enemies / Players), 1.2f, 0))!.SceneObject!).GetComponent<Character>()!;
            for (var k = 0; k < enemies; k++) clients[0].InstantiateRoomObject(Foe, new Vector3(2 + 3 * k, 1.2f, 0));
            Until(host, clients, () => clients.All(c => c.Views.Count == Players + enemies), 10);

            Play(host, clients, own, WarmUpSeconds);
            var sent = clients.Select(c => c.Sent).ToArray();
            var received = clients.Select(c => c.Received).ToArray();
            var masterSent = clients[0].Sent.Messages;
            var ownSentBefore = Enumerable.Range(1, Players - 1).Sum(i => clients[i].Sent.Messages);
            Play(host, clients, own, MeasuredSeconds);
            double bytes = 0, got = 0, relayed = 0;
            for (var i = 0; i < Players; i++)
            {
                bytes += (clients[i].Sent - sent[i]).Bytes;
                var r = clients[i].Received - received[i];
                got += r.Bytes;
                relayed += r.Messages;
            }
            // What the master sends beyond what any other player sends is its enemies' share.
            var othersAverage = (Enumerable.Range(1, Players - 1).Sum(i => clients[i].Sent.Messages) - ownSentBefore) / (double)(Players - 1);
            var enemyCalls = (clients[0].Sent.Messages - masterSent - othersAverage) / MeasuredSeconds;
            var watched = clients.SelectMany(c => c.Views).Count(v => v.SceneObject is SceneObject o && o.GetComponent<MultiplayerEnemyAI>() is { isSyncing: true } && v.IsMine);
            return new Traffic(bytes / Players / MeasuredSeconds, got / Players / MeasuredSeconds, relayed / MeasuredSeconds, Math.Max(0, enemyCalls), watched);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Physics2D.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy, false);
        }
    }

    private static Dictionary<string, SceneObject> Templates()
    {
        var content = BenchContent.Shipped.Get();
        var builder = new TemplateBuilder(content);
        var found = new Dictionary<string, SceneObject>();
        foreach (var category in content.Catalog.Multiplayer.objectCategories)
            foreach (var theme in category.themes)
                foreach (var t in theme.prefabs)
                    if (t.name is Hero or Foe && !found.ContainsKey(t.name)) found[t.name] = builder.Build(t)!;
        return found;
    }

    private static void Floor(int x0, int x1)
    {
        var o = new SceneObject("floor") { Layer = GameLayers.Ground };
        o.Transform.Position = new Vector2((x0 + x1) / 2f, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(x1 - x0 + 1, 1f);
    }

    /// <summary>A client whose match runs, whose screen is the camera's view around its own character.</summary>
    private static RoomClient Connect(int port, string nickname, Dictionary<string, SceneObject> templates, Character[] own, int index)
    {
        var client = new RoomClient(new RoomClientSettings { Host = "127.0.0.1", Port = port, AppKey = "bench" }) { NickName = nickname };
        var pool = new NetworkTemplatePool(new SceneObjectNetworkFactory(client));
        foreach (var (name, template) in templates) pool.Templates[name] = template;
        client.ObjectPool = pool;
        var roster = MatchRoster.For(client);
        roster.IsMatchStarted = () => true;
        var half = new Camera().ViewSize / 2f;
        roster.IsOnScreen = (min, max) =>
        {
            if (own[index] is not { IsDestroyed: false } me) return false;
            var centre = me.Transform.Position;
            return min.X <= centre.X + half.X && max.X >= centre.X - half.X && min.Y <= centre.Y + half.Y && max.Y >= centre.Y - half.Y;
        };
        client.Connect();
        return client;
    }

    /// <summary>Frames of 0.02 s at real-time pace: every client serviced, the engine stepped.</summary>
    private static void Until(EngineTestHost host, List<RoomClient> clients, Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var c in clients) c.Service();
            host.Step();
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the bench match did not come together");
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Plays in real time: everybody runs right for two seconds and back for two, jumps and strikes
    /// now and then; the players are kept alive.
    /// </summary>
    private static void Play(EngineTestHost host, List<RoomClient> clients, Character[] own, double seconds)
    {
        var pace = Stopwatch.StartNew();
        var frames = (int)(seconds / 0.02);
        for (var f = 0; f < frames; f++)
        {
            var phase = host.Frame % 200;
            host.ReleaseKey(phase < 100 ? Key.Left : Key.Right);
            host.HoldKey(phase < 100 ? Key.Right : Key.Left);
            if (host.Frame % 60 == 0) host.PressKey(Key.Space);
            if (host.Frame % 45 == 0) host.PressKey(Key.J);
            foreach (var c in clients) c.Service();
            host.Step();
            foreach (var p in own)
                if (p is { IsDestroyed: false } && p.CurrentHealth < p.MaxHealth / 2) p.Heal(p.MaxHealth, true);
            var wait = (f + 1) * 0.02 - pace.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        host.ReleaseKey(Key.Left);
        host.ReleaseKey(Key.Right);
    }
}
