using System.Globalization;
using System.Text;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>A level the generator made: its file's text, the level read from it, and the sub-seed that passed.</summary>
public sealed record GeneratedLevel(string Json, LevelFile Level, WorldKind Kind, int Seed, int Difficulty, int Attempt);

/// <summary>
/// Makes a fair level from a seed: a lattice on the world, a maze carved on it as a tree and
/// then braided so no corridor ends blind, the ghost house with its door in the middle, the
/// hero's start across from it, corners, power pellets, bomb pick-ups, fire zones, a tunnel
/// where the world has edges to join, and a palette. Every choice is an integer drawn from the
/// engine's seeded random source, so a seed makes the same file on every machine. A candidate
/// the loader or <see cref="LevelCheck"/> refuses is thrown away and the next sub-seed tried.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Goes up whenever the same seed would make a different level; recordings carry it.</summary>
    public const int Version = 1;

    /// <summary>Sub-seeds tried before giving up (none has been needed past a handful).</summary>
    public const int MostAttempts = 64;

    public static readonly string[] KindNames = ["plane", "sphere", "pill"];

    /// <summary>The kind named plane, sphere or pill (any case); null for anything else.</summary>
    public static WorldKind? KindOf(string name) => Array.FindIndex(KindNames, k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) switch
    {
        0 => WorldKind.Plane,
        1 => WorldKind.Sphere,
        2 => WorldKind.Pill,
        _ => null,
    };

    public static string NameOf(WorldKind kind) => KindNames[(int)kind];

    /// <summary>The first sound level the seed makes, read as <paramref name="scene"/>.</summary>
    public static GeneratedLevel Generate(WorldKind kind, int seed, int difficulty = 1, string scene = "Generated")
    {
        difficulty = Math.Max(1, difficulty);
        var problems = new List<string>();
        for (int attempt = 0; attempt < MostAttempts; attempt++)
        {
            string json = Candidate(kind, seed, difficulty, attempt);
            string file = $"{NameOf(kind)} seed {seed.ToString(CultureInfo.InvariantCulture)}";
            LevelFile level;
            try
            {
                level = LevelLoader.Parse(json, file, scene);
            }
            catch (LevelFileException ex)
            {
                problems.Add(ex.Message);
                continue;
            }
            var found = LevelCheck.problemsOf(level);
            if (found.Count == 0)
            {
                return new GeneratedLevel(json, level, kind, seed, difficulty, attempt);
            }
            problems.Add(found[0]);
        }
        throw new InvalidOperationException($"no sound {NameOf(kind)} level from seed {seed} in {MostAttempts} tries; first refusal: {problems[0]}");
    }

    /// <summary>The level file one try writes, before any check.</summary>
    internal static string Candidate(WorldKind kind, int seed, int difficulty, int attempt) =>
        new Carver(kind, SubSeed(kind, seed, difficulty, attempt), difficulty).Make();

    /// <summary>A seed for one try, mixed from everything that names it (integers only, the same everywhere).</summary>
    internal static int SubSeed(WorldKind kind, int seed, int difficulty, int attempt)
    {
        ulong z = ((ulong)(uint)seed << 32) ^ ((ulong)(uint)difficulty << 8) ^ ((ulong)kind << 4) ^ (ulong)(uint)attempt;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(uint)(z ^ (z >> 32));
    }

    /// <summary>The night colours a made world picks from: sky, ground, wall, path, door.</summary>
    private static readonly string[][] Palettes =
    [
        ["#070a1c", "#1d2a4a", "#5b8cff", "#2e3f66", "#ff8fc0"],
        ["#05081a", "#23304f", "#7ad3c8", "#35507a", "#ffb0d0"],
        ["#0b0718", "#33264d", "#f2b35e", "#4b3a6b", "#ff9ad0"],
        ["#03060f", "#1b3340", "#b58cff", "#2f5060", "#ffa0c8"],
        ["#0a0410", "#3a1f33", "#ff7a6b", "#563049", "#ffd0e8"],
        ["#040c0a", "#173a30", "#8ef08a", "#285446", "#ffc28f"],
        ["#0c0a04", "#3b3318", "#ffd75e", "#57492a", "#9fd7ff"],
        ["#06040f", "#2a1f47", "#ff8ae0", "#3d2f66", "#8ff0ff"],
    ];

    /// <summary>One try: the lattice, the maze and what stands on it, written as a level file.</summary>
    private sealed class Carver
    {
        private readonly WorldKind _kind;
        private readonly RandomSource _random;
        private readonly int _difficulty;
        private readonly int _rows;
        private readonly int _columns;
        private readonly bool _wraps;
        private readonly bool[,] _house;
        // Edges right of and in front of each lattice point.
        private readonly bool[,] _right;
        private readonly bool[,] _front;
        private (int R, int C) _tunnelA = (-1, -1);
        private (int R, int C) _tunnelB = (-1, -1);
        private int _houseRow;
        private int _houseColumn;

        public Carver(WorldKind kind, int subSeed, int difficulty)
        {
            _kind = kind;
            _random = new RandomSource(subSeed);
            _difficulty = difficulty;
            _wraps = kind != WorldKind.Plane;
            (_rows, _columns) = kind switch
            {
                WorldKind.Sphere => (7, _random.Range(0, 2) == 0 ? 15 : 18),
                WorldKind.Pill => (9, _random.Range(0, 2) == 0 ? 12 : 16),
                _ => (_random.Range(0, 2) == 0 ? 11 : 13, _random.Range(0, 2) == 0 ? 11 : 13),
            };
            _house = new bool[_rows, _columns];
            _right = new bool[_rows, _columns];
            _front = new bool[_rows, _columns];
        }

        private int Wrap(int c) => _wraps ? ((c % _columns) + _columns) % _columns : c;

        private bool Inside(int r, int c) => r >= 0 && r < _rows && c >= 0 && c < _columns;

        private static string Id(int r, int c) => string.Create(CultureInfo.InvariantCulture, $"r{r:00}c{c:00}");

        public string Make()
        {
            PlaceHouse();
            PlaceTunnel();
            Carve();
            Braid();
            AddLoops();
            return Write();
        }

        /// <summary>Two rows of three house nodes, and the door above their middle; on round worlds at a random longitude.</summary>
        private void PlaceHouse()
        {
            _houseRow = (_rows / 2) - 1;
            _houseColumn = _wraps ? _random.Range(0, _columns) : _columns / 2;
            for (int r = _houseRow; r <= _houseRow + 1; r++)
            {
                for (int dc = -1; dc <= 1; dc++)
                {
                    int c = Wrap(_houseColumn + dc);
                    _house[r, c] = true;
                    if (dc < 1)
                    {
                        _right[r, c] = true;
                    }
                }
                if (r == _houseRow)
                {
                    for (int dc = -1; dc <= 1; dc++)
                    {
                        _front[r, Wrap(_houseColumn + dc)] = true;
                    }
                }
            }
            _house[_houseRow + 2, _houseColumn] = true;
            _front[_houseRow + 1, _houseColumn] = true;
            _front[_houseRow + 2, _houseColumn] = true;
        }

        /// <summary>The plane joins its left and right edges on one row; the pill its bottom and top on one column.</summary>
        private void PlaceTunnel()
        {
            if (_kind == WorldKind.Plane)
            {
                int r = _houseRow + _random.Range(0, 2);
                _tunnelA = (r, 0);
                _tunnelB = (r, _columns - 1);
                _right[r, 0] = true;
                _right[r, _columns - 2] = true;
            }
            else if (_kind == WorldKind.Pill)
            {
                int c = Wrap(_houseColumn + (_columns / 4));
                _tunnelA = (0, c);
                _tunnelB = (_rows - 1, c);
                _front[0, c] = true;
                _front[_rows - 2, c] = true;
            }
        }

        private bool IsTunnel(int r, int c) => (r, c) == _tunnelA || (r, c) == _tunnelB;

        /// <summary>The maze's own neighbours of a point: never into the house, tunnel ends only along their one way.</summary>
        private List<(int R, int C)> Around(int r, int c)
        {
            var list = new List<(int, int)>(4);
            if (_house[r, c] || IsTunnel(r, c))
            {
                return list;
            }
            foreach (var (dr, dc) in Steps)
            {
                int nr = r + dr;
                int nc = _wraps ? Wrap(c + dc) : c + dc;
                if (Inside(nr, nc) && !_house[nr, nc] && !IsTunnel(nr, nc))
                {
                    list.Add((nr, nc));
                }
            }
            return list;
        }

        private static readonly (int, int)[] Steps = [(1, 0), (0, 1), (-1, 0), (0, -1)];

        private void Join((int R, int C) a, (int R, int C) b)
        {
            if (a.R == b.R)
            {
                // b is right of a, or a right of b (across the wrap too).
                if (Wrap(a.C + 1) == b.C)
                {
                    _right[a.R, a.C] = true;
                }
                else
                {
                    _right[b.R, b.C] = true;
                }
            }
            else
            {
                _front[Math.Min(a.R, b.R), a.C] = true;
            }
        }

        private bool Joined((int R, int C) a, (int R, int C) b) =>
            a.R == b.R
                ? (Wrap(a.C + 1) == b.C && _right[a.R, a.C]) || (Wrap(b.C + 1) == a.C && _right[b.R, b.C])
                : _front[Math.Min(a.R, b.R), a.C];

        private int Degree(int r, int c)
        {
            int d = 0;
            foreach (var n in Around(r, c))
            {
                if (Joined((r, c), n))
                {
                    d++;
                }
            }
            return d;
        }

        /// <summary>A tree over the maze's points, grown depth first from the door's step: long corridors.</summary>
        private void Carve()
        {
            var seen = new bool[_rows, _columns];
            var stack = new Stack<(int R, int C)>();
            var start = (_houseRow + 3, _houseColumn);
            seen[start.Item1, start.Item2] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var at = stack.Peek();
                var open = Around(at.R, at.C).Where(n => !seen[n.R, n.C]).ToList();
                if (open.Count == 0)
                {
                    stack.Pop();
                    continue;
                }
                var next = open[_random.Range(0, open.Count)];
                Join(at, next);
                seen[next.R, next.C] = true;
                stack.Push(next);
            }
        }

        /// <summary>Every blind end gets a second way out, to another blind end where it can.</summary>
        private void Braid()
        {
            for (int r = 0; r < _rows; r++)
            {
                for (int c = 0; c < _columns; c++)
                {
                    if (_house[r, c] || IsTunnel(r, c) || Degree(r, c) != 1)
                    {
                        continue;
                    }
                    var free = Around(r, c).Where(n => !Joined((r, c), n)).ToList();
                    if (free.Count == 0)
                    {
                        continue;
                    }
                    var ends = free.Where(n => Degree(n.R, n.C) == 1).ToList();
                    var pick = ends.Count > 0 ? ends[_random.Range(0, ends.Count)] : free[_random.Range(0, free.Count)];
                    Join((r, c), pick);
                }
            }
        }

        /// <summary>A few more cross-links, fewer as the levels get harder (loops are ways out).</summary>
        private void AddLoops()
        {
            int percent = Math.Max(4, 14 - _difficulty);
            for (int r = 0; r < _rows; r++)
            {
                for (int c = 0; c < _columns; c++)
                {
                    foreach (var n in Around(r, c))
                    {
                        if (!Joined((r, c), n) && _random.Range(0, 100) < percent)
                        {
                            Join((r, c), n);
                        }
                    }
                }
            }
        }

        private (int R, int C) Hero() => _wraps
            ? (_houseRow + 1, Wrap(_houseColumn + (_columns / 2)))
            : (Math.Max(1, _houseRow - 3), _houseColumn);

        private string Write()
        {
            var hero = Hero();
            int hr = _houseRow;
            int hc = _houseColumn;
            var spawns = new (string Name, (int R, int C) At)[]
            {
                (LevelFile.HeroKey, hero),
                (Tags.Hunter, (hr + 2, hc)),
                (Tags.Ambusher, (hr + 1, Wrap(hc - 1))),
                (Tags.Flanker, (hr + 1, hc)),
                (Tags.Drifter, (hr + 1, Wrap(hc + 1))),
            };
            var corners = _wraps
                ? new[] { (_rows - 1, Wrap(hc + 2)), (_rows - 1, Wrap(hc - 2)), (0, Wrap(hc + (_columns / 3))), (0, Wrap(hc - (_columns / 3))) }
                : [(_rows - 1, _columns - 1), (_rows - 1, 0), (0, _columns - 1), (0, 0)];
            var power = _wraps
                ? new[] { (1, Wrap(hc + (_columns / 4) + 1)), (1, Wrap(hc - (_columns / 4))), (_rows - 2, Wrap(hc + (_columns / 4) + 1)), (_rows - 2, Wrap(hc - (_columns / 4))) }
                : [(1, 1), (1, _columns - 2), (_rows - 2, 1), (_rows - 2, _columns - 2)];
            var taken = new HashSet<(int, int)>(spawns.Select(s => s.At)) { _tunnelA, _tunnelB };
            foreach (var p in power)
            {
                taken.Add(p);
            }
            var near = Distances(hero);
            var bombs = Pick(3, taken, p => near[p.R, p.C] >= 3);
            int fires = Math.Min(4, 1 + ((_difficulty - 1) / 2));
            var fireZones = Pick(fires, taken, p => near[p.R, p.C] > LevelCheck.SafeStart + 2);

            var palette = Palettes[_random.Range(0, Palettes.Length)];
            var json = new StringBuilder("{\n");
            json.Append(CultureInfo.InvariantCulture, $"  \"world\": \"{NameOf(_kind)}\",\n");
            var (uStep, vStep, uStart, vStart) = _kind switch
            {
                WorldKind.Sphere => (360m / _columns, 20m, 0m, -60m),
                WorldKind.Pill => (360m / _columns, 2.5m, 0m, -10m),
                _ => (2m, 2m, -(_columns - 1), -(_rows - 1)),
            };
            switch (_kind)
            {
                case WorldKind.Sphere:
                    json.Append("  \"radius\": 10,\n");
                    break;
                case WorldKind.Pill:
                    json.Append("  \"radius\": 8,\n  \"length\": 22,\n");
                    break;
                default:
                    json.Append(CultureInfo.InvariantCulture, $"  \"board\": {(Math.Max(_rows, _columns) * 2) + 2},\n");
                    break;
            }
            json.Append("  \"nextScene\": \"MenuScene\",\n");
            json.Append(CultureInfo.InvariantCulture, $"  \"palette\": {{\"sky\": \"{palette[0]}\", \"ground\": \"{palette[1]}\", \"wall\": \"{palette[2]}\", \"path\": \"{palette[3]}\", \"door\": \"{palette[4]}\"}},\n");
            json.Append(CultureInfo.InvariantCulture, $"  \"lattice\": {{\"uStart\": {Num(uStart)}, \"uStep\": {Num(uStep)}, \"vStart\": {Num(vStart)}, \"vStep\": {Num(vStep)}}},\n");
            json.Append("  \"spawns\": {").AppendJoin(", ", spawns.Select(s => $"\"{s.Name}\": \"{Id(s.At.R, s.At.C)}\"")).Append("},\n");
            json.Append("  \"corners\": {").AppendJoin(", ", LevelFile.GhostNames.Select((g, i) => $"\"{g}\": \"{Id(corners[i].Item1, corners[i].Item2)}\"")).Append("},\n");
            json.Append("  \"bombPickups\": [").AppendJoin(", ", bombs.Select(p => $"\"{Id(p.R, p.C)}\"")).Append("],\n");
            json.Append("  \"fireZones\": [").AppendJoin(", ", fireZones.Select(p => $"\"{Id(p.R, p.C)}\"")).Append("],\n");
            var (uKey, vKey) = _kind switch { WorldKind.Sphere => ("lon", "lat"), WorldKind.Pill => ("angle", "height"), _ => ("x", "z") };
            var nodes = new List<string>();
            var edges = new List<string>();
            var powerSet = new HashSet<(int, int)>(power);
            for (int r = 0; r < _rows; r++)
            {
                for (int c = 0; c < _columns; c++)
                {
                    var n = new StringBuilder();
                    n.Append(CultureInfo.InvariantCulture, $"{{\"id\": \"{Id(r, c)}\", \"{uKey}\": {Num(uStart + (c * uStep))}, \"{vKey}\": {Num(vStart + (r * vStep))}");
                    if (_house[r, c])
                    {
                        n.Append(", \"muncherWalkable\": false");
                    }
                    if (powerSet.Contains((r, c)))
                    {
                        n.Append(", \"powerPellet\": true");
                    }
                    if ((r, c) == _tunnelA || (r, c) == _tunnelB)
                    {
                        var other = (r, c) == _tunnelA ? _tunnelB : _tunnelA;
                        n.Append(CultureInfo.InvariantCulture, $", \"twin\": \"{Id(other.R, other.C)}\"");
                    }
                    nodes.Add(n.Append('}').ToString());
                    if (_front[r, c] && r + 1 < _rows)
                    {
                        edges.Add($"[\"{Id(r, c)}\", \"{Id(r + 1, c)}\"]");
                    }
                    if (_right[r, c] && (c + 1 < _columns || _wraps))
                    {
                        edges.Add($"[\"{Id(r, c)}\", \"{Id(r, Wrap(c + 1))}\"]");
                    }
                }
            }
            json.Append("  \"nodes\": [\n    ").AppendJoin(",\n    ", nodes).Append("\n  ],\n");
            json.Append("  \"edges\": [\n    ").AppendJoin(",\n    ", edges).Append("\n  ]\n}\n");
            return json.ToString();
        }

        /// <summary>Edges from a point over the carved maze and the house, as the check counts them.</summary>
        private int[,] Distances((int R, int C) from)
        {
            var d = new int[_rows, _columns];
            for (int r = 0; r < _rows; r++)
            {
                for (int c = 0; c < _columns; c++)
                {
                    d[r, c] = int.MaxValue;
                }
            }
            d[from.R, from.C] = 0;
            var queue = new Queue<(int R, int C)>();
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                foreach (var (dr, dc) in Steps)
                {
                    int nr = at.R + dr;
                    int nc = _wraps ? Wrap(at.C + dc) : at.C + dc;
                    if (Inside(nr, nc) && d[nr, nc] == int.MaxValue && Joined(at, (nr, nc)))
                    {
                        d[nr, nc] = d[at.R, at.C] + 1;
                        queue.Enqueue((nr, nc));
                    }
                }
                var twin = at == _tunnelA ? _tunnelB : at == _tunnelB ? _tunnelA : (-1, -1);
                if (twin.Item1 >= 0 && d[twin.Item1, twin.Item2] == int.MaxValue)
                {
                    d[twin.Item1, twin.Item2] = d[at.R, at.C] + 1;
                    queue.Enqueue(twin);
                }
            }
            return d;
        }

        /// <summary>Up to <paramref name="count"/> free walkable points that pass <paramref name="fits"/>, in lattice order then drawn.</summary>
        private List<(int R, int C)> Pick(int count, HashSet<(int, int)> taken, Func<(int R, int C), bool> fits)
        {
            var pool = new List<(int R, int C)>();
            for (int r = 0; r < _rows; r++)
            {
                for (int c = 0; c < _columns; c++)
                {
                    if (!_house[r, c] && !taken.Contains((r, c)) && fits((r, c)))
                    {
                        pool.Add((r, c));
                    }
                }
            }
            var chosen = new List<(int R, int C)>();
            while (chosen.Count < count && pool.Count > 0)
            {
                int i = _random.Range(0, pool.Count);
                chosen.Add(pool[i]);
                taken.Add(pool[i]);
                pool.RemoveAt(i);
            }
            return chosen;
        }

        private static string Num(decimal d) => d.ToString("0.####", CultureInfo.InvariantCulture);
    }
}
