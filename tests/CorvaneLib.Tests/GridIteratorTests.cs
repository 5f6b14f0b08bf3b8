/*
 * Pins the order in which the grid iterators return points: rows, columns, rings, spirals and a
 * random order. Y grows downwards, so the neighbour below a point has the larger Y. The tests
 * build small grids, some with a predicate that leaves points out, and compare exact sequences,
 * because callers can depend on the order as well as on the set of points.
 */
using CorvaneLib.Utils;
using Kiln.Grids;

namespace CorvaneLib.Tests;

public sealed class GridIteratorTests
{
    private static GridCoord P(int x, int y) => new(x, y);

    [Fact]
    public void RowsRunTopDownOrBottomUpEachFromTheLeft()
    {
        var grid = new RectGrid<int>(3, 2);

        Assert.Equal([[P(0, 0), P(1, 0), P(2, 0)], [P(0, 1), P(1, 1), P(2, 1)]], grid.GetHorizontalLayerIterator(false));
        Assert.Equal([[P(0, 1), P(1, 1), P(2, 1)], [P(0, 0), P(1, 0), P(2, 0)]], grid.GetHorizontalLayerIterator(true));
        // A grid without rows gives no layers at all, not one empty layer.
        Assert.Empty(new RectGrid<int>(3, 0).GetHorizontalLayerIterator(false));
    }

    [Fact]
    public void ColumnsRunLeftToRightOrBackEachFromTheTop()
    {
        var grid = new RectGrid<int>(2, 3);

        Assert.Equal([[P(0, 0), P(0, 1), P(0, 2)], [P(1, 0), P(1, 1), P(1, 2)]], grid.GetVerticalLayerIterator(false));
        Assert.Equal([[P(1, 0), P(1, 1), P(1, 2)], [P(0, 0), P(0, 1), P(0, 2)]], grid.GetVerticalLayerIterator(true));
    }

    [Fact]
    public void LazyLayersStartAfreshOnEveryEnumeration()
    {
        var grid = new RectGrid<int>(2, 2);
        var rows = grid.GetHorizontalLayerIterator(false);
        var first = rows.ToList();
        // Empties a list that was handed out. The next enumeration has to build new lists, or it
        // would return this empty one.
        first[0].Clear();

        Assert.Equal([P(0, 0), P(1, 0)], rows.First());
        Assert.Equal(grid.GetSpiralIterator(P(0, 0)), grid.GetSpiralIterator(P(0, 0)));
    }

    [Fact]
    public void RingsExpandInNeighbourOrderAndReverseOutermostFirst()
    {
        var grid = new RectGrid<int>(3, 3);
        // Neighbours are taken in the order right, below, left, above. The next ring follows from
        // the points of the previous one in turn: (2, 1) adds (2, 2) and (2, 0), then (1, 2) adds
        // (0, 2), and (0, 1) adds (0, 0).
        List<List<GridCoord>> expected =
        [
            [P(1, 1)],
            [P(2, 1), P(1, 2), P(0, 1), P(1, 0)],
            [P(2, 2), P(2, 0), P(0, 2), P(0, 0)],
        ];

        Assert.Equal(expected, grid.GetRingIterator(P(1, 1), false));
        expected.Reverse();
        Assert.Equal(expected, grid.GetRingIterator(P(1, 1), true));
    }

    [Fact]
    public void RingsOfABoardFromItsMiddleReachEveryPointOnceByCityBlockDistance()
    {
        var grid = new RectGrid<int>(12, 12);
        var origin = P(6, 6);

        var rings = grid.GetRingIterator(origin, false);

        // The farthest point from (6, 6) is (0, 0) at distance 6 + 6 = 12, and with the origin as
        // ring 0 that makes 13 rings.
        Assert.Equal(13, rings.Count);
        Assert.Equal([P(0, 0)], rings[^1]);
        Assert.Equal(144, rings.SelectMany(r => r).Distinct().Count());
        for (var k = 0; k < rings.Count; k++)
        {
            Assert.All(rings[k], p => Assert.Equal(k, Math.Abs(p.X - origin.X) + Math.Abs(p.Y - origin.Y)));
        }
    }

    [Fact]
    public void RingsSkipPointsTheGridDoesNotContain()
    {
        // A wall at x = 1 except (1, 2): the far side is reached round the gap, later than its distance says.
        var grid = new RectGrid<int>(3, 3, p => p.X != 1 || p.Y == 2);

        var rings = grid.GetRingIterator(P(0, 0), false);

        Assert.Equal([[P(0, 0)], [P(0, 1)], [P(0, 2)], [P(1, 2)], [P(2, 2)], [P(2, 1)], [P(2, 0)]], rings);
        // The origin lies on the wall, so there is no ring, not even one with the origin itself.
        Assert.Empty(grid.GetRingIterator(P(1, 0), false));
    }

    [Fact]
    public void SpiralFromTheBoardsFixedPointVisitsAllPointsOnceWalkingEachRingFromItsLowerEdge()
    {
        var grid = new RectGrid<int>(12, 12);

        var points = grid.GetSpiralIterator(P(5, 5)).ToList();

        Assert.Equal(144, points.Count);
        Assert.Equal(144, points.Distinct().Count());
        // After the origin the ring starts directly below it, turns right to the corner, then goes
        // up, left and back down, ending at (4, 6).
        Assert.Equal([P(5, 5), P(5, 6), P(6, 6), P(6, 5), P(6, 4), P(5, 4), P(4, 4), P(4, 5), P(4, 6)], points.Take(9));
    }

    [Fact]
    public void SpiralYieldsItsOriginUncheckedAndOnlyContainedPointsAfterIt()
    {
        var grid = new RectGrid<int>(3, 3, p => p != P(1, 2));

        // The origin lies outside the 3 by 3 grid and is still returned first, so callers that
        // need a contained origin have to check it themselves.
        var points = grid.GetSpiralIterator(P(5, 5)).ToList();

        Assert.Equal(P(5, 5), points[0]);
        Assert.All(points.Skip(1), p => Assert.True(grid.Contains(p)));
        // From (1, 1) the ring count is 2: the origin and one ring of the eight around it, the hole left out.
        Assert.Equal([P(1, 1), P(2, 2), P(2, 1), P(2, 0), P(1, 0), P(0, 0), P(0, 1), P(0, 2)], grid.GetSpiralIterator(P(1, 1)));
    }

    [Fact]
    public void RandomOrderIsAPermutationDrawnFromTheEngineRandom()
    {
        using var host = new TestHost();
        var grid = new RectGrid<int>(12, 12, p => p != P(3, 3));

        Kiln.KilnRandom.Seed(77);
        var first = grid.GetRandomPointsIterator();
        // Seeding again with the same number restarts the engine's random sequence, so equal
        // results show that the order is drawn from it and from no other source.
        Kiln.KilnRandom.Seed(77);
        var second = grid.GetRandomPointsIterator();

        // Sorting both sides removes the order, which leaves the check that each of the 143
        // contained points appears exactly once and the hole at (3, 3) does not.
        Assert.Equal(grid.Points.OrderBy(p => (p.X, p.Y)), first.OrderBy(p => (p.X, p.Y)));
        Assert.Equal(first, second);
        Assert.NotEqual(grid.Points, first);
    }
}
