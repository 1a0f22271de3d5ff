/*
 * Starts a room service and a level file server inside the test process, runs headless multiplayer
 * children against them, and judges them by exit code, standard error and the JSON lines they
 * print. InitializeAsync has to finish first, because the children's arguments and environment are
 * built from the port and address it obtains. Start launches a child, RoomOf reads the room name
 * from the first so that others can join, and AssertSameEnd waits for the exits and compares the
 * last reports. DisposeAsync then removes the homes, both servers and the level folder.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zindral.Game.Level;
using Zindral.Server.FileServer;
using Zindral.Server.Rooms;

namespace Zindral.Desktop.Tests.Multiplayer;

/// <summary>
/// "zindral mp --headless" runners as separate processes, each with its own preferences and levels,
/// meeting in a real room service and downloading the room's level from the real level file server.
/// </summary>
public sealed class MultiplayerRunnerTests : IAsyncLifetime
{
    /// <summary>
    /// The level name handed to --level; InitializeAsync stores the level as 1_arena.lvl, so both
    /// names must change together.
    /// </summary>
    private const string LevelPath = "1_arena.txt";
    private readonly string appKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
    private readonly string root = Path.Combine(Path.GetTempPath(), "zindral-mp-files-" + Guid.NewGuid().ToString("N"));
    private RoomService rooms = null!;
    private FileServerHost files = null!;
    private FileServerEndpoints endpoints = null!;
    private readonly List<ZindralProcess> homes = new();

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so tests don't collide; the real numbers are
        // known from rooms.Port and endpoints after the start.
        rooms = new RoomService(new RoomServiceOptions { AppKey = appKey, Port = 0 });
        await rooms.StartAsync();
        files = new FileServerHost(new FileServerSettings { RootPath = root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0 });
        endpoints = await files.StartAsync();
        Directory.CreateDirectory(Path.Combine(root, FileServerHost.LevelsDirectoryName));
        LevelFile.Write(Arena(), Path.Combine(root, FileServerHost.LevelsDirectoryName, "1_arena.lvl"));
    }

    public async Task DisposeAsync()
    {
        foreach (var h in homes) h.Dispose();
        await files.DisposeAsync();
        await rooms.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Ground, the players' start and, beside it, one enemy that falls to a single blow and strikes nobody.</summary>
    private static LevelData Arena()
    {
        // The start at cell 3 and the enemy at cell 4 share row 2, above ground on row 1 from x 0
        // to 11, so Ann's attacks land without any walking.
        var level = new LevelData { [new CellPoint(3, 2)] = new ObjectData(new ObjectIDs(0, 0, 0)) };
        for (var x = 0; x < 12; x++) level[new CellPoint(x, 1)] = new ObjectData(new ObjectIDs(1, 0, 0));
        level[new CellPoint(4, 2)] = new ObjectData(new ObjectIDs(2, 0, 0, [1f, 1f, 0f, 0f]));
        return level;
    }

    private ZindralProcess.Running Start(params string[] args)
    {
        var home = new ZindralProcess();
        homes.Add(home);
        home.Environment["Zindral__Online__ServerUrlNew"] = endpoints.LevelsNewUrl;
        home.Environment["Zindral__Online__ServerUrl"] = endpoints.LevelsNewUrl;
        return home.Start(["mp", "--headless", "--server", $"127.0.0.1:{rooms.Port}", "--key", appKey, .. args]);
    }

    private static string Attacks()
    {
        var script = new StringBuilder();
        // Gives "5:fire1;15:fire1;" and so on up to 395, 40 presses in all, well inside the 600
        // frames these matches are given.
        for (var step = 5; step < 400; step += 10) script.Append(step).Append(":fire1;");
        return script.ToString();
    }

    /// <summary>
    /// Call it after WaitForExit has returned, when the output readers are drained and the last
    /// line is the final report; with no output the index throws.
    /// </summary>
    private static JsonElement Last(ZindralProcess.Running runner) => JsonDocument.Parse(runner.OutputLines[^1]).RootElement;

    /// <summary>Every runner's view of the scores: its own and the remote players', by nickname.</summary>
    private static SortedDictionary<string, int> Scores(JsonElement line, string self)
    {
        // A report gives the runner's own score apart from the remotes, so its nickname is passed
        // in; the result, say Ann 1 and Bob 0, then has the same keys whoever reports it.
        var scores = new SortedDictionary<string, int>(StringComparer.Ordinal) { [self] = line.GetProperty("score").GetInt32() };
        foreach (var remote in line.GetProperty("remotes").EnumerateArray())
            scores[remote.GetProperty("nickname").GetString()!] = remote.GetProperty("score").GetInt32();
        return scores;
    }

    /// <summary>Waits until the runner reports the room it is in.</summary>
    private static string RoomOf(ZindralProcess.Running runner)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !runner.HasExited)
        {
            // Rereads the lines collected so far every 50 ms and skips reports whose room is still
            // null or empty; a line that isn't JSON or lacks "room" throws.
            foreach (var line in runner.OutputLines)
                if (JsonDocument.Parse(line).RootElement.GetProperty("room").GetString() is { Length: > 0 } name) return name;
            Thread.Sleep(50);
        }
        Assert.Fail("the runner never reported its room\n" + runner.Log);
        return "";
    }

    /// <summary>Ann clears the level and wins; every runner ends with her as the winner and the same scores.</summary>
    private static void AssertSameEnd(IReadOnlyList<ZindralProcess.Running> runners, string[] names)
    {
        // runners[0] must be Ann and runners[i] must carry names[i]; names may be longer than the
        // list. A runner that outlasts 90 s yields null, which also fails the comparison with 0.
        foreach (var r in runners)
            Assert.True(r.WaitForExit(TimeSpan.FromSeconds(90)) == 0, "a runner failed\n" + r.Log);
        var lasts = runners.Select(Last).ToList();
        Assert.True("won" == lasts[0].GetProperty("match").GetString(), runners[0].OutputLines[^1] + "\n" + runners[0].Log);
        for (var i = 1; i < runners.Count; i++) Assert.Equal("lost", lasts[i].GetProperty("match").GetString());
        Assert.All(lasts, l => Assert.Equal("Ann", l.GetProperty("winner").GetString()));
        var expected = Scores(lasts[0], "Ann");
        Assert.Equal(1, expected["Ann"]);
        // One entry per runner shows that Ann saw all the others; a missing remote or a shared
        // nickname would make the count smaller.
        Assert.Equal(runners.Count, expected.Count);
        for (var i = 1; i < runners.Count; i++) Assert.Equal(expected, Scores(lasts[i], names[i]));
    }

    private static readonly string[] Names = ["Ann", "Bob", "Cid", "Dan"];

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void EveryRunnerOfTheRoomEndsTheMatchWithTheSameWinnerAndScores(int players)
    {
        var creator = Start("--nickname", "Ann", "--create", "Arena", "--players", players.ToString(), "--level", LevelPath,
            "--frames", "600", "--report", "25", "--input", Attacks());
        // The joiners need the room name, so the creator has to report it before they start. They
        // are given no input, which leaves the single point to Ann.
        var room = RoomOf(creator);
        var runners = new List<ZindralProcess.Running> { creator };
        for (var i = 1; i < players; i++)
            runners.Add(Start("--nickname", Names[i], "--join", room, "--frames", "600", "--report", "25"));
        AssertSameEnd(runners, Names);
    }

    [Fact]
    public void AQuickMatchWithNoOpenRoomCreatesOneForTwoThatTheNextQuickMatchJoins()
    {
        var first = Start("--nickname", "Ann", "--quick", "--level", LevelPath, "--frames", "600", "--report", "25", "--input", Attacks());
        // Waiting for the first runner's room before the second starts makes sure there is an open
        // room to find; started together, each could create its own.
        var room = RoomOf(first);
        var second = Start("--nickname", "Bob", "--quick", "--frames", "600", "--report", "25");
        Assert.Equal(room, RoomOf(second));
        AssertSameEnd([first, second], Names);
        Assert.Equal(2, Last(first).GetProperty("maxPlayers").GetInt32());
    }

    [Fact]
    public async Task ARoomThatGoesAwayMidMatchEndsEveryRunnerWithAReasonInsteadOfAHang()
    {
        // No input is given, so the enemy isn't struck and the match can't be won before the
        // service is taken away.
        var creator = Start("--nickname", "Ann", "--create", "Arena", "--players", "2", "--level", LevelPath, "--frames", "5000", "--report", "10");
        var room = RoomOf(creator);
        var joiner = Start("--nickname", "Bob", "--join", room, "--frames", "5000", "--report", "10");
        foreach (var r in new[] { creator, joiner })
            Assert.True(r.WaitForLine("match started", TimeSpan.FromSeconds(30)), "the match never started\n" + r.Log);

        // rooms is disposed here and again by DisposeAsync after the test, so RoomService has to
        // accept a second disposal.
        await rooms.DisposeAsync(); // the room service goes away with the room
        foreach (var r in new[] { creator, joiner })
        {
            Assert.True(r.WaitForExit(TimeSpan.FromSeconds(80)) == 2, "the runner did not give up with exit 2\n" + r.Log);
            Assert.Contains("zindral mp: the room closed under this player", r.Log);
        }
    }

    [Theory]
    [InlineData("wrong key", "app key")]
    [InlineData("dead server", "no room service answers")]
    [InlineData("missing room", "can't be joined")]
    [InlineData("malformed", "--players")]
    public void ARunThatCanNotReachItsRoomSaysWhyAndExitsTwo(string fault, string message)
    {
        var home = new ZindralProcess();
        homes.Add(home);
        string[] args = fault switch
        {
            "wrong key" => ["--server", $"127.0.0.1:{rooms.Port}", "--key", "not-the-key", "--quick", "--level", LevelPath],
            "dead server" => ["--server", $"127.0.0.1:{FreeUdpPort()}", "--key", appKey, "--quick", "--level", LevelPath],
            "missing room" => ["--server", $"127.0.0.1:{rooms.Port}", "--key", appKey, "--join", "no-such-room"],
            _ => ["--server", $"127.0.0.1:{rooms.Port}", "--create", "Arena", "--players", "9", "--level", LevelPath],
        };
        var result = home.Run(["mp", "--headless", .. args]);
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains(message, result.Error);
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 makes the system pick a free port; the socket closes on return,
        // leaving nothing listening there, as the "dead server" case needs.
        using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
