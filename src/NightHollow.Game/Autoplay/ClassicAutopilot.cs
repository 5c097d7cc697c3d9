using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>
/// Plays the classic maze by holding arrow keys, as a player would. For the tile the hero is
/// heading into it asks the shared maze planner for the nearest dot, energizer or fruit along the
/// corridors, treating the tiles around every ghost that is not frightened as closed; when that
/// leaves no way it takes the exit farthest from the ghosts. A fruit it can reach before the fruit
/// leaves comes before everything else, so demo runs score fruit. It allocates nothing once started.
/// </summary>
public sealed class ClassicAutopilot : Component, IMazeView
{
    /// <summary>Tiles around a hunting ghost, counted along the corridors, that the hero keeps out of.</summary>
    public int DangerRadius = 2;

    private const int Cells = TileManager.Width * TileManager.Height;

    private TileManager? _map;
    private GobblerController? _hero;
    private readonly EnemyMove?[] _ghosts = new EnemyMove?[4];
    private readonly Component?[] _goals = new Component?[Cells];
    private readonly int[] _links = new int[Cells * MazePlanner.Ways];
    private readonly MazePlanner _planner = new(Cells);
    private readonly List<Smalldot> _dots = [];
    private readonly List<Largedot> _energizers = [];
    private Key _held = Key.None;
    private int _fruitTile = -1;

    /// <summary>
    /// Plays beside a replay: it decides as ever and presses nothing, and ranks ties on a copy of
    /// the game's random source, so the game runs exactly as if it were not there.
    /// </summary>
    public bool Beside;

    /// <summary>The key it pressed (beside a replay: would have pressed) in its last frame; none when it kept its keys.</summary>
    public Key Pressed { get; private set; }

    /// <summary>The direction the autopilot holds now (zero when none).</summary>
    public Vector2 Wanted { get; private set; }

    protected override void OnStarted()
    {
        _map = Runtime.FindByName(ClassicGameManager.ObjectName)?.Find<TileManager>();
        _hero = Runtime.FindByName(ClassicNames.Muncher)?.Find<GobblerController>();
        for (int i = 0; i < ClassicNames.Ghosts.Count; i++)
        {
            _ghosts[i] = Runtime.FindByName(ClassicNames.Ghosts[i])?.Find<EnemyMove>();
        }
        Runtime.CollectComponents(_dots);
        Runtime.CollectComponents(_energizers);
        foreach (var d in _dots)
        {
            _goals[IndexOf(d.Transform.Position)] = d;
        }
        foreach (var e in _energizers)
        {
            _goals[IndexOf(e.Transform.Position)] = e;
        }
    }

