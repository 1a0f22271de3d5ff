/*
 * Covers the play command from its arguments to the end of a run. PlayCommand.Prepare checks a
 * file and picks the name it will have, and Install copies it in; most tests look at the levels
 * directory afterwards, since a level that can't be played must leave nothing there. Headless runs
 * write a JSON report every few steps, which the tests parse and index, while the window case
 * steps the rig's own host. Preferences and scenes are static, so Dispose resets them.
 */
using System.Text.Json;
using Zindral.Desktop.Play;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Tests.Gameplay.Scene;

namespace Zindral.Desktop.Tests.Play;

public class PlayCommandTests : IDisposable
{
    private readonly GameSceneRig rig = new();
    private readonly Game.Tests.Level.TempDirectory outside = new();

    public void Dispose()
    {
        rig.Dispose();
        outside.Dispose();
        GameScenes.Reset();
    }

    private static string Sample(string name) => Path.Combine(AssetPaths.Root, "levels", name + ".lvl");

    /// <summary>
    /// Copies a sample under a new name outside the levels directory. File.Copy doesn't overwrite,
    /// so a name can be used once per test.
    /// </summary>
    private string OutsideCopy(string sample, string name)
    {
        var path = outside.File(name + ".lvl");
        File.Copy(Sample(sample), path);
        return path;
    }

    [Fact]
    public void PreparingAFileOutsideTheLevelsDirectoryCopiesItInAndPlaysItLocally()
    {
        // Starts from Online, so that finding Local at the end proves the command changed the
        // mode.
        GamePrefs.SetMode(GamePrefs.GameMode.Online);
        var level = PlayCommand.Prepare(OutsideCopy("Meadow Run", "my course"));

        Assert.Equal("my course", level.Name);
        // Copied only once the level has loaded.
        Assert.False(File.Exists(IOHelper.GetLevelPath("my course")));
        level.Install();
        Assert.Equal(File.ReadAllBytes(Sample("Meadow Run")), File.ReadAllBytes(IOHelper.GetLevelPath("my course")));
        Assert.Equal(GamePrefs.GameMode.Local, GamePrefs.GetMode());
        Assert.Equal(new LevelParams("my course"), GamePrefs.GetLevelParams());
    }

    [Fact]
    public void ADifferentLevelOfTheSameNameIsKeptAndTheCopyTakesTheNextFreeName()
    {
        // Takes "course", "course (2)" and, through the old format's extension, "course (3)", so
        // the first free name is "course (4)". None of the three has the sample's contents, so
        // none can pass for an earlier copy of it.
        File.Copy(Sample("Castle Mix"), IOHelper.GetLevelPath("course"));
        File.Copy(Sample("Castle Mix"), IOHelper.GetLevelPath("course (2)"));
        File.WriteAllText(IOHelper.GetPath("course (3)", OldLevelFile.Extension), "an old-format level holds this name");
        var original = File.ReadAllBytes(IOHelper.GetLevelPath("course"));

        var level = PlayCommand.Prepare(OutsideCopy("Meadow Run", "course"));
        level.Install();

        Assert.Equal("course (4)", level.Name);
        Assert.Equal(original, File.ReadAllBytes(IOHelper.GetLevelPath("course")));
        Assert.Equal(File.ReadAllBytes(Sample("Meadow Run")), File.ReadAllBytes(IOHelper.GetLevelPath("course (4)")));
        // The same file again is the level already copied, not a fifth one.
        var again = PlayCommand.Prepare(outside.File("course.lvl"));
        again.Install();
        Assert.Equal("course (4)", again.Name);
        Assert.False(File.Exists(IOHelper.GetLevelPath("course (5)")));
    }

    [Fact]
    public void ALevelOfTheLevelsDirectoryIsPlayedInPlaceByPathOrByName()
    {
        File.Copy(Sample("Ice and Springs"), IOHelper.GetLevelPath("slopes"));
        Assert.Equal("slopes", PlayCommand.Prepare(IOHelper.GetLevelPath("slopes")).Name);
        Assert.Equal("slopes", PlayCommand.Prepare("slopes").Name);
        // Still one file: neither the path nor the bare name led to a copy.
        Assert.Single(Directory.GetFiles(rig.LevelsDirectory, "*.lvl"));
    }

