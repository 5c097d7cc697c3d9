using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics2D;

/// <summary>
/// The 2D physics of one runtime, separate from the 3D world: axis-aligned boxes and circles in
/// the x-y plane, bodies moved to positions, trigger entries and line casts. Each fixed step it
/// applies the waiting moves in the order they were asked for, then finds the pairs that began to
/// overlap (a pair counts when at least one side is a trigger and at least one side moves with a
/// body); the entries are delivered after the step, to both objects, ordered by the colliders'
/// registration. A collider without a body is static: it is filed in a grid where it stood when it
/// joined, so move such a collider only by disabling and enabling it, or give it a body (or call
/// <see cref="MarkStaticsMoved"/>). Everything is deterministic, and a step allocates nothing once
/// its tables have grown to the scene's size.
/// </summary>
public sealed class PhysicsSpace2D : IPhysicsSpace
{
    private const float CellSize = 2f;

    private readonly Runtime _runtime;
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Collider2D> _moving = [];
    private readonly List<Collider2D> _near = [];
    private readonly List<RigidBody2D> _moves = [];
    private readonly List<(Collider2D A, Collider2D B)> _entries = [];
    private readonly List<(Collider2D A, Collider2D B)> _delivering = [];
    private HashSet<long> _touching = [];
    private HashSet<long> _touchingBefore = [];
    private int _nextId;

    // The grid of static colliders: cell c holds _cellItems[_cellStart[c] .. _cellStart[c + 1]).
    private bool _dirty = true;
    private float _gridX;
    private float _gridY;
    private int _gridW;
    private int _gridH;
    private int[] _cellStart = new int[1];
    private Collider2D[] _cellItems = [];
    private int _stamp;