    private static int IndexOf(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Round(p.X), 1, TileManager.Width);
        int y = Math.Clamp((int)MathF.Round(p.Y), 1, TileManager.Height);
        return (TileManager.Height - y) * TileManager.Width + x - 1;
    }

    protected override void OnDisabled() => Hold(Key.None);

    private float _overFor;

    protected override void OnFrame()
    {
        Pressed = Key.None;
        // The game-over screen: a moment to read it, then Play again (the focused choice), as a player would.
        if (Runtime.FindComponent<GUINav>() is { over: true } && !Beside && SharedState.Of(Runtime) is { demo: false, autoplayScreens: true })
        {
            _overFor += Time.StepLength;
            if (_overFor >= ScreenPilot.Look)
            {
                _overFor = 0f;
                Runtime.Input.Feed.Tap(Runtime.Input.Bindings.KeyOf(InputAction.Confirm));
            }
            return;
        }
        if (_map is null || _hero is null || !_hero.IsAlive || _map.tiles.Count == 0
            || ClassicGameManager.gameState != ClassicGameManager.GameState.Game)
        {
            Hold(Key.None);
            return;
        }
        var p = _hero.Transform.Position;
        var dir = _hero.getDir();
        // The tile centre the hero reaches next is where its next turn is taken.
        var ahead = new Vector3(p.X + dir.X * 0.499f, p.Y + dir.Y * 0.499f, 0f);
        int start = IndexOf(ahead);
        var tiles = _map.tiles;
        if (tiles[start].occupied)
        {
            start = IndexOf(p);
        }
        var fruit = Runtime.FindByName(ClassicNames.Fruit);
        _fruitTile = fruit is null ? -1 : IndexOf(fruit.Transform.Position);
        if (!_linked)
        {
            Link(tiles);
        }
        MarkDanger();
        int step = -1;
        if (fruit is not null)
        {
            // The fruit alone, if the way there is safe and short enough to beat its leaving.
            _fruitOnly = true;
            step = Plan(start);
            _fruitOnly = false;
            float left = fruit.Find<NewFruit>()?.secondsLeft ?? 0f;
            if (step >= 0 && _planner.GoalCost * SecondsPerTile() >= left)
            {
                step = -1;
            }
        }
        if (step < 0)
        {
            step = Plan(start);
        }
        if (step < 0)
        {
            step = Escape(tiles, start);
        }
        if (step < 0)
        {
            Hold(Key.None);
            return;
        }
        var from = tiles[start];
        var to = tiles[step];
        Wanted = new Vector2(to.x - from.x, to.y - from.y);
        Hold(Runtime.Input.Bindings.KeyOf(Wanted.X > 0 ? InputAction.MoveRight : Wanted.X < 0 ? InputAction.MoveLeft : Wanted.Y > 0 ? InputAction.MoveUp : InputAction.MoveDown));
    }

    private bool _linked;

    // While set, only the fruit's tile counts as a goal.
    private bool _fruitOnly;

    private int Plan(int start)
    {
        _planner.ClearSources();
        _planner.AddSource(start, 0f);
        return _planner.Search(this, avoid: true) ? _links[(start * MazePlanner.Ways) + _planner.FirstWay] : -1;
    }

    /// <summary>Game seconds the hero takes per tile: its steps along the tile and the one it stands at the centre.</summary>
    private float SecondsPerTile()
    {
        float speed = _hero?.speed ?? 0.1f;
        return (MathF.Ceiling(1f / MathF.Max(speed, 0.01f)) + 1f) * Runtime.Time.FixedInterval;
    }

    /// <summary>The corridors as the planner reads them: up, down, left, right out of every tile.</summary>
    private void Link(List<TileManager.Tile> tiles)
    {
        // Dots as near as each other (every step is one tile) are a choice the run's seed makes.
        _planner.TieReach = 0.01f;
        _planner.RankTies(Beside ? Runtime.Random.Copy() : Runtime.Random);
        for (int i = 0; i < Cells; i++)
        {
            var t = tiles[i];
            _links[(i * MazePlanner.Ways) + 0] = t.up is null ? -1 : _map!.Index(t.up);
            _links[(i * MazePlanner.Ways) + 1] = t.down is null ? -1 : _map!.Index(t.down);
            _links[(i * MazePlanner.Ways) + 2] = t.left is null ? -1 : _map!.Index(t.left);
            _links[(i * MazePlanner.Ways) + 3] = t.right is null ? -1 : _map!.Index(t.right);
        }
        _linked = true;
    }

    int IMazeView.NodeCount => Cells;

    int IMazeView.Next(int node, int way) => _links[(node * MazePlanner.Ways) + way];

    int IMazeView.GhostNext(int node, int way) => _links[(node * MazePlanner.Ways) + way];

    float IMazeView.Length(int node, int way) => 1f;

    // A tile counts when the hero arrives on it, one step along the way.
    float IMazeView.GoalAlong(int node, int way)
    {
        int j = _links[(node * MazePlanner.Ways) + way];
        return j >= 0 && IsGoal(j) ? 1f : -1f;
    }

    private bool IsGoal(int i)
    {
        if (_fruitOnly)
        {
            return i == _fruitTile;
        }
        var g = _goals[i];
        if (g is not null && g.IsAlive && !g.SceneObject.IsDestroyPending)
        {
            return true;
        }
        return i == _fruitTile;
    }

    private bool Hunting(EnemyMove? g) => g is not null && g.IsAlive && !g.Frightened;

    private void MarkDanger()
    {
        _planner.ClearDanger();
        foreach (var g in _ghosts)
        {
            if (Hunting(g))
            {
                _planner.MarkDanger(this, IndexOf(g!.Transform.Position), DangerRadius);
            }
        }
    }

    /// <summary>With every way to a goal closed, the neighbour farthest from the nearest hunting ghost.</summary>
    private int Escape(List<TileManager.Tile> tiles, int start)
    {
        var t = tiles[start];
        int best = -1;
        float bestScore = float.MinValue;
        Consider(t.up, ref best, ref bestScore);
        Consider(t.down, ref best, ref bestScore);
        Consider(t.left, ref best, ref bestScore);
        Consider(t.right, ref best, ref bestScore);
        return best;
    }

    private void Consider(TileManager.Tile? n, ref int best, ref float bestScore)
    {
        if (n is null)
        {
            return;
        }
        float nearest = float.MaxValue;
        foreach (var g in _ghosts)
        {
            if (Hunting(g))
            {
                var gp = g!.Transform.Position;
                nearest = MathF.Min(nearest, Vector2.DistanceSquared(new Vector2(n.x, n.y), new Vector2(gp.X, gp.Y)));
            }
        }
        if (nearest > bestScore)
        {
            bestScore = nearest;
            best = _map!.Index(n);
        }
    }

    private void Hold(Key key)
    {
        if (key == _held)
        {
            return;
        }
        var feed = Runtime.Input.Feed;
        if (_held != Key.None && !Beside)
        {
            feed.KeyUp(_held);
        }
        if (key != Key.None)
        {
            Pressed = key;
            if (!Beside)
            {
                feed.KeyDown(key);
            }
        }
        _held = key;
        if (key == Key.None)
        {
            Wanted = Vector2.Zero;
        }
    }
}
