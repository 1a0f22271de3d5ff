using System.Diagnostics;
using Zindral.Engine.Testing;
using Zindral.Net;
using Zindral.Server.Rooms;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>
/// A real room service on 127.0.0.1 with a free port, the test's clients and the engine, all
/// serviced and stepped from the test's thread the way the game does once per frame.
/// </summary>
internal sealed class LocalRoomService : IAsyncDisposable
{
    private const string AppKey = "game-tests";
    private readonly RoomService service;
    private readonly List<RoomClient> clients = new();

    private LocalRoomService(RoomService service, EngineTestHost host)
    {
        this.service = service;
        Host = host;
    }

    public EngineTestHost Host { get; }

    public static async Task<LocalRoomService> StartAsync(Action<RoomServiceOptions>? configure = null)
    {
        var options = new RoomServiceOptions { AppKey = AppKey, Port = 0, MaintenanceIntervalMs = 10 };
        configure?.Invoke(options);
        var service = new RoomService(options);
        await service.StartAsync();
        return new LocalRoomService(service, new EngineTestHost());
    }

    /// <summary>A client connected and ready, configured before it connects.</summary>
    public RoomClient Connect(string nickname, Action<RoomClient>? configure = null)
    {
        var client = new RoomClient(new RoomClientSettings { Host = "127.0.0.1", Port = service.Port, AppKey = AppKey }) { NickName = nickname };
        configure?.Invoke(client);
        clients.Add(client);
        Assert.True(client.Connect());
        Until(() => client.State == ClientState.ConnectedAndReady, $"{nickname} connects");
        return client;
    }

    /// <summary>
    /// The players, connected, in one room the first creates with <paramref name="options"/>; back
    /// once every one of them sees the whole room.
    /// </summary>
    public List<RoomClient> Room(RoomOptions options, Action<RoomClient>? configure, params string[] nicknames)
    {
        var players = new List<RoomClient>();
        foreach (var name in nicknames)
        {
            var client = Connect(name, configure);
            if (players.Count == 0) Assert.True(client.CreateRoom(options));
            else Assert.True(client.JoinRoom(players[0].CurrentRoom!.Name));
            Until(() => client.InRoom, name + " is in the room");
            players.Add(client);
        }
        Until(() => players.TrueForAll(p => p.CurrentRoom!.PlayerCount == nicknames.Length), "everybody sees the whole room");
        return players;
    }

    /// <summary>A client of this service that its owner connects and services (an app's connection manager).</summary>
    public RoomClient NewClient(string nickname, byte[]? identity = null) =>
        new(new RoomClientSettings { Host = "127.0.0.1", Port = service.Port, AppKey = AppKey, UserToken = identity }) { NickName = nickname };

    /// <summary>Services every client and steps the engine until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var c in clients) c.Service();
            Host.Step();
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting until {what}");
            Thread.Sleep(1);
        }
    }

    /// <summary>The service goes away under its clients (the room closes under them).</summary>
    public async Task StopServiceAsync() => await service.DisposeAsync();

    public async ValueTask DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        Host.Dispose();
        await service.DisposeAsync();
    }
}
