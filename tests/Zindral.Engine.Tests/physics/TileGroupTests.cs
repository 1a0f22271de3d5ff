/*
 * Checks that a TileGroup finds the tiles a shape overlaps, and that the search ends even for huge
 * coordinates or shapes. GroupOf fills a group directly, with no engine steps.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

public sealed class TileGroupTests : PhysicsTestBase
{
    private static TileGroup GroupOf(params (int X, int Y)[] cells)
    {
        var group = new TileGroup(0, 0f, 0f);
        foreach (var (x, y) in cells) group.TryAdd((x, y), Block(x, y, merge: false));
        return group;
    }

    // Bounds at the edge of the int range once made the cell loop run forever.
    [Theory]
    [InlineData(2147483646f, 0f, 0)]
    [InlineData(0f, 2147483646f, 0)]
    [InlineData(-2147483646f, -2147483646f, 0)]
    [InlineData(1f, 0f, 3)]
    public void AShapeAnywhereFindsTheTilesItOverlapsAndEnds(float x, float y, int expected)
    {
        var group = GroupOf((0, 0), (1, 0), (2, 0), (5, 5));
        var found = new List<Collider2D>();
        // At (1, 0) the box reaches past tile 1 into both neighbours, giving 3.
        group.CollectOverlapping(ShapeGeometry.Box(new Vector2(x, y), new Vector2(1.2f, 0.6f), 0f), found);
        Assert.Equal(expected, found.Count);
    }

    [Fact]
    public void AShapeFarLargerThanTheGroupVisitsItsTilesOnly()
    {
        var group = GroupOf((0, 0), (1, 0), (-3, 4), (5, 5));
        var found = new List<Collider2D>();
        // The upper edge at 4.4 cuts tile (-3, 4) but stays below tile (5, 5), which starts at
        // 4.5.
        group.CollectOverlapping(ShapeGeometry.AxisAlignedBox(new Vector2(-1e9f, -1e9f), new Vector2(1e9f, 4.4f)), found);
        Assert.Equal(3, found.Count);
    }
}