    private PhysicsSpace2D(Runtime runtime) => _runtime = runtime;
    /// <summary>The runtime's 2D space, made and added to its physics on first use.</summary>
    public static PhysicsSpace2D Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var space = runtime.GetService<PhysicsSpace2D>();
        if (space is null)
        {
            space = new PhysicsSpace2D(runtime);
            runtime.SetService(space);
            runtime.AddPhysics(space);
        }
        return space;
    }

    /// <summary>Colliders taking part now, in registration order.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Steps run since the space was made.</summary>
    public long StepCount { get; private set; }

    internal void Add(Collider2D c)
    {
        if (c.SlotIndex >= 0)
        {
            return;
        }
        c.Id = ++_nextId;
        c.SlotIndex = _colliders.Count;
        _colliders.Add(c);
        // A moving collider joins the moving list; only a static one needs the grid filed again.
        if (c.AttachedBody is not null && !_dirty)
        {
            _moving.Add(c);
        }
        else
        {
            _dirty = true;
        }
    }

    /// <summary>Files the static colliders again, after one of them was moved by its transform.</summary>
    public void MarkStaticsMoved() => _dirty = true;

    internal void Remove(Collider2D c)
    {
        int i = c.SlotIndex;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c)
        {
            return;
        }
        _colliders.RemoveAt(i);
        for (int k = i; k < _colliders.Count; k++)
        {
            _colliders[k].SlotIndex = k;
        }
        c.SlotIndex = -1;
        // A static collider that left stays filed in the grid until the next filing, and is skipped.
        _moving.Remove(c);
    }

    internal void RequestMove(RigidBody2D body)
    {
        if (!_moves.Contains(body))
        {
            _moves.Add(body);
        }
    }

    /// <inheritdoc/>
    public void Step(float dt)
    {
        StepCount++;
        for (int i = 0; i < _moves.Count; i++)
        {
            _moves[i].ApplyMove();
        }
        _moves.Clear();
        if (_dirty)
        {
            Rebuild();
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            _moving[i].CachedCenter = _moving[i].Center;
        }

        (_touching, _touchingBefore) = (_touchingBefore, _touching);
        _touching.Clear();
        for (int i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            var near = StaticsIn(a.CachedCenter - a.HalfExtents, a.CachedCenter + a.HalfExtents);
            for (int k = 0; k < near.Count; k++)
            {
                Pair(a, near[k]);
            }
            // Two moving colliders meet once, and never when they move with the same body.
            for (int j = i + 1; j < _moving.Count; j++)
            {
                var b = _moving[j];
                if (b.AttachedBody != a.AttachedBody)
                {
                    Pair(a, b);
                }
            }
        }
        SortEntries();
    }

    private void Pair(Collider2D a, Collider2D b)
    {
        if ((!a.IsTrigger && !b.IsTrigger) || !Overlap(a, b))
        {
            return;
        }
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        _touching.Add(key);
        if (!_touchingBefore.Contains(key))
        {
            _entries.Add(a.SlotIndex < b.SlotIndex ? (a, b) : (b, a));
        }
    }

    // Few entries per step: an insertion sort keeps them in registration order without allocating.
    private void SortEntries()
    {
        for (int i = 1; i < _entries.Count; i++)
        {
            var e = _entries[i];
            int j = i - 1;
            while (j >= 0 && Before(e, _entries[j]))
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = e;
        }
    }

    private static bool Before((Collider2D A, Collider2D B) x, (Collider2D A, Collider2D B) y) =>
        x.A.SlotIndex < y.A.SlotIndex || (x.A.SlotIndex == y.A.SlotIndex && x.B.SlotIndex < y.B.SlotIndex);

    /// <summary>Files every static collider in the grid cells its box covers, and lists the moving ones.</summary>
    private void Rebuild()
    {
        _dirty = false;
        _moving.Clear();
        int n = _colliders.Count;
        float minX = float.MaxValue;
        float minY = float.MaxValue;
        float maxX = float.MinValue;
        float maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (c.AttachedBody is not null)
            {
                _moving.Add(c);
                continue;
            }
            c.CachedCenter = c.Center;
            var h = c.HalfExtents;
            minX = MathF.Min(minX, c.CachedCenter.X - h.X);
            minY = MathF.Min(minY, c.CachedCenter.Y - h.Y);
            maxX = MathF.Max(maxX, c.CachedCenter.X + h.X);
            maxY = MathF.Max(maxY, c.CachedCenter.Y + h.Y);
        }
        if (minX > maxX)
        {
            _gridW = _gridH = 1;
            _gridX = _gridY = 0f;
            Array.Resize(ref _cellStart, Math.Max(_cellStart.Length, 2));
            _cellStart[0] = _cellStart[1] = 0;
            return;
        }
        _gridX = minX;
        _gridY = minY;
        _gridW = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / CellSize));
        _gridH = Math.Max(1, (int)MathF.Ceiling((maxY - minY) / CellSize));
        int cells = _gridW * _gridH;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[cells + 1];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        int total = FileStatics(fill: false);
        for (int k = 1; k <= cells; k++)
        {
            _cellStart[k] += _cellStart[k - 1];
        }
        if (_cellItems.Length < total)
        {
            _cellItems = new Collider2D[Math.Max(total, _cellItems.Length * 2)];
        }
        else
        {
            Array.Clear(_cellItems, total, _cellItems.Length - total);
        }
        // Fill each cell from its start, walking the colliders in slot order so that every cell
        // lists them in that order.
        FileStatics(fill: true);
        // The fill moved each start to the next cell's start; shift them back.
        for (int k = cells; k > 0; k--)
        {
            _cellStart[k] = _cellStart[k - 1];
        }
        _cellStart[0] = 0;
    }

    /// <summary>
    /// Walks every static collider over the cells its box covers: counts the filings into the
    /// cell starts (the first pass), or files it at its cell's start (the second). Returns how many.
    /// </summary>
    private int FileStatics(bool fill)
    {
        int total = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.AttachedBody is not null)
            {
                continue;
            }
            var h = c.HalfExtents;
            Cells(c.CachedCenter - h, c.CachedCenter + h, out int x0, out int y0, out int x1, out int y1);
            for (int cy = y0; cy <= y1; cy++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = cy * _gridW + cx;
                    if (fill)
                    {
                        _cellItems[_cellStart[cell]++] = c;
                    }
                    else
                    {
                        _cellStart[cell + 1]++;
                    }
                    total++;
                }
            }
        }
        return total;
    }

    /// <summary>
    /// The live static colliders filed in the cells that the box from <paramref name="min"/> to
    /// <paramref name="max"/> covers, each once, in cell order. The list is reused by the next call.
    /// </summary>
    private List<Collider2D> StaticsIn(Vector2 min, Vector2 max)
    {
        _near.Clear();
        _stamp++;
        Cells(min, max, out int x0, out int y0, out int x1, out int y1);
        for (int cy = y0; cy <= y1; cy++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int cell = cy * _gridW + cx;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var c = _cellItems[k];
                    if (c.TestStamp == _stamp || c.SlotIndex < 0)
                    {
                        continue;
                    }
                    c.TestStamp = _stamp;
                    _near.Add(c);
                }
            }
        }
        return _near;
    }

    private void Cells(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - _gridX) / CellSize), 0, _gridW - 1);
        y0 = Math.Clamp((int)MathF.Floor((min.Y - _gridY) / CellSize), 0, _gridH - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - _gridX) / CellSize), 0, _gridW - 1);
        y1 = Math.Clamp((int)MathF.Floor((max.Y - _gridY) / CellSize), 0, _gridH - 1);
    }

    /// <inheritdoc/>
    public void DispatchNotifications()
    {
        if (_entries.Count == 0)
        {
            return;
        }
        // Handlers may cause more entries only at the next step; deliver this step's batch.
        _delivering.Clear();
        _delivering.AddRange(_entries);
        _entries.Clear();
        for (int i = 0; i < _delivering.Count; i++)
        {
            var (a, b) = _delivering[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        _delivering.Clear();
    }

    private void Deliver(Collider2D to, Collider2D other)
    {
        if (!to.IsAlive || !other.IsAlive)
        {
            return;
        }
        var o = to.SceneObject;
        if (!o.IsAlive || !o.IsActiveInScene)
        {
            return;
        }
        var comps = o.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.IsAlive)
            {
                continue;
            }
            if (_runtime.RethrowHookExceptions)
            {
                c.OnTriggerEntered2D(other);
                continue;
            }
            try
            {
                c.OnTriggerEntered2D(other);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{c.GetType().Name} on '{o.Name}' failed in a trigger entry: {ex}");
            }
        }
    }

    /// <summary>
    /// The first collider met by the segment from <paramref name="start"/> to <paramref name="end"/>,
    /// triggers included. A collider that contains the start point is met first (fraction 0); among
    /// equal fractions the earlier registered collider wins. <paramref name="layerMask"/> selects
    /// the layers of the objects considered; by default every layer but "Passed by casts".
    /// </summary>
    public LineHit CastLine(Vector2 start, Vector2 end, int layerMask = CastLayers)
    {
        if (_dirty)
        {
            Rebuild();
        }
        var delta = end - start;
        Collider2D? best = null;
        float bestT = float.MaxValue;
        var near = StaticsIn(Vector2.Min(start, end), Vector2.Max(start, end));
        for (int k = 0; k < near.Count; k++)
        {
            Consider(near[k], near[k].CachedCenter, start, delta, layerMask, ref best, ref bestT);
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            Consider(c, c.Center, start, delta, layerMask, ref best, ref bestT);
        }
        if (best is null)
        {
            return default;
        }
        return new LineHit(best, start + delta * bestT, bestT, delta.Length() * bestT);
    }

    private static void Consider(Collider2D c, Vector2 center, Vector2 start, Vector2 delta, int layerMask, ref Collider2D? best, ref float bestT)
    {
        if ((layerMask & (1 << c.SceneObject.Layer)) == 0)
        {
            return;
        }
        float t = c.Cast(center, start, delta);
        if (t >= 0f && (t < bestT || (t == bestT && best is not null && c.SlotIndex < best.SlotIndex)))
        {
            bestT = t;
            best = c;
        }
    }

    /// <summary>Every layer but <see cref="Layers.PassedByCasts"/>, the default mask of a line cast.</summary>
    public const int CastLayers = ~(1 << Layers.PassedByCasts);

    /// <summary>The first collider (in registration order) that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) != 0 && c.OverlapPoint(point))
            {
                return c;
            }
        }
        return null;
    }

    private static bool Overlap(Collider2D a, Collider2D b)
    {
        var ca = a.CachedCenter;
        var cb = b.CachedCenter;
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        // Bounding boxes first: most pairs end here.
        if (MathF.Abs(ca.X - cb.X) >= ha.X + hb.X || MathF.Abs(ca.Y - cb.Y) >= ha.Y + hb.Y)
        {
            return false;
        }
        return (a, b) switch
        {
            (CircleCollider2D x, CircleCollider2D y) => Vector2.DistanceSquared(ca, cb) < (x.Radius + y.Radius) * (x.Radius + y.Radius),
            (CircleCollider2D x, BoxCollider2D) => CircleBox(ca, x.Radius, cb, hb),
            (BoxCollider2D, CircleCollider2D y) => CircleBox(cb, y.Radius, ca, ha),
            _ => true,
        };
    }

    private static bool CircleBox(Vector2 c, float r, Vector2 boxCenter, Vector2 half)
    {
        var closest = Vector2.Clamp(c, boxCenter - half, boxCenter + half);
        return Vector2.DistanceSquared(c, closest) < r * r;
    }
}
