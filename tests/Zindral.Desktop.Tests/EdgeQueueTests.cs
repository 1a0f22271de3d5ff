namespace Zindral.Desktop.Tests;

public class EdgeQueueTests
{
    /// <summary>
    /// Each frame: the edges the device reported since the last frame ("v" press, "^" release), then
    /// the device's state when sampled ("D" down, "U" up) → the state the engine gets that frame.
    /// </summary>
    [Theory]
    [InlineData("v^U:down -U:up -U:up")] // a quick click: held one frame, released the next
    [InlineData("vD:down -D:down ^U:up")] // a held press follows the device
    [InlineData("vD:down ^vD:up -D:down -D:down")] // released and pressed again inside one frame
    [InlineData("v^v^v^U:down -U:up -U:down -U:up -U:up")] // a burst: every edge, one a frame
    [InlineData("vvvD:down ^^U:up")] // repeats of a held key are one press
    [InlineData("-D:down -U:up")] // with nothing queued the device's state holds
    public void EveryEdgeReachesTheEngineOneAFrame(string frames)
    {
        var queue = new EdgeQueue(1);
        foreach (var frame in frames.Split(' '))
        {
            var (events, expected) = (frame.Split(':')[0], frame.Split(':')[1] == "down");
            foreach (var e in events[..^1])
                if (e != '-') queue.Record(0, e == 'v');
            Assert.True(expected == queue.Next(0, events[^1] == 'D'), $"frame {frame} of {frames}");
        }
    }

    [Fact]
    public void ABurstLongerThanTheQueueKeepsItsFirstEdgesAndEndsInTheDevicesState()
    {
        var queue = new EdgeQueue(2);
        for (var i = 0; i < 10; i++)
        {
            queue.Record(1, true);
            queue.Record(1, false);
        }
        var seen = "";
        for (var frame = 0; frame < EdgeQueue.Depth + 2; frame++) seen += queue.Next(1, false) ? "D" : "U";
        Assert.Equal("DUDUUU", seen);
        Assert.False(queue.Next(0, false)); // the other control saw nothing
    }
}