    /// <summary>
    /// Null contents mean the file is never created, which gives the missing-file case.
    /// </summary>
    [Theory]
    [InlineData("missing.lvl", null, "no level file")]
    [InlineData("notes.txt", "text", "is not a level file")]
    [InlineData("broken.lvl", "not gzip", "can't be read as a level")]
    public void AFileThatIsNotAPlayableLevelIsRefusedAndNothingIsCopied(string file, string? contents, string message)
    {
        var path = outside.File(file);
        if (contents != null) File.WriteAllText(path, contents);
        var e = Assert.Throws<PlayCommandException>(() => PlayCommand.Prepare(path));
        Assert.Contains(message, e.Message);
        // The message has to fit on one line of the terminal.
        Assert.DoesNotContain('\n', e.Message);
        Assert.Empty(Directory.GetFiles(rig.LevelsDirectory));
        Assert.Null(GamePrefs.GetLevelParams());
    }

    [Fact]
    public void AHeadlessRunReportsThePlayerRunningRightAndJumping()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // 100 steps with a report every 5 make 20 lines, for steps 0, 5 and so on up to 95. Right
        // is held for steps 0 to 59 and jump is pressed at step 20.
        var code = PlayCommand.RunHeadless(TestHost.Settings, OutsideCopy("Meadow Run", "run"), 100, InputScript.Parse("0-59:right;20:jump"), 5, output, errors);

