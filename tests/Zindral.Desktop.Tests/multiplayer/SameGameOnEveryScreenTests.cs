using System.Text.Json;
using Zindral.Game.Level;

namespace Zindral.Desktop.Tests.Multiplayer;

/// <summary>
/// Two "zindral mp --headless" runners, separate processes playing the same script in one room of
/// a real room service: once the script is over, each screen shows the other's character where it
/// is on its own, and both hold the same enemies with the same health.
/// </summary>
public sealed class SameGameOnEveryScreenTests() : RunnerRoom("2_yard.lvl", Yard)
{
    /// <summary>How far a resting character's copy may be from the character (world units).</summary>
    private const double Tolerance = 0.1;

    /// <summary>
    /// Ground, the players' start, a tough enemy beside it that stands and strikes nobody (so the
    /// match never ends and health changes only by the players' blows), and one that walks about.
    /// </summary>
    private static LevelData Yard()
    {
        var level = new LevelData { [new CellPoint(3, 2)] = new ObjectData(new ObjectIDs(0, 0, 0)) };
        for (var x = 0; x < 30; x++) level[new CellPoint(x, 1)] = new ObjectData(new ObjectIDs(1, 0, 0));
        level[new CellPoint(4, 2)] = new ObjectData(new ObjectIDs(2, 0, 0, [1f, 500f, 0f, 0f]));
        level[new CellPoint(20, 2)] = new ObjectData(new ObjectIDs(2, 0, 0, [1f, 500f, 0f, 150f]));
        return level;
    }

    /// <summary>
    /// Strike the tough enemy beside the start twice (the other player's copy, on the same cell, takes
    /// the blows too), walk left a little, jump, then rest.
    /// </summary>
    private const string Script = "10:fire1;50:fire1;90-100:left;120:jump";

    private ZindralProcess.Running Start(params string[] args) =>
        StartRunner(["--frames", "450", "--report", "10", "--input", Script, .. args]);

    private static JsonElement RemoteOf(JsonElement line) => line.GetProperty("remotes").EnumerateArray().Single();

    private static Dictionary<int, int> EnemyHealth(JsonElement line) =>
        line.GetProperty("enemies").EnumerateArray().ToDictionary(e => e.GetProperty("view").GetInt32(), e => e.GetProperty("health").GetInt32());

    [Fact]
    public void AfterTheSameScriptEachScreenShowsTheOtherPlayerWhereItIsAndTheSameEnemies()
    {
        var ann = Start("--nickname", "Ann", "--create", "Yard", "--players", "2", "--level", "2_yard.txt");
        var bob = Start("--nickname", "Bob", "--join", RoomOf(ann));
        foreach (var r in new[] { ann, bob })
            Assert.True(r.WaitForExit(TimeSpan.FromSeconds(90)) == 0, "a runner failed\n" + r.Log);
        var annLast = Last(ann);
        var bobLast = Last(bob);
        Assert.Equal("playing", annLast.GetProperty("match").GetString());
        Assert.Equal("playing", bobLast.GetProperty("match").GetString());

        foreach (var (own, other) in new[] { (annLast, bobLast), (bobLast, annLast) })
        {
            Assert.True(own.GetProperty("player").GetProperty("health").GetInt32() > 0, "a player died\n" + own);
            var self = own.GetProperty("player");
            var seen = RemoteOf(other);
            Assert.InRange(seen.GetProperty("x").GetDouble() - self.GetProperty("x").GetDouble(), -Tolerance, Tolerance);
            Assert.InRange(seen.GetProperty("y").GetDouble() - self.GetProperty("y").GetDouble(), -Tolerance, Tolerance);
            Assert.Equal(self.GetProperty("health").GetInt32(), seen.GetProperty("health").GetInt32());
            Assert.Equal(self.GetProperty("facing").GetString(), seen.GetProperty("facing").GetString());
            // The last actions the owner performed were replayed on the other screen: the jump.
            Assert.Equal(1, seen.GetProperty("actions").GetInt32());
        }

        var annEnemies = EnemyHealth(annLast);
        Assert.Equal(2, annEnemies.Count);
        Assert.Equal(annEnemies, EnemyHealth(bobLast));
        // Both players' blows landed on the tough enemy, each counted once on both screens.
        Assert.True(annEnemies.Values.Any(h => h < 500), "no blow landed\n" + ann.OutputLines[^1]);
    }
}
