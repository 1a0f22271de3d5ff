/*
 * Plays small levels drawn as rows of text and checks which mission their contents select, what
 * the counter and message show, and which event wins the game. Play turns the rows into a level
 * file and loads the real game scene, whose controller picks the mission and fills the counters.
 * The tests then walk or fight with held keys and watch the controller's StateName go from
 * "playing" to "won". Walks are bounded by StepUntil, which gives up after a number of steps, so
 * most results are asserted at once.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Tests.Gameplay.Scene;
using Zindral.Tools.Level.Samples;
using static Zindral.Game.Gameplay.GameController;

namespace Zindral.Game.Tests.Gameplay.Mission;

/// <summary>The mission a level's contents decide, and the counters that follow it to the end.</summary>
public class MissionTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Rows run from top to bottom, so the ground is the last string and the player stands in the
    /// one above it. The letters used here include P for the player, g for grass, k for a key, D
    /// for the door, e for an enemy, c for a coin and C for a chest.
    /// </summary>
    private void Play(params string[] rows) => rig.Play(new SampleLevel("test level", 0, rows));

    /// <summary>
    /// The cases fix an order of precedence. Keys with a door win over everything else present,
    /// keys alone win over enemies and treasures, and a door alone wins over an enemy and a coin.
    /// Enemies and treasures are tested only without each other, so their order is not covered.
    /// Keys and treasures count up from 0, as in "Keys:0/2", while enemies count down from the
    /// total, as in "Enemies:3/3"; an exit mission has no counter text.
    /// </summary>
    [Theory]
    [InlineData("k.k..D..e.c", GameMission.FindKeysAndExit, "Keys:0/2", "FIND ALL THE KEYS AND REACH THE EXIT!")]
    [InlineData("k.....e..cC", GameMission.FindKeys, "Keys:0/1", "FIND ALL THE KEYS!")]
    [InlineData(".....D..e.c", GameMission.FindExit, "", "FIND THE EXIT!")]
    [InlineData("......e.e.e", GameMission.DestroyEnemies, "Enemies:3/3", "DESTROY ALL THE ENEMIES!")]
    [InlineData("....c.d...C", GameMission.FindTreasures, "Treasures:0/3", "COLLECT ALL THE TREASURES!")]
    [InlineData("...........", GameMission.None, "", "")]
    public void TheLevelsContentsDecideTheMissionItsMessageAndItsCounter(string items, GameMission mission, string counter, string message)
    {
        Play(
            "..........................",
            ".P.........." + items + "...",
            "gggggggggggggggggggggggggg");
        Assert.Equal(mission, rig.Controller.mission);
        Assert.Equal(counter, rig.Controller.targetText!.Text);
        Assert.Equal(message, rig.Host.Scene.Find(MissionInfo.ObjectName)!.GetComponent<TextRenderer>()!.Text);
    }

    [Fact]
    public void AnEnemyThatDiedBeforeTheCountIsNotLeftButStillCountsInTheTotal()
    {
        Play(
            "..........................",
            ".P................e.e.e...",
            "gggggggggggggggggggggggggg");
        var enemies = new List<SceneObject>();
        rig.Host.Scene.FindWithTag("Enemy", enemies);
        // A death heard from another screen, before this screen's match counts.
        enemies[0].GetComponent<Character>()!.ApplyDamage(1000, 0f, true, false);
        // InitTargetCounters counts again from the scene and ChangeTargetUI then writes the text,
        // so the order matters. The dead enemy is still in the scene's total of 3 but not among
        // the 2 left.
        rig.Controller.InitTargetCounters();
        rig.Controller.ChangeTargetUI();
        Assert.Equal("Enemies:2/3", rig.Controller.targetText!.Text);
    }

    public static TheoryData<string, GameMission> Samples => new()
    {
        { "Meadow Run", GameMission.FindExit },
        { "Ladders and Water", GameMission.FindKeysAndExit },
        { "Ice and Springs", GameMission.FindExit },
        { "Castle Mix", GameMission.FindKeysAndExit },
        { "Fighting Foes", GameMission.FindExit },
        { "Traps and Keys", GameMission.FindKeysAndExit },
        { "Treasure Vault", GameMission.FindTreasures },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void EverySampleLevelHasAMissionThatTheDisplayShows(string name, GameMission mission)
    {
        rig.Play(SampleLevelDesigns.All.First(s => s.Name == name));
        Assert.Equal(mission, rig.Controller.mission);
        Assert.True(rig.Controller.targetText!.Enabled);
        Assert.NotEqual("", rig.Host.Scene.Find(MissionInfo.ObjectName)!.GetComponent<TextRenderer>()!.Text);
        // An exit mission shows no counter, so it is left out. The pattern expects a count that
        // starts at 0, which suits keys and treasures; a sample about destroying enemies would
        // start at n/n and need a pattern of its own.
        if (mission != GameMission.FindExit) Assert.Matches(@"^\w+:0/\d+$", rig.Controller.targetText.Text);
    }

    [Fact]
    public void TheDoorOpensOnlyOnceEveryKeyIsFoundAndASecondTouchChangesNothing()
    {
        Play(
            "................",
            ".P...D...k....k.",
            "gggggggggggggggg");
        var door = rig.Spawned("Exit Door")!.GetComponent<Animator>()!;
        rig.Hold(60, Key.Right); // past the door before any key
        Assert.True(rig.Player.Transform.Position.X > 6f);
        Assert.Equal("playing", rig.Controller.StateName);
        Assert.Equal("Closed", door.GetCurrentStateName(0));

        rig.Host.HoldKey(Key.Right);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.keys == 2, 200));
        rig.Host.ReleaseKey(Key.Right);
        Assert.Equal("Keys:2/2", rig.Controller.targetText!.Text);
        Assert.Equal("playing", rig.Controller.StateName); // a door mission ends at the door

        rig.Host.HoldKey(Key.Left);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.StateName == "won", 300));
        rig.Host.Step(10);
        Assert.Equal("Open", door.GetCurrentStateName(0));
        // The result is not asserted, because this walk only has to bring the player into contact
        // with the open door a second time.
        rig.Host.StepUntil(() => rig.Player.Transform.Position.X < 3f, 200); // and back over the door
        rig.Host.ReleaseKey(Key.Left);
        // Gives the game over menu time to appear, and a second win time to show up as a second
        // play of the sound.
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(1, SoundPlays(GameSound.Win));
        Assert.True(rig.Controller.gameOverMenu!.IsActive());
    }

    [Fact]
    public void AKeyMissionWithoutADoorIsWonByTheLastKey()
    {
        Play(
            "..........",
            ".P..k..k..",
            "gggggggggg");
        // Forty steps are enough to reach the key in column 4 but not the one in column 7, so the
        // state between the two keys can be checked.
        rig.Hold(40, Key.Right);
        Assert.Equal(1, rig.Controller.keys);
        Assert.Equal("playing", rig.Controller.StateName);
        rig.Host.HoldKey(Key.Right);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.StateName == "won", 100));
        Assert.Equal(2, SoundPlays(GameSound.Key));
    }

    [Fact]
    public void ABrokenChestAndATakenCoinEachCountAsOneTreasure()
    {
        Play(
            "..........",
            ".P.C...c..",
            "gggggggggg");
        Assert.Equal("Treasures:0/2", rig.Controller.targetText!.Text);
        rig.Host.HoldKey(Key.Right);
        // Stops just short of the chest in column 3, close enough for the sword to reach it.
        Assert.True(rig.Host.StepUntil(() => rig.Player.Transform.Position.X > 2.1f, 50));
        rig.Host.ReleaseKey(Key.Right);
        rig.Host.Step(10);
        rig.Hold(3, Key.J); // a quick attack reaches the chest
        Assert.True(rig.Host.StepUntil(() => rig.Controller.coins == 1, 40));
        rig.Host.Step(10);
        Assert.Equal("Open", rig.Spawned("Chest")!.GetComponent<Animator>()!.GetCurrentStateName(0));
        rig.Hold(10, Key.J); // a broken chest counts once
        Assert.Equal("Treasures:1/2", rig.Controller.targetText.Text);

        rig.Host.HoldKey(Key.Right);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.StateName == "won", 200));
        // The coins field counts the broken chest as well as the coin, which is why it ends at 2
        // with a single coin in the level.
        Assert.Equal(2, rig.Controller.coins);
    }

    private int SoundPlays(GameSound sound) => SoundController.Instance!.Source(sound)!.PlayCount;

    [Fact]
    public void AnExitOutOfViewIsMarkedAtTheScreensEdgeUntilItComesIntoView()
    {
        Play(
            "..................................",
            ".P..............................D.",
            "gggggggggggggggggggggggggggggggggg");
        rig.Host.Step(2);
        var marker = rig.Host.Scene.Find("Hud")!.Transform.FindDeep("ExitIndicator")!.SceneObject.GetComponent<Indicator>()!;
        Assert.True(marker.Active);
        var box = marker.indicatorImage!;
        // The box sits 56 units inside the right edge, since the door in column 32 lies far to the
        // right of the player.
        Assert.Equal(Camera.ScreenSize.X - 56f, box.Offset.X, 1); // on the right edge, towards the door
        rig.Host.HoldKey(Key.Right);
        Assert.True(rig.Host.StepUntil(() => !marker.Active, 400));
        Assert.True(rig.Player.Transform.Position.X > 15f);
        Assert.Equal("playing", rig.Controller.StateName);
    }
}
