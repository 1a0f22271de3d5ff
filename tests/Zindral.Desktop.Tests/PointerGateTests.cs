/*
 * Feeds PointerGate a sequence of button and pointer states and checks, step by step, whether the
 * world sees the button held. The gate remembers where a press began, so one gate serves a whole
 * row: "down-world:yes down-ui:yes" stays held, while "down-ui:no down-world:no" stays blocked
 * until a release.
 */
namespace Zindral.Desktop.Tests;

public class PointerGateTests
{
    /// <summary>Each step: button held, pointer over the UI → whether the world sees the button held.</summary>
    [Theory]
    [InlineData("down-world:yes down-ui:yes up-ui:no")]
    [InlineData("down-ui:no down-world:no up-world:no down-world:yes")]
    [InlineData("up-ui:no down-ui:no up-world:no")]
    [InlineData("down-world:yes up-world:no down-ui:no")]
    public void APressBelongsToWhereItBegan(string steps)
    {
        var gate = new PointerGate();
        foreach (var step in steps.Split(' '))
        {
            var (state, expected) = (step.Split(':')[0], step.Split(':')[1] == "yes");
            var down = state.StartsWith("down", StringComparison.Ordinal);
            var overUi = state.EndsWith("ui", StringComparison.Ordinal);
            Assert.True(expected == gate.Update(down, overUi), $"step {step} of {steps}");
        }
    }
}
