/*
 * Checks the script language that drives the editor. EditorScript.Parse refuses malformed lines
 * before anything runs, so those cases need no editor. Steps that parse but can't be done fail
 * while running against an EditorRig, and successful ones each give a JSON report.
 */
using Zindral.Game.Editor;

namespace Zindral.Game.Tests.Editor;

public class EditorScriptTests
{
    [Theory]
    [InlineData("jump 3", "unknown step")]
    [InlineData("press 3", "2 whole numbers")]
    [InlineData("press 3 x", "not a whole number")]
    [InlineData("drag 1 2 3", "4 whole numbers")]
    [InlineData("tool paint", "draw, erase, view")]
    [InlineData("setting 0 lots", "row index and a number")]
    [InlineData("category -1", "not a whole number")]
    [InlineData("undo now", "takes nothing")]
    [InlineData("save", "level name")]
    public void ABadLineIsRefusedWithItsNumberAndWhy(string line, string why)
    {
        var error = Assert.Throws<EditorScriptException>(() => EditorScript.Parse("# a comment\n\ncategory 1\n" + line));
        Assert.Contains("line 4", error.Message);
        Assert.Contains(why, error.Message);
    }

    [Fact]
    public void StepsThatCantBeDoneSayWhichAndWhy()
    {
        using var rig = new EditorRig(levelName: "bad");
        Assert.Contains("no palette category is open", Assert.Throws<EditorScriptException>(() => rig.Run("object 0")).Message);
        Assert.Contains("there are 8 categories", Assert.Throws<EditorScriptException>(() => rig.Run("category 8")).Message);
        // An already named level can only be saved under its own name.
        Assert.Contains("named 'bad'", Assert.Throws<EditorScriptException>(() => rig.Run("save other")).Message);
        Assert.Contains("line 2", Assert.Throws<EditorScriptException>(() => rig.Run("category 1", "object 9")).Message);
    }

    [Fact]
    public void ACellOffScreenIsBroughtIntoViewAndALongDragZoomsOut()
    {
        using var rig = new EditorRig(levelName: "far");
        rig.Run("category 1", "object 0", "press 150 40", "drag 10 20 50 20");
        Assert.NotEmpty(rig.Cell(150, 40));
        // The drag covers 41 cells, both ends included, and none may be skipped when the view
        // zooms out.
        for (var x = 10; x <= 50; x++) Assert.NotEmpty(rig.Cell(x, 20));
        Assert.Throws<EditorScriptException>(() => rig.Run("drag 0 0 199 0"));
    }

    [Fact]
    public void EachStepReportsItsNoticeAndTheCellCount()
    {
        using var rig = new EditorRig(levelName: "report");
        var reports = rig.Run("category 1", "object 0", "press 5 0", "press 5 0", "category 4", "object 1");
        // The knight makes 1, the first press 2, and the repeated press adds nothing. The
        // background occupies a cell of its own, which makes 3.
        Assert.Equal([1, 1, 2, 2, 2, 3], reports.Select(r => r.GetProperty("cells").GetInt32()));
        Assert.Equal("Background changed", reports[5].GetProperty("notice").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, reports[2].GetProperty("notice").ValueKind);
        Assert.Equal(6, reports[5].GetProperty("step").GetInt32());
    }
}