        Assert.Equal("", errors.ToString());
        Assert.Equal(PlayCommand.ExitOk, code);
        Assert.True(File.Exists(IOHelper.GetLevelPath("run")));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(20, lines.Length);
        var reports = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 5), reports.Select(r => r.GetProperty("step").GetInt32()));
        // Compares names and order, so adding, removing or moving a field of the report fails
        // here.
        foreach (var r in reports)
            Assert.Equal(["step", "x", "y", "vx", "vy", "isGrounded", "isOnLadder", "isInWater", "jumpCount", "health", "enemies", "facing",
                "state", "mission", "coins", "keys"], r.EnumerateObject().Select(p => p.Name));
        Assert.All(reports, r => Assert.Equal("playing", r.GetProperty("state").GetString()));
        Assert.Equal("FindExit", reports[0].GetProperty("mission").GetString());

        // These helpers take the index of a report, not a step: index i is step 5 * i, so X(12) is
        // the position at step 60.
        float X(int i) => reports[i].GetProperty("x").GetSingle();
        float Y(int i) => reports[i].GetProperty("y").GetSingle();
        bool Grounded(int i) => reports[i].GetProperty("isGrounded").GetBoolean();
        Assert.Equal(2f, X(0), 2);
        Assert.True(Grounded(2));
        // Running at 5 units a second, one second of holding right covers about five cells.
        Assert.InRange(X(12) - X(0), 4.5f, 5.5f);
        Assert.Equal(5f, reports[8].GetProperty("vx").GetSingle(), 1);
        // The jump of step 20 lifts the player off the ground; it lands again and stops once right is let go.
        Assert.Contains(Enumerable.Range(5, 3), i => !Grounded(i) && Y(i) > Y(0) + 0.5f);
        Assert.True(Grounded(19));
        // Steps 90 and 95 agree to two decimals, so the player is standing still well after right
        // was released at step 60.
        Assert.Equal(X(18), X(19), 2);
        Assert.All(reports, r => Assert.Equal("Right", r.GetProperty("facing").GetString()));
    }

    /// <summary>
    /// Each row holds the map's middle line, the number of continue offers, the expected state and
    /// the expected coins.
    /// </summary>
    public static TheoryData<string, int, string, int> EndingRuns => new()
    {
        // A player, a floor and an exit door: running right wins, with both coins on the way.
        { ".P..c.c.D...", 1, "won", 2 },
        // A pit without continue offers: running into it loses at once.
        { ".P..........", 0, "lost", 0 },
    };

    [Theory]
    [MemberData(nameof(EndingRuns))]
    public void UntilEndStopsAtTheFirstStepThatIsWonOrLostAndReportsIt(string row, int continueOffers, string end, int coins)
    {
        Prefs.SetInt(PrefsKeys.RewardedAds, continueOffers);
        var file = outside.File("ending.lvl");
        // The losing floor has a hole four cells wide, from column 4 to 7, in the path of a player
        // who starts at column 1.
        var floor = end == "won" ? "gggggggggggg" : "gggg....gggg";
        // The map's lines run from top to bottom: air, the row with the player, then the floor.
        // All are 12 characters long.
        LevelFile.Write(Zindral.Tools.Level.Samples.SampleMap.ToLevel(
            new Zindral.Tools.Level.Samples.SampleLevel("ending", 0, ["............", row, floor]), GameSceneRig.Catalog), file);
        var output = new StringWriter();
        var errors = new StringWriter();

        // Right is held for all 2000 steps, so only untilEnd can end the run early.
        var code = PlayCommand.RunHeadless(TestHost.Settings, file, 2000, InputScript.Parse("0-1999:right"), 50, output, errors, untilEnd: true);

        Assert.Equal("", errors.ToString());
        Assert.Equal(PlayCommand.ExitOk, code);
        var reports = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var last = reports[^1];
        Assert.Equal(end, last.GetProperty("state").GetString());
        Assert.Equal(coins, last.GetProperty("coins").GetInt32());
        // Far below the limit of 2000, which proves the early stop. The last report is for the
        // ending step itself, whether or not it is a multiple of 50.
        Assert.InRange(last.GetProperty("step").GetInt32(), 30, 300);
        // No earlier report may show the end, or the run went on past it.
        Assert.All(reports.SkipLast(1), r => Assert.Equal("playing", r.GetProperty("state").GetString()));
    }

    [Fact]
    public void AHeadlessRunOfALevelThatCannotBePlayedEndsWithOneErrorLine()
    {
        var broken = outside.File("broken.lvl");
        File.WriteAllText(broken, "nope");
        var errors = new StringWriter();
        var output = new StringWriter();
        Assert.Equal(PlayCommand.ExitBadLevel, PlayCommand.RunHeadless(TestHost.Settings, broken, 10, InputScript.Empty, 1, output, errors));
        Assert.Equal("", output.ToString());
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        // A level made with a larger catalog reads, then fails to spawn.
        var level = GameSceneRig.Floor(0, 3);
        // Categories count from 0, so an index equal to Count is the first one the catalog doesn't
        // have.
        level.Add(new CellPoint(1, 4), new ObjectData(new ObjectIDs(GameSceneRig.Catalog.objectCategories.Count, 0, 0)));
        var newer = outside.File("newer.lvl");
        LevelFile.Write(level, newer);
        // The errors start afresh for the second run, while output is kept, as it must stay empty
        // through both.
        errors = new StringWriter();
        Assert.Equal(PlayCommand.ExitBadLevel, PlayCommand.RunHeadless(TestHost.Settings, newer, 10, InputScript.Empty, 1, output, errors));
        Assert.Contains("could not be loaded", errors.ToString());
        Assert.Equal("", output.ToString());
        Assert.Empty(Directory.GetFiles(rig.LevelsDirectory, "*.lvl"));
    }

    public static TheoryData<string, string> UnplayableLevels => new()
    {
        { "newer", PlayLevel.NotLoadedKey },
        { "no player", PlayLevel.NoPlayerKey },
    };

    [Theory]
    [MemberData(nameof(UnplayableLevels))]
    public void InTheWindowALevelThatCannotBePlayedSaysWhyThenGoesBackAndIsNotCopied(string kind, string key)
    {
        // "newer" has a floor and an object of an unknown category; "no player" is only four
        // blocks of ground, so it loads but has nobody to play.
        var level = kind == "newer" ? GameSceneRig.Floor(0, 3) : new LevelData();
        if (kind == "newer") level.Add(new CellPoint(1, 4), new ObjectData(new ObjectIDs(GameSceneRig.Catalog.objectCategories.Count, 0, 0)));
        else for (var x = 0; x <= 3; x++) level.Add(new CellPoint(x, 0), new ObjectData(GameSceneRig.Ids("Grass Block")));
        var file = outside.File(kind + ".lvl");
        LevelFile.Write(level, file);
        // Has to come before LoadScene, so that the game scene finds the prepared level when it
        // starts.
        PlayCommand.UseInGameScene(TestHost.Settings, PlayCommand.Prepare(file));

        rig.Host.LoadScene(GameScenes.GameScene);
        rig.Host.Step(2);

        var watch = rig.Host.Scene.FindComponent<PlayLevelWatch>();
        Assert.Equal(key, watch?.Notice?.Key);
        Assert.Equal(GameScenes.GameScene, rig.Host.Scene.Name);
        // Half a second more than the notice lasts, after which the host must be back in its
        // default scene.
        rig.Host.StepSeconds(PlayLevelWatch.NoticeSeconds + 0.5f);
        Assert.Equal(EngineTestHost.DefaultSceneName, rig.Host.Scene.Name);
        Assert.Empty(Directory.GetFiles(rig.LevelsDirectory, "*.lvl"));
    }

    [Theory]
    [InlineData("a.lvl", true, "")]
    [InlineData("a.lvl --headless --frames 50 --input 0-9:right --report 5", true, "")]
    [InlineData("--headless a.lvl", true, "")]
    [InlineData("", false, "no level file")]
    [InlineData("a.lvl b.lvl", false, "one level file")]
    [InlineData("a.lvl --frames 50", false, "--headless")]
    [InlineData("a.lvl --headless --frames 0", false, "at least 1")]
    [InlineData("a.lvl --headless --report", false, "needs a value")]
    [InlineData("a.lvl --headless --input 0-9:sideways", false, "unknown key")]
    [InlineData("a.lvl --fast", false, "unknown option")]
    [InlineData("a.lvl --frames=x --headless", false, "not \"x\"")]
    [InlineData("@a.lvl", true, "")]
    public void PlayArgumentsParse(string line, bool ok, string error)
    {
        // Dropping empty entries turns the empty line into no arguments at all, not one empty
        // argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(ok, PlayArguments.TryParse(args, out var parsed, out var message));
        Assert.Contains(error, message);
        // Only one valid line contains --frames, and these are its values: 50 frames, a report
        // every 5 steps, headless.
        if (ok && line.Contains("--frames")) Assert.Equal((50, 5, true), (parsed.Frames, parsed.ReportEvery, parsed.Headless));
    }

    [Fact]
    public void AHeadlessFightReportsThePlayersHealthAndTheEnemiesLeft()
    {
        var script = "0-399:right";
        // Adds a blow every 20 steps from 100 to 380, 15 in all, while right stays held.
        for (var step = 100; step < 400; step += 20) script += $";{step}:fire1";
        var output = new StringWriter();
        // With 400 steps and a report every 399, the reports fall on steps 0 and 399, the state
        // before and after the fight.
        var code = PlayCommand.RunHeadless(TestHost.Settings, OutsideCopy("Fighting Foes", "fight"), 400, InputScript.Parse(script), 399, output, new StringWriter());

        Assert.Equal(PlayCommand.ExitOk, code);
        var reports = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal((100, 5), (reports[0].GetProperty("health").GetInt32(), reports[0].GetProperty("enemies").GetInt32()));
        // The swordsman met on the way hurts the knight and falls to its blade.
        Assert.InRange(reports[^1].GetProperty("health").GetInt32(), 1, 99);
        Assert.Equal(4, reports[^1].GetProperty("enemies").GetInt32());
    }
}
