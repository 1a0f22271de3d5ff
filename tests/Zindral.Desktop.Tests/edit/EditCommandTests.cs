/*
 * Runs EditCommand.Run inside the test process with string writers for its two streams, then
 * checks the exit code, the JSON lines and the level file left behind. Scripts are written to a
 * temporary directory, while levels, preferences and registered scenes are reached through static
 * classes, so Dispose clears up after each test. The last test skips the command and loads the
 * editor through SceneManager, to prove that the scene's name comes from the settings.
 */
using System.Text.Json;
using Zindral.Desktop.Edit;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Editor;
using Zindral.Game.Level;
using Zindral.Game.Tests.Gameplay.Scene;

namespace Zindral.Desktop.Tests.Edit;

public class EditCommandTests : IDisposable
{
    private readonly GameSceneRig rig = new();
    private readonly Game.Tests.Level.TempDirectory scripts = new();

    public void Dispose()
    {
        rig.Dispose();
        scripts.Dispose();
        GameScenes.Reset();
    }

    private (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The callback throws, so a run that asks for a window can't pass unnoticed.
        var code = EditCommand.Run(TestHost.Settings, args, output, errors, _ => throw new InvalidOperationException("no window in this test"));
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The file name is fixed: a second call in the same test overwrites the first script.
    /// </summary>
    private string Script(string text)
    {
        var path = scripts.File("steps.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void AHeadlessScriptDrawsSavesAndReportsEachStep()
    {
        var script = Script("category 1\nobject 0\ndrag 0 0 9 0\ncategory 3\ntheme 2\nobject 0\npress 8 1\nsave course\n");
        var (code, output, errors) = Run("course", "--headless", "--script", script);

        Assert.True(code == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // One JSON line for each of the script's eight steps, the final save included.
        Assert.Equal(8, lines.Count);
        Assert.Equal(12, lines[^1].GetProperty("cells").GetInt32());
        Assert.Equal("Saved", lines[^1].GetProperty("notice").GetString());
        // Reads the file back, so a cell count that was reported but not written fails here.
        Assert.Equal(12, LevelFile.Read(IOHelper.GetLevelPath("course")).Count);
        Assert.Equal(new LevelParams("course"), GamePrefs.GetLevelParams());
    }

    /// <summary>
    /// The first script fails only on its second line, after a valid step; the second fails at
    /// once. Neither may leave a level file.
    /// </summary>
    [Theory]
    [InlineData("category 1\nfly away\n", "line 2")]
    [InlineData("object 0\n", "no palette category is open")]
    public void ABadScriptExitsWithTwoAndSaysWhy(string text, string why)
    {
        var (code, _, errors) = Run("course", "--headless", "--script", Script(text));
        Assert.Equal(2, code);
        Assert.Contains(why, errors);
        Assert.False(File.Exists(IOHelper.GetLevelPath("course")));
    }

    /// <summary>
    /// The catalog has 8 categories, numbered from 0, so --palette 8 is the first value out of
    /// range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "../escape", "--headless", "--script", "x" }, "not a level name")]
    [InlineData(new[] { "a.b" }, "not a level name")]
    [InlineData(new string[0], "no level name")]
    [InlineData(new[] { "course", "--headless" }, "needs --script")]
    [InlineData(new[] { "course", "--screenshot", "a.png" }, "needs --frames")]
    [InlineData(new[] { "course", "--headless", "--script", "/no/such/file" }, "can't be read")]
    [InlineData(new[] { "course", "--screenshot", "a.png", "--frames", "3", "--palette", "8" }, "the catalog has 8 categories")]
    public void BadArgumentsExitWithTwo(string[] args, string why)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(why, errors);
    }

    [Fact]
    public void TheEditorSceneIsRegisteredUnderTheNameTheSettingsGive()
    {
        try
        {
            EngineLoop.Reset();
            GameScenes.Reset();
            // The with expression changes a copy, so the settings the other tests share keep their
            // own scene name.
            SceneSetup.RegisterScenes(TestHost.Settings with { App = new AppSettings { LevelEditorSceneName = "Workshop" } });
            GamePrefs.SetLevelParams(new LevelParams("from the menu").toJSON());
            SceneManager.LoadScene("Workshop");
            EngineLoop.Tick(0.02f);
            EngineLoop.Tick(0.02f);

            Assert.Equal("Workshop", SceneManager.ActiveScene?.Name);
            Assert.Equal("from the menu", LevelEditor.Instance?.levelParameters.levelName);
        }
        finally
        {
            GameScenes.Reset(); // the editor scene's name back to the default
        }
    }
}
