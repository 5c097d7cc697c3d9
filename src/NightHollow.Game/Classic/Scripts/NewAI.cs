using System.Numerics;
using NightHollow.Engine.Core;
using Tile = NightHollow.Game.Classic.TileManager.Tile;

namespace NightHollow.Game.Classic;

/// <summary>
/// The target-tile decisions of one classic ghost, made whenever its mover stands on a tile
/// centre: while chasing, aim at a target tile chosen by the ghost's name and take the exit whose
/// neighbour lies nearest to it; while running away, take a random exit. Between intersections the
/// ghost goes straight on and follows the bends. It never turns back at an intersection.
/// </summary>
public sealed class NewAI : Component
{
    private const float Excluded = 999999f;

    /// <summary>The hero's transform.</summary>
    public Transform? target;
    public List<Tile> tiles = [];
    public TileManager? manager;
    public EnemyMove? ghost;
    public Tile? nextTile;
    public Tile? targetTile;
    private Tile? currentTile;

    private GobblerController? _hero;
    private SceneObject? _hunter;
    private readonly Tile?[] _exits = new Tile?[4];

    public Tile? CurrentTile => currentTile;

    protected override void OnCreated()
    {
        manager = Runtime.FindByName(ClassicGameManager.ObjectName)?.Find<TileManager>();
        if (manager is not null)
        {
            tiles = manager.tiles;
        }
    }

    private Tile TileAt(int x, int y) => tiles[manager!.Index(x, y)];

    private static int Cell(float v) => (int)(v + 0.499f);

    /// <summary>One chase decision.</summary>
    public void AILogic()
    {
        if (!Prepare(chase: true, out var d))
        {
            return;
        }
        var cur = currentTile!;
        float up = ExitDistance(cur.up, d.Y < 0f);
        float down = ExitDistance(cur.down, d.Y > 0f);
        float left = ExitDistance(cur.left, d.X > 0f);
        float right = ExitDistance(cur.right, d.X < 0f);
        float m = MathF.Min(MathF.Min(up, down), MathF.Min(left, right));
        if (up == m)
        {
            ghost!.direction = Axes.Up;
        }
        if (down == m)
        {
            ghost!.direction = -Axes.Up;
        }
        if (left == m)
        {
            ghost!.direction = -Vector3.UnitX;
        }
        if (right == m)
        {
            ghost!.direction = Vector3.UnitX;
        }
    }

    private float ExitDistance(Tile? neighbour, bool wayBack)
    {
        if (neighbour is null || neighbour.occupied || wayBack)
        {
            return Excluded;
        }
        // Without a target (a ghost of no known name) every open exit is as good as another.
        return targetTile is null ? Excluded - 1f : manager!.distance(neighbour, targetTile);
    }

    /// <summary>One run-away decision.</summary>
    public void RunLogic()
    {
        if (!Prepare(chase: false, out var d))
        {
            return;
        }
        var cur = currentTile!;
        int count = 0;
        Add(cur.up, d.Y < 0f, ref count);
        Add(cur.down, d.Y > 0f, ref count);
        Add(cur.left, d.X > 0f, ref count);
        Add(cur.right, d.X < 0f, ref count);
        if (count == 0)
        {
            return;
        }
        var chosen = _exits[Runtime.Random.Range(0, count)]!;
        ghost!.direction = new Vector3(chosen.x - cur.x, chosen.y - cur.y, 0f);
    }

    private void Add(Tile? neighbour, bool wayBack, ref int count)
    {
        if (neighbour is not null && !neighbour.occupied && !wayBack)
        {
            _exits[count++] = neighbour;
        }
    }

    /// <summary>
    /// The part both decisions share: the current and next tile, and the corridor rule away from
    /// intersections. True when the ghost stands on an intersection and an exit must be chosen.
    /// </summary>
    private bool Prepare(bool chase, out Vector3 d)
    {
        d = Vector3.Zero;
        if (ghost is null || manager is null || tiles.Count == 0)
        {
            return false;
        }
        var p = Transform.Position;
        d = ghost.direction;
        int X = Cell(p.X);
        int Y = Cell(p.Y);
        currentTile = TileAt(X, Y);
        if (chase)
        {
            targetTile = GetTargetTilePerGhost();
        }
        if (d.X > 0f)
        {
            nextTile = TileAt((int)(p.X + 0.499f + 1f), Y);
        }
        if (d.X < 0f)
        {
            nextTile = TileAt((int)(p.X + 0.499f - 1f), Y);
        }
        if (d.Y > 0f)
        {
            nextTile = TileAt(X, (int)(p.Y + 0.499f + 1f));
        }
        if (d.Y < 0f)
        {
            nextTile = TileAt(X, (int)(p.Y + 0.499f - 1f));
        }
        if (currentTile.isIntersection)
        {
            return true;
        }
        if (nextTile is null)
        {
            return false;
        }
        if (nextTile.occupied)
        {
            if (d.X != 0f)
            {
                ghost.direction = currentTile.down is not null ? -Axes.Up : Axes.Up;
            }
            else if (d.Y != 0f)
            {
                ghost.direction = currentTile.left is not null ? -Vector3.UnitX : Vector3.UnitX;
            }
        }
        else
        {
            ghost.direction = d;
        }
        return false;
    }

    /// <summary>The chase target of this ghost by its name, or null (logged) for any other name.</summary>
    public Tile? GetTargetTilePerGhost()
    {
        if (target is null || manager is null)
        {
            return null;
        }
        var h = target.Position;
        _hero ??= target.SceneObject.Find<GobblerController>();
        var dir = _hero?.getDir() ?? Vector2.Zero;
        switch (Name)
        {
            case ClassicNames.Hunter:
                return TileAt(Cell(h.X), Cell(h.Y));
            case ClassicNames.Ambusher:
                {
                    int x = (int)(h.X + 0.499f + 4f * dir.X);
                    int y = (int)(h.Y + 0.499f + 4f * dir.Y);
                    if (dir == Axes.Up2)
                    {
                        x -= 4;
                    }
                    return TileAt(x, y);
                }
            case ClassicNames.Flanker:
                {
                    if (!_hunter.Exists())
                    {
                        _hunter = Runtime.FindByName(ClassicNames.Hunter);
                    }
                    var b = _hunter?.Transform.Position ?? Vector3.Zero;
                    float px = h.X + 2f * dir.X;
                    float py = h.Y + 2f * dir.Y;
                    return TileAt((int)(2f * px - b.X + 0.499f), (int)(2f * py - b.Y + 0.499f));
                }
            case ClassicNames.Drifter:
                {
                    var home = TileAt(Cell(h.X), Cell(h.Y));
                    var here = currentTile ?? TileAt(Cell(Transform.Position.X), Cell(Transform.Position.Y));
                    return manager.distance(home, here) < 9f ? tiles[812] : home;
                }
            default:
                Runtime.Log.Info("TARGET TILE NOT ASSIGNED");
                return null;
        }
    }
}
