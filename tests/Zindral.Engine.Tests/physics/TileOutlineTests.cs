/*
 * Checks the loops traced around sets of unit cells, as pure geometry with no engine running.
 * Outline runs the trace and SignedArea condenses a loop to one number: its size shows what is
 * enclosed, its sign the direction.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

public sealed class TileOutlineTests
{
    private static List<List<Vector2>> Outline(params (int X, int Y)[] cells)
    {
        var set = new HashSet<(int X, int Y)>(cells);
        var loops = new List<List<Vector2>>();
        TileOutline.Trace(set, (x, y) => set.Contains((x, y)), loops);
        return loops;
    }

    /// <summary>
    /// Sums the cross products of neighbouring corners and halves them; the modulo closes the loop.
    /// Counter-clockwise is positive, so a hole of one cell gives -1.
    /// </summary>
    private static float SignedArea(List<Vector2> loop)
    {
        var a = 0f;
        for (var i = 0; i < loop.Count; i++) a += ShapeGeometry.Cross(loop[i], loop[(i + 1) % loop.Count]);
        return a / 2f;
    }

    [Fact]
    public void StraightRunIsOneRectangle()
    {
        var loops = Outline((0, 0), (1, 0), (2, 0), (3, 0));
        var loop = Assert.Single(loops);
        // Points where tiles meet along a straight edge are left out.
        Assert.Equal(4, loop.Count);
        Assert.Equal(4f, SignedArea(loop), 4); // counter-clockwise around the solid
        Assert.Contains(new Vector2(-0.5f, -0.5f), loop);
        Assert.Contains(new Vector2(3.5f, 0.5f), loop);
    }

    [Fact]
    public void LShapeHasSixCorners()
    {
        var loop = Assert.Single(Outline((0, 0), (1, 0), (2, 0), (0, 1), (0, 2)));
        Assert.Equal(6, loop.Count);
        Assert.Equal(5f, SignedArea(loop), 4);
    }

    [Fact]
    public void RingHasAnOuterLoopAndAClockwiseHole()
    {
        var cells = new List<(int X, int Y)>();
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
                if (x != 1 || y != 1) cells.Add((x, y));
        var loops = Outline(cells.ToArray());
        Assert.Equal(2, loops.Count);
        // Sorted, so the order of loops does not matter. The outer loop encloses 9 cells, hole
        // included.
        Assert.Equal(new[] { -1f, 9f }, loops.Select(SignedArea).OrderBy(a => a).Select(a => MathF.Round(a, 3)));
    }

    [Fact]
    public void HoleTouchingTheOutsideAtACornerIsItsOwnLoop()
    {
        // (1,0) is walled in on four sides, but (0,0) and (1,1) meet only at a corner, where the
        // hole and the outside touch: two simple loops, not one figure eight.
        var loops = Outline((0, 0), (0, -1), (1, -1), (2, -1), (2, 0), (2, 1), (1, 1));
        // Seven cells plus the enclosed one make 8.
        Assert.Equal(new[] { -1f, 8f }, loops.Select(SignedArea).OrderBy(a => a).Select(a => MathF.Round(a, 3)));
        // The shared corner (0.5, 0.5) may appear in both loops but only once in either.
        Assert.All(loops, l => Assert.Equal(l.Count, l.Distinct().Count()));
    }
}
