using System.Diagnostics;
using Zindral.Net;
using Zindral.Server.Rooms;

namespace Zindral.Net.Tests;

/// <summary>
/// A real room service on 127.0.0.1 (a free port) and the clients of one test, all serviced
/// from the test's thread the way a game services its client once per frame.
/// </summary>
internal sealed class RoomTestBed : IAsyncDisposable
{
    public const string AppKey = "test-key";
    private readonly List<TestClient> _clients = new();

    private RoomTestBed(RoomService service) => Service = service;

    public RoomService Service { get; }
    public int Port => Service.Port;

    public static async Task<RoomTestBed> StartAsync(Action<RoomServiceOptions>? configure = null)
    {
        var options = new RoomServiceOptions
        {
            AppKey = AppKey,
            Port = 0,
            DisconnectTimeoutMs = 2_000,
            PingIntervalMs = 200,
            MaintenanceIntervalMs = 10,
            LobbyUpdateIntervalMs = 20,
        };
        configure?.Invoke(options);
        var service = new RoomService(options);
        await service.StartAsync();
        return new RoomTestBed(service);
    }

    public RoomClientSettings Settings(string? appKey = null) => new()
    {
        Host = "127.0.0.1",
        Port = Port,
        AppKey = appKey ?? AppKey,
        DisconnectTimeoutMs = 2_000,
        PingIntervalMs = 200,
        MaxConnectAttempts = 4,
        ConnectRetryDelayMs = 100,
    };

    public TestClient Client(string nickname, RoomClientSettings? settings = null)
    {
        var client = new TestClient(nickname, settings ?? Settings());
        _clients.Add(client);
        return client;
    }

    /// <summary>A client connected and ready for matchmaking.</summary>
    public TestClient Connected(string nickname)
    {
        var c = Client(nickname);
        Assert.True(c.Client.Connect());
        Until(() => c.Client.State == ClientState.ConnectedAndReady, $"{nickname} connects");
        return c;
    }

    /// <summary>A connected client that created a room with these options and is in it.</summary>
    public TestClient Creator(string nickname, RoomOptions options)
    {
        var c = Connected(nickname);
        Assert.True(c.Client.CreateRoom(options));
        Until(() => c.Client.InRoom, $"{nickname} creates a room");
        return c;
    }

    public TestClient Joiner(string nickname, string roomName)
    {
        var c = Connected(nickname);
        Assert.True(c.Client.JoinRoom(roomName));
        Until(() => c.Client.InRoom, $"{nickname} joins {roomName}");
        return c;
    }

    /// <summary>Services every client until the condition holds; fails after the timeout.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            ServiceAll();
            if (condition()) return;
            if (watch.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"timed out waiting until {what}\n{Reports()}");
            Thread.Sleep(1);
        }
    }

    /// <summary>Services every client for a while (to show that something does not happen).</summary>
    public void For(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            ServiceAll();
            Thread.Sleep(1);
        }
    }

    public void ServiceAll()
    {
        foreach (var c in _clients)
        {
            c.Scenes.Step();
            c.Client.Service();
        }
    }

    private string Reports() => string.Join("\n", _clients.Select(c => $"{c.Name}: {string.Join(", ", c.Reports)}"));

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        await Service.DisposeAsync();
    }
}
