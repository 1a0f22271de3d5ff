/*
 * Checks that InputScript.Parse reads "steps:keys" parts separated by semicolons, that Apply puts
 * the keys held at a given step into an InputSnapshot, and that malformed text raises a
 * FormatException.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay;

public class InputScriptTests
{
    [Theory]
    [InlineData(0, new[] { Key.Right })]
    [InlineData(10, new[] { Key.Right, Key.Space })]
    [InlineData(49, new[] { Key.Right })]
    [InlineData(50, new Key[0])]
    [InlineData(80, new[] { Key.Left, Key.Up })]
    [InlineData(81, new Key[0])]
    public void RangesAreInclusive(int step, Key[] held)
    {
        var script = InputScript.Parse("0-49:right;10:jump;60-80:left,up");
        var snapshot = new InputSnapshot();
        script.Apply(step, snapshot);
        // Both sides are sorted because the order of the held keys does not matter.
        Assert.Equal(held.OrderBy(k => k), snapshot.Keys.OrderBy(k => k));
    }

    [Theory]
    [InlineData("5")]
    [InlineData("5:fly")]
    [InlineData("9-3:left")]
    [InlineData("-1:left")]
    [InlineData("a:left")]
    [InlineData("3:")]
    public void MalformedScriptsAreRejectedWithTheirPart(string text)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        // No row contains a semicolon, so the first part is the whole text.
        Assert.Contains(text.Split(';')[0], e.Message);
    }
}
