namespace Zindral.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>Deadline and clock in ticks, frames of 100 ticks.</summary>
    [Theory]
    [InlineData(100, 100, 200)] // on time: the next frame follows the last
    [InlineData(100, 40, 200)] // early (the pacer slept): still one frame on
    [InlineData(100, 150, 200)] // a little late: the rhythm holds
    [InlineData(100, 450, 550)] // far behind: no burst of frames to catch up
    public void TheNextFrameIsOneFrameOnWithoutCatchingUp(long deadline, long now, long expected) =>
        Assert.Equal(expected, FramePacer.NextDeadline(deadline, now, 100));
}
