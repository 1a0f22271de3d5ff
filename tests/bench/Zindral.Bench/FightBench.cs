using System.Diagnostics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Bench;

/// <summary>
/// A full 200 x 50 level of the shipped catalog with 100 enemies of every kind fighting the player
/// (who strikes back and is kept alive), simulated headless: steps per second beside the same level
/// without enemies, and the scene's live objects after 10 000 steps against after 100, so that shots,
/// bursts and effects that outlive their purpose show as growth.
/// </summary>
public sealed class FightBench : IBench
{
    private const int Width = 200, Height = 50, Enemies = 100;
    private const int EarlyStep = 100, LateStep = 10_000, BaselineSteps = 1_000;
    internal const int RoundSteps = 100;
    internal static readonly string[] Foes =
        ["Skeleton", "Orc", "Zombie", "Skeleton Archer", "Dark Mage", "Pirate", "Goblin", "Bomber", "Yeti"];

    public string Name => "fight";

    public void Run(TextWriter output)
    {
        var problems = GameSceneBench.Run("zindral-bench-fight-", () =>
        {
            var catalog = BenchContent.Shipped.Get().Catalog.Default;
            LevelFile.Write(Arena(catalog, withEnemies: false), IOHelper.GetLevelPath("peaceful"));
            LevelFile.Write(Arena(catalog, withEnemies: true), IOHelper.GetLevelPath("fight"));

            GameSceneBench.Load("peaceful");
            var peaceful = Fight(BaselineSteps).StepMs;
            WarmUp("fight");
            GameSceneBench.Load("fight");
            var fight = Fight(LateStep);
            BenchReport.Line(output, $"fixed step, full level, {Enemies} enemies fighting", fight.StepMs, "no enemies", peaceful);
            BenchReport.Line(output, $"fixed step, full level, {Enemies} enemies fighting", fight.StepMs, "real time", Time.FixedDeltaTime * 1000);
            BenchReport.Line(output, $"fixed step, first {FirstRounds * RoundSteps} steps ({fight.EnemiesAfterFirstRounds} enemies left)", fight.FirstRoundsMs, "real time", Time.FixedDeltaTime * 1000);
            output.WriteLine($"scene objects after {LateStep} steps: {fight.ObjectsLate}, after {EarlyStep} steps {fight.ObjectsEarly}, ratio {(double)fight.ObjectsLate / fight.ObjectsEarly:0.000} ({fight.EnemiesLeft} enemies left)");
            output.WriteLine($"allocated per step over the first {FirstRounds * RoundSteps} steps: {fight.FirstRoundsBytesPerStep} bytes");
            output.WriteLine($"damage the player took: {fight.DamageTaken} (healed as it went)");
        });
        output.WriteLine($"warnings and errors logged: {problems}");
    }

    private const int WarmUpSteps = 500;

    /// <summary>
    /// Plays a level's fight once unmeasured: the enemies' code is then compiled at its full tier, so that
    /// the first rounds of the measured fight show the game, not the compiler.
    /// </summary>
    internal static void WarmUp(string level)
    {
        GameSceneBench.Load(level);
        Fight(WarmUpSteps);
    }

    /// <summary>Rounds at the start of a fight, while (almost) every enemy still stands.</summary>
    internal const int FirstRounds = 5;

    /// <summary>What a fight measured: milliseconds per step (medians of rounds), the scene's objects and the enemies.</summary>
    internal readonly record struct FightFigures(double StepMs, double FirstRoundsMs, int EnemiesAfterFirstRounds,
        long FirstRoundsBytesPerStep, int ObjectsEarly, int ObjectsLate, int EnemiesLeft, long DamageTaken);

    /// <summary>
    /// Milliseconds per step (the median of rounds of <see cref="RoundSteps"/>) over <paramref name="steps"/>
    /// steps of the player swinging its sword, kept alive; and the same over the first rounds alone.
    /// </summary>
    internal static FightFigures Fight(int steps)
    {
        var player = GameController.Instance?.player?.GetComponent<Character>() ?? throw new InvalidOperationException("no player");
        player.MaxHealth = 1_000_000;
        var taken = 0L;
        player.onApplyDamage += d => taken += d;
        var input = EngineLoop.NextInput;
        var objectsEarly = 0;
        var enemiesAfterFirstRounds = 0;
        var firstRoundsBytes = 0L;
        var allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        var rounds = new double[steps / RoundSteps];
        var watch = Stopwatch.StartNew();
        for (var step = 1; step <= steps; step++)
        {
            input.Keys.Clear();
            if (step % 25 == 0) input.Keys.Add(step % 50 == 0 ? Key.J : Key.K);
            EngineLoop.Tick(Time.FixedDeltaTime);
            if (player.CurrentHealth < player.MaxHealth / 2) player.Heal(player.MaxHealth, true);
            if (step == EarlyStep) objectsEarly = CountObjects();
            if (step % RoundSteps == 0)
            {
                rounds[step / RoundSteps - 1] = watch.Elapsed.TotalMilliseconds / RoundSteps;
                if (step == FirstRounds * RoundSteps)
                {
                    firstRoundsBytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / step;
                    enemiesAfterFirstRounds = LiveEnemies.Count(SceneManager.ActiveScene);
                }
                watch.Restart();
            }
        }
        input.Keys.Clear();
        if (player.IsDead) throw new InvalidOperationException("the player died");
        var first = rounds[..Math.Min(FirstRounds, rounds.Length)];
        return new FightFigures(BenchReport.Median(rounds), BenchReport.Median(first), enemiesAfterFirstRounds, firstRoundsBytes,
            objectsEarly, CountObjects(), LiveEnemies.Count(SceneManager.ActiveScene), taken);
    }

    internal static int CountObjects()
    {
        var n = 0;
        foreach (var root in SceneManager.ActiveScene!.RootObjects) n += Count(root.Transform);
        return n;
    }

    private static int Count(Transform t)
    {
        if (t.SceneObject.IsDestroyed) return 0;
        var n = 1;
        foreach (var child in t.Children) n += Count(child);
        return n;
    }

    /// <summary>
    /// Two rows of ground; the player near the left end of an open run on row 2 where the enemies stand,
    /// one every other cell, every kind in turn; every cell above taken by blocks, coins and ladders.
    /// </summary>
    private static LevelData Arena(ObjectContainer catalog, bool withEnemies)
    {
        var random = new Random(7);
        var mix = new[] { "Stone Block", "Brick Wall", "Coin", "Diamond", "Ladder", "Wooden Bridge", "Stone Block" };
        var level = new LevelData(Width * Height + 1);
        var placed = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                string? name;
                if (y < 2 || x == 0) name = "Grass Block"; // a wall at the left end: the crowd can't push the player out
                else if (y == 2) name = x == 2 ? "Knight" : withEnemies && x >= 5 && x % 2 == 1 && placed < Enemies ? Foes[placed++ % Foes.Length] : null;
                else if (y is 3 or 4) name = null; // head room for the fight
                else name = mix[random.Next(mix.Length)];
                if (name != null) level[new CellPoint(x, y)] = new ObjectData(LevelLoadBench.Record(catalog, name));
            }
        level[CellPoint.Background] = new ObjectData(new ObjectIDs(ObjectContainer.BackgroundCategory, 2, 0));
        return level;
    }

}
