using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

/// <summary>New contacts when many still colliders appear at once, as a level load makes them.</summary>
public sealed class BroadPhaseTests : PhysicsTestBase
{
    [Theory]
    [InlineData(10)]  // few new still shapes: each looks for its moving neighbours
    [InlineData(400)] // many: the moving bodies look for the new still shapes instead
    public void TilesAppearingTogetherMeetTheBodyAlreadyResting(int farTiles)
    {
        Row(-5, 5, 0);
        var body = Body(new Vector2(0, 1f), new Vector2(1f, 0.8f));
        var log = body.SceneObject.AddComponent<ContactLog>();
        Settle();
        Assert.Equal(1, log.CollisionEnters);

        // One tile against the body's side (in a tile group of its own), the rest far away, all outlined in the same step.
        var tile = Block(1, 1, layer: 1);
        for (var i = 0; i < farTiles; i++) Block(20 + 2 * (i % 40), 5 + 2 * (i / 40), layer: 1);
        EngineLoop.Step(1);

        Assert.Contains(tile, log.Entered);
    }
}
