using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Bench;

/// <summary>
/// The worst the game allows a single-player level to be: 200 x 50 cells, two rows of ground, and
/// every other cell holding an enemy and a coin. The loader creates the first 100 enemies only, and
/// the cells nearest the player come first in the file, so those 100 crowd round the player and all
/// fight it (it strikes back and is kept alive). Stepped headless, beside the same level with coins
/// alone and beside real time.
/// </summary>
public sealed class WorstCaseBench : IBench
{
    private const int Width = 200, Height = 50, PlayerX = Width / 2, PlayerY = 2;
    private const int Steps = 2_000;

    public string Name => "worst-case";

    public void Run(TextWriter output)
    {
        var problems = GameSceneBench.Run("zindral-bench-worst-", () =>
        {
            var catalog = BenchContent.Shipped.Get().Catalog.Default;
            LevelFile.Write(Crowd(catalog, withEnemies: false), IOHelper.GetLevelPath("coins"));
            LevelFile.Write(Crowd(catalog, withEnemies: true), IOHelper.GetLevelPath("crowd"));

            var coinsObjects = GameSceneBench.Load("coins");
            var coins = FightBench.Fight(Steps).StepMs;
            var loadMs = BenchReport.MedianMs(3, () => GameSceneBench.Load("crowd"), warmups: 0);
            FightBench.WarmUp("crowd");
            var crowdObjects = GameSceneBench.Load("crowd");
            var enemies = LiveEnemies.Count(SceneManager.ActiveScene);
            var fight = FightBench.Fight(Steps);
            output.WriteLine($"level: {Width} x {Height}, {crowdObjects} objects spawned with {enemies} enemies, {coinsObjects} with coins alone");
            BenchReport.Line(output, $"fixed step, {enemies} enemies fighting among coins", fight.StepMs, "coins alone", coins);
            BenchReport.Line(output, $"fixed step, {enemies} enemies fighting among coins", fight.StepMs, "real time", Time.FixedDeltaTime * 1000);
            var first = $"fixed step, first {FightBench.FirstRounds * FightBench.RoundSteps} steps ({fight.EnemiesAfterFirstRounds} of {enemies} enemies left)";
            BenchReport.Line(output, first, fight.FirstRoundsMs, "coins alone", coins);
            output.WriteLine($"allocated per step over the first {FightBench.FirstRounds * FightBench.RoundSteps} steps: {fight.FirstRoundsBytesPerStep} bytes");
            BenchReport.Line(output, "level read and spawned", loadMs, "real time of one step", Time.FixedDeltaTime * 1000);
            output.WriteLine($"scene objects after {Steps} steps: {fight.ObjectsLate}, after 100 steps {fight.ObjectsEarly}, ratio {(double)fight.ObjectsLate / fight.ObjectsEarly:0.000} ({fight.EnemiesLeft} enemies left, {fight.DamageTaken} damage taken)");
        });
        output.WriteLine($"warnings and errors logged: {problems}");
    }

    /// <summary>
    /// Ground on rows 0 and 1 and a wall at each end; the player at the middle of row 2; every other
    /// cell an enemy (each kind in turn) and a coin, written nearest the player first.
    /// </summary>
    private static LevelData Crowd(ObjectContainer catalog, bool withEnemies)
    {
        var ground = LevelLoadBench.Record(catalog, "Grass Block");
        var coin = LevelLoadBench.Record(catalog, "Coin");
        var player = LevelLoadBench.Record(catalog, "Knight");
        var foes = new ObjectIDs[FightBench.Foes.Length];
        for (var i = 0; i < foes.Length; i++) foes[i] = LevelLoadBench.Record(catalog, FightBench.Foes[i]);

        var cells = new List<CellPoint>(Width * Height);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) cells.Add(new CellPoint(x, y));
        cells.Sort((a, b) => Distance(a).CompareTo(Distance(b)));

        var level = new LevelData(Width * Height + 1);
        var kind = 0;
        foreach (var cell in cells)
        {
            var data = new ObjectData();
            if (cell.y < 2 || cell.x == 0 || cell.x == Width - 1) data.identifiersList.Add(ground);
            else if (cell.x == PlayerX && cell.y == PlayerY) data.identifiersList.Add(player);
            else
            {
                if (withEnemies) data.identifiersList.Add(foes[kind++ % foes.Length]);
                data.identifiersList.Add(coin);
            }
            level[cell] = data;
        }
        level[CellPoint.Background] = new ObjectData(new ObjectIDs(ObjectContainer.BackgroundCategory, 2, 0));
        return level;
    }

    private static int Distance(CellPoint c) => Math.Abs(c.x - PlayerX) + Math.Abs(c.y - PlayerY) * 2;
}
