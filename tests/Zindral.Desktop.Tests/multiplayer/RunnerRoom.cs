using System.Security.Cryptography;
using System.Text.Json;
using Zindral.Game.Level;
using Zindral.Server.FileServer;
using Zindral.Server.Rooms;

namespace Zindral.Desktop.Tests.Multiplayer;

/// <summary>
/// What "zindral mp --headless" runners meet in: a real room service and a real level file server
/// holding one level, and the runners started as separate processes with their own preferences.
/// </summary>
public abstract class RunnerRoom(string levelFileName, Func<LevelData> level) : IAsyncLifetime
{
    protected readonly string appKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
    private readonly string root = Path.Combine(Path.GetTempPath(), "zindral-mp-files-" + Guid.NewGuid().ToString("N"));
    protected RoomService rooms = null!;
    private FileServerHost files = null!;
    private FileServerEndpoints endpoints = null!;
    private readonly List<ZindralProcess> homes = new();

    public async Task InitializeAsync()
    {
        rooms = new RoomService(new RoomServiceOptions { AppKey = appKey, Port = 0 });
        await rooms.StartAsync();
        files = new FileServerHost(new FileServerSettings { RootPath = root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0 });
        endpoints = await files.StartAsync();
        Directory.CreateDirectory(Path.Combine(root, FileServerHost.LevelsDirectoryName));
        LevelFile.Write(level(), Path.Combine(root, FileServerHost.LevelsDirectoryName, levelFileName));
    }

    public async Task DisposeAsync()
    {
        foreach (var h in homes) h.Dispose();
        await files.DisposeAsync();
        await rooms.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A home of its own (preferences, levels), reaching the level file server.</summary>
    protected ZindralProcess Home()
    {
        var home = new ZindralProcess();
        homes.Add(home);
        home.Environment["Zindral__Online__ServerUrlNew"] = endpoints.LevelsNewUrl;
        home.Environment["Zindral__Online__ServerUrl"] = endpoints.LevelsNewUrl;
        return home;
    }

    /// <summary>A runner in a home of its own, on this room service.</summary>
    protected ZindralProcess.Running StartRunner(params string[] args) =>
        Home().Start(["mp", "--headless", "--server", $"127.0.0.1:{rooms.Port}", "--key", appKey, .. args]);

    /// <summary>Waits until the runner reports the room it is in.</summary>
    protected static string RoomOf(ZindralProcess.Running runner)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !runner.HasExited)
        {
            foreach (var line in runner.OutputLines)
                if (JsonDocument.Parse(line).RootElement.GetProperty("room").GetString() is { Length: > 0 } name) return name;
            Thread.Sleep(50);
        }
        Assert.Fail("the runner never reported its room\n" + runner.Log);
        return "";
    }

    protected static JsonElement Last(ZindralProcess.Running runner) => JsonDocument.Parse(runner.OutputLines[^1]).RootElement;
}
