/*
 * Checks the maze grid that TileManager reads from its text: the tile list, the coordinate
 * mapping, the neighbour links and the distance. One map is built without a runtime and shared by
 * the tests, which only read it; a change made to it by one test would reach the others. The last
 * test uses a component of its own to cover loading inside a running scene.
 */
using NightHollow.Game.Classic;
using Tile = NightHollow.Game.Classic.TileManager.Tile;

namespace NightHollow.Game.Tests.ClassicStyle;

public sealed class TileManagerTests
{
    private static readonly TileManager Map = MakeMap();

    private static TileManager MakeMap()
    {
        var m = new TileManager();
        TileManager.ReadTiles(m.tiles);
        return m;
    }

    private static Tile At(int x, int y) => Map.tiles[Map.Index(x, y)];

    [Fact]
    public void ReadTiles_MazeText_RoundTripsAndHasTheMazeShape()
    {
        Assert.Equal(868, Map.tiles.Count);
        Assert.Equal(TileManager.Maze, TileManager.ToText(Map.tiles));
        Assert.Equal(31, TileManager.Maze.Split('\n').Length);
        Assert.False(TileManager.Maze.EndsWith('\n'));

        // The counts hang together: 42 tiles with three neighbours and 4 with four give the 46
        // intersections. No corridor tile has fewer than two neighbours, so the maze has no dead
        // ends, and its outer border is all wall.
        var corridors = Map.tiles.Where(t => !t.occupied).ToList();
        Assert.Equal(330, corridors.Count);
        Assert.Equal(42, corridors.Count(t => t.adjacentCount == 3));
        Assert.Equal(4, corridors.Count(t => t.adjacentCount == 4));
        Assert.Equal(46, corridors.Count(t => t.isIntersection));
        Assert.DoesNotContain(corridors, t => t.adjacentCount < 2);
        Assert.DoesNotContain(corridors, t => t.x is 1 or 28 || t.y is 1 or 31);
        Assert.DoesNotContain(corridors, t => t.x is >= 11 and <= 18 && t.y is >= 15 and <= 19);
        Assert.All(Map.tiles.Where(t => t.occupied), t => Assert.True(t.left is null && t.right is null && t.up is null && t.down is null && t.adjacentCount == 0));
        // Reading order: the top row first, each row left to right.
        Assert.All(Map.tiles, t => Assert.Same(t, Map.tiles[Map.Index(t)]));
    }

    /// <summary>
    /// The index is (31 - y) * 28 + x - 1, after x is held to 1..28 and y to 1..31. For (-5, 3), x
    /// becomes 1 and the result is 28 * 28 = 784; (40, 40) becomes (28, 31), which is 27.
    /// </summary>
    [Theory]
    [InlineData(1, 31, 0)]
    [InlineData(28, 1, 867)]
    [InlineData(1, 2, 812)]
    [InlineData(1, 1, 840)]
    [InlineData(0, 0, 840)]
    [InlineData(-5, 3, 784)]
    [InlineData(40, 40, 27)]
    [InlineData(28, 31, 27)]
    public void Index_Coordinates_MapsAndClampsIntoTheGrid(int x, int y, int expected) =>
        Assert.Equal(expected, Map.Index(x, y));

    [Fact]
    public void Links_AroundTheTopMiddle_JoinOnlyNeighbouringCorridors()
    {
        var t = At(14, 28);
        Assert.Same(At(13, 28), t.left);
        Assert.Same(At(15, 28), t.right);
        Assert.Null(t.up);
        Assert.Null(t.down);
        Assert.True(At(13, 28).isIntersection);
        Assert.True(At(16, 28).isIntersection);
        // Down means a smaller y, and links work both ways: the tile below points back up to the
        // one above.
        Assert.Same(At(7, 25), At(7, 26).down);
        Assert.Same(At(7, 26), At(7, 25).up);
    }

    [Fact]
    public void Links_FourWayTiles_AreExactlyTheFourCrossings()
    {
        // Tuples sort by x and then by y, which gives the order of the expected list.
        var fourWay = Map.tiles.Where(t => t.left is not null && t.right is not null && t.up is not null && t.down is not null)
            .Select(t => (t.x, t.y)).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { (7, 11), (7, 26), (22, 11), (22, 26) }, fourWay);
    }

    [Fact]
    public void Distance_BetweenTiles_IsStraightLine()
    {
        // The steps are 3 across and 4 up, so the straight line is 5, where a count along the grid
        // would be 7.
        Assert.Equal(5f, Map.distance(At(1, 1), At(4, 5)));
        Assert.Equal(0f, Map.distance(At(7, 7), At(7, 7)));
    }

    [Fact]
    public void Component_FirstActive_ReadsTheMazeOnceIntoItsOwnList()
    {
        using var rt = ClassicFixture.NewRuntime();
        var go = new Engine.Core.SceneObject(rt, "Game Manager");
        var map = go.Attach<TileManager>();
        var list = map.tiles;
        Assert.Empty(list);
        rt.Frame(1f / 60f);
        // A second frame must not read the maze again. Appending to the same list would double it
        // to 1736 tiles.
        rt.Frame(1f / 60f);
        Assert.Same(list, map.tiles);
        Assert.Equal(868, list.Count);
    }
}
