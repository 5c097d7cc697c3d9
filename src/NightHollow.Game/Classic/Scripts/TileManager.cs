using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>
/// The classic maze: 28 x 31 tiles read from the text grid below, linked to their corridor
/// neighbours. Tile (x, y) stands at world (x, y); x runs 1..28 left to right, y 1..31 bottom to
/// top, and the list holds the tiles in reading order, top row first.
/// </summary>
public sealed class TileManager : Component
{
    public const int Width = 28;
    public const int Height = 31;

    /// <summary>"1" is a corridor tile, anything else wall; the top line is y = 31.</summary>
    public const string Maze =
        "0000000000000000000000000000\n" +
        "0111111111111001111111111110\n" +
        "0100001000001001000001000010\n" +
        "0100001000001111000001000010\n" +
        "0100001000001001000001000010\n" +
        "0111111111111001111111111110\n" +
        "0100001001000000001001000010\n" +
        "0100001001000000001001000010\n" +
        "0111111001111001111001111110\n" +
        "0001001000001001000001001000\n" +
        "0001001000001001000001001000\n" +
        "0111001111111111111111001110\n" +
        "0100001001000000001001000010\n" +
        "0100001001000000001001000010\n" +
        "0111111001000000001001111110\n" +
        "0100001001000000001001000010\n" +
        "0100001001000000001001000010\n" +
        "0111001001111111111001001110\n" +
        "0001001001000000001001001000\n" +
        "0001001001000000001001001000\n" +
        "0111111111111111111111111110\n" +
        "0100001000001001000001000010\n" +
        "0100001000001001000001000010\n" +
        "0111001111111001111111001110\n" +
        "0001001001000000001001001000\n" +
        "0001001001000000001001001000\n" +
        "0111111001111001111001111110\n" +
        "0100001000001001000001000010\n" +
        "0100001000001001000001000010\n" +
        "0111111111111111111111111110\n" +
        "0000000000000000000000000000";

    /// <summary>One square of the maze.</summary>
    public sealed class Tile
    {
        public Tile(int x_in, int y_in)
        {
            x = x_in;
            y = y_in;
        }

        public int x { get; set; }

        public int y { get; set; }

        /// <summary>True for a wall tile.</summary>
        public bool occupied { get; set; }

        public int adjacentCount { get; set; }

        /// <summary>Three or more corridors meet here.</summary>
        public bool isIntersection { get; set; }

        public Tile? left;
        public Tile? right;
        public Tile? up;
        public Tile? down;

        public override string ToString() => $"({x}, {y})";
    }

    public List<Tile> tiles = new(Width * Height);

    protected override void OnStarted() => ReadTiles(tiles);

    /// <summary>Fills <paramref name="into"/> from the maze text, once; a list already filled is left alone.</summary>
    public static void ReadTiles(List<Tile> into, string maze = Maze)
    {
        if (into.Count > 0)
        {
            return;
        }
        var lines = maze.Split('\n');
        int Y = Height;
        foreach (var line in lines)
        {
            for (int i = 0; i < line.Length; i++)
            {
                var tile = new Tile(i + 1, Y);
                bool corridor = line[i] == '1';
                if (!corridor)
                {
                    tile.occupied = true;
                }
                if (corridor && i > 0 && line[i - 1] == '1')
                {
                    var last = into[^1];
                    tile.left = last;
                    last.right = tile;
                    tile.adjacentCount++;
                    last.adjacentCount++;
                }
                if (Y <= Height - 2 && !tile.occupied)
                {
                    var above = into[into.Count - line.Length];
                    if (!above.occupied)
                    {
                        above.down = tile;
                        tile.up = above;
                        above.adjacentCount++;
                        tile.adjacentCount++;
                    }
                }
                into.Add(tile);
            }
            Y--;
        }
        foreach (var t in into)
        {
            if (t.adjacentCount >= 3)
            {
                t.isIntersection = true;
            }
        }
    }

    /// <summary>List index of tile (X, Y); coordinates outside the grid are clamped into it first.</summary>
    public int Index(int X, int Y)
    {
        X = Math.Clamp(X, 1, Width);
        Y = Math.Clamp(Y, 1, Height);
        return (Height - Y) * Width + X - 1;
    }

    /// <summary>List index of a tile, unclamped.</summary>
    public int Index(Tile tile) => (Height - tile.y) * Width + tile.x - 1;

    public float distance(Tile tile1, Tile tile2)
    {
        float dx = tile1.x - tile2.x;
        float dy = tile1.y - tile2.y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The text the tiles were read from, rebuilt from the tiles: "1" for corridor, "0" for wall.</summary>
    public static string ToText(List<Tile> from)
    {
        var sb = new System.Text.StringBuilder(Width * Height + Height);
        for (int i = 0; i < from.Count; i++)
        {
            if (i > 0 && i % Width == 0)
            {
                sb.Append('\n');
            }
            sb.Append(from[i].occupied ? '0' : '1');
        }
        return sb.ToString();
    }
}
