/*
 * Checks the values a LineRenderer hands back for drawing: points, interpolated width and colour,
 * and opacity.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Particles;

public sealed class LineRendererTests : EngineTestBase
{
    [Fact]
    public void PointsWidthsAndColoursReadBackForTheRenderer()
    {
        var o = new SceneObject("Bolt");
        o.Transform.Position = new Vector2(2, 3);
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(0, 0), new Vector2(0.5f, 2), new Vector2(-0.5f, 4)]);
        line.StartWidth = 1f;
        line.EndWidth = 0f;
        line.StartColor = Color.White;
        line.EndColor = new Color(0, 0, 1);

        Assert.Equal(3, line.Positions.Length);
        Assert.Equal(new Vector2(0.5f, 2), line.Positions[1]);
        // World space is the default: the point comes back as given, although the object stands at
        // (2, 3).
        Assert.Equal(new Vector2(0.5f, 2), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // Now relative to the object: (2, 3) + (0.5, 2) = (2.5, 5).
        Assert.Equal(new Vector2(2.5f, 5), line.GetWorldPosition(1));
        Assert.Equal(0.5f, line.WidthAt(0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 1f), line.ColorAt(0.5f));

        line.Opacity = 0.25f;
        Assert.Equal(0.25f, line.StartColor.A);
        Assert.Equal(0.25f, line.EndColor.A);

        // Growing from 3 to 5 keeps the old points and fills the new ones with zero. Index 5 is
        // then just past the end.
        line.PositionCount = 5;
        Assert.Equal(Vector2.Zero, line.GetPosition(4));
        Assert.Equal(new Vector2(-0.5f, 4), line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(5, Vector2.One));
    }
}
