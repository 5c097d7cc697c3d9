namespace NightHollow.Game;

/// <summary>
/// The search both autopilots share. Danger comes from the hunting ghosts: either every node
/// within a reach of a ghost is closed, or each ghost's arrival at every node is reckoned and a
/// node is closed to the hero when a ghost gets there first (within a margin). Then a
/// shortest-way search from the hero's starting points finds the nearest thing to eat without
/// entering a closed node or a way a ghost is coming down, and reports the first way to take.
/// Deadly spells on nodes (a fire that burns by turns) close them for the hero's costs they
/// cover. Costs are lengths the hero walks; a ghost's are scaled by how much slower it is. All the
/// storage is made once, so a search allocates nothing.
/// </summary>
public sealed class MazePlanner
{
    public const int Ways = 4;

    /// <summary>Deadly spells a node can hold at once (the one now or next, and the one after).</summary>
    public const int Hazards = 2;

    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly int[] _fromWay;
    private readonly int[] _source;
    private readonly int[] _seen;
    private readonly int[] _danger;
    private readonly float[] _ghostCost;
    private readonly int[] _blockedWay;
    private readonly int[] _hazardStamp;
    private readonly float[] _hazardFrom;
    private readonly float[] _hazardTo;
    private readonly int[] _sources;
    private readonly float[] _sourceCost;
    private readonly int[] _heapNode;
    private readonly float[] _heapCost;
    private int _heapCount;
    private int _sourceCount;
    private int _seenStamp;
    private int _dangerStamp = 1;

    public MazePlanner(int nodeCount, int maxSources = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nodeCount);
        Capacity = nodeCount;
        _cost = new float[nodeCount];
        _from = new int[nodeCount];
        _fromWay = new int[nodeCount];
        _source = new int[nodeCount];
        _seen = new int[nodeCount];
        _danger = new int[nodeCount];
        _ghostCost = new float[nodeCount];
        _blockedWay = new int[nodeCount * Ways];
        _hazardStamp = new int[nodeCount * Hazards];
        _hazardFrom = new float[nodeCount * Hazards];
        _hazardTo = new float[nodeCount * Hazards];
        _sources = new int[maxSources];
        _sourceCost = new float[maxSources];
        // Each node is pushed at most once per way into it, plus the sources.
        _heapNode = new int[(nodeCount * Ways) + maxSources + 1];
        _heapCost = new float[_heapNode.Length];
    }

    public int Capacity { get; }

    /// <summary>The way out of the starting point the last search chose.</summary>
    public int FirstWay { get; private set; } = -1;

    /// <summary>Which starting point (in the order added) the chosen way leaves from.</summary>
    public int FromSource { get; private set; } = -1;

    /// <summary>The cost from the hero to the thing to eat that was found.</summary>
    public float GoalCost { get; private set; }

    /// <summary>The node where the found way ends (the thing to eat lies on the way out of it).</summary>
    public int GoalNode { get; private set; } = -1;

    /// <summary>How much sooner than a ghost the hero must reach a node for it to count as safe.</summary>
    public float Margin { get; set; }

    /// <summary>Things to eat within this much of the nearest one count as equally near (see <see cref="RankTies"/>).</summary>
    public float TieReach { get; set; }

    private int[]? _tieRank;

    /// <summary>
    /// Gives every way out of every node a standing drawn from the run's random source: among
    /// things to eat about as near as each other, the one on the best-standing way is chosen.
    /// The standing holds from search to search, so the choice does not flip to and fro, and
    /// each seed makes its own choices. Without it the first one found is kept.
    /// </summary>
    public void RankTies(NightHollow.Engine.Core.RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        _tieRank = new int[Capacity * Ways];
        for (int k = 0; k < _tieRank.Length; k++)
        {
            _tieRank[k] = random.Range(0, int.MaxValue);
        }
    }

    /// <summary>Forgets every ghost and every closed way.</summary>
    public void ClearDanger() => _dangerStamp++;

    /// <summary>The hero cost at which the first ghost reaches the node (+infinity when none will; -infinity when closed outright).</summary>
    public float GhostCost(int node) => node >= 0 && _danger[node] == _dangerStamp ? _ghostCost[node] : float.PositiveInfinity;

    /// <summary>
    /// A ghost reaches the node before a hero that gets there at <paramref name="heroCost"/>, or
    /// about then; or the node is deadly (a fire burning) about when the hero would pass.
    /// </summary>
    public bool IsDangerous(int node, float heroCost = 0f) => GhostCost(node) <= heroCost + Margin || InHazard(node, heroCost);

    /// <summary>How near in cost a hero passing a deadly node may come to its spell (its own size and the hazard's).</summary>
    public float HazardMargin { get; set; }

    /// <summary>The node is deadly while the hero's cost runs from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void AddHazard(int node, float from, float to)
    {
        if (node < 0)
        {
            return;
        }
        for (int k = node * Hazards; k < (node + 1) * Hazards; k++)
        {
            if (_hazardStamp[k] != _dangerStamp)
            {
                _hazardStamp[k] = _dangerStamp;
                _hazardFrom[k] = from;
                _hazardTo[k] = to;
                return;
            }
        }
    }

    /// <summary>The node is deadly about when a hero that gets there at <paramref name="heroCost"/> would pass it.</summary>
    public bool InHazard(int node, float heroCost)
    {
        if (node < 0)
        {
            return false;
        }
        for (int k = node * Hazards; k < (node + 1) * Hazards; k++)
        {
            if (_hazardStamp[k] == _dangerStamp && heroCost + HazardMargin >= _hazardFrom[k] && heroCost - HazardMargin <= _hazardTo[k])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How much time (in hero cost) the hero has to spare at the node.</summary>
    public float Slack(int node, float heroCost) => GhostCost(node) - heroCost;

    /// <summary>Closes a way to the hero, as when a ghost is coming down it toward the node.</summary>
    public void BlockWay(int node, int way)
    {
        if (node >= 0 && way is >= 0 and < Ways)
        {
            _blockedWay[(node * Ways) + way] = _dangerStamp;
        }
    }

    public bool IsBlocked(int node, int way) => _blockedWay[(node * Ways) + way] == _dangerStamp;

    private void Note(int node, float ghostCost)
    {
        if (_danger[node] != _dangerStamp)
        {
            _danger[node] = _dangerStamp;
            _ghostCost[node] = ghostCost;
        }
        else if (ghostCost < _ghostCost[node])
        {
            _ghostCost[node] = ghostCost;
        }
    }

    /// <summary>
    /// Reckons a ghost that reaches <paramref name="origin"/> after <paramref name="start"/> of its
    /// own length and goes on from there (not straight back to <paramref name="cameFrom"/>), its
    /// lengths multiplied by <paramref name="scale"/> (the hero's speed over the ghost's).
    /// </summary>
    public void AddChaser(IMazeView view, int origin, float start, float scale, int cameFrom = -1)
    {
        if (origin < 0)
        {
            return;
        }
        int seen = ++_seenStamp;
        _heapCount = 0;
        _cost[origin] = start;
        _seen[origin] = seen;
        Push(origin, start);
        while (_heapCount > 0)
        {
            Pop(out int i, out float c);
            if (c > _cost[i])
            {
                continue;
            }
            Note(i, c * scale);
            for (int w = 0; w < Ways; w++)
            {
                int j = view.GhostNext(i, w);
                if (j < 0 || (i == origin && j == cameFrom))
                {
                    continue;
                }
                float cj = c + view.Length(i, w);
                if (_seen[j] == seen && _cost[j] <= cj)
                {
                    continue;
                }
                _seen[j] = seen;
                _cost[j] = cj;
                Push(j, cj);
            }
        }
    }

    /// <summary>Closes outright the nodes a ghost can reach from <paramref name="origin"/> within <paramref name="reach"/> (the origin itself at 0 or more).</summary>
    public void MarkDanger(IMazeView view, int origin, float reach)
    {
        if (origin < 0 || reach < 0f)
        {
            return;
        }
        // A stamp of its own, so a spread is not stopped by another ghost's marks.
        int seen = ++_seenStamp;
        _heapCount = 0;
        _cost[origin] = 0f;
        _seen[origin] = seen;
        Push(origin, 0f);
        while (_heapCount > 0)
        {
            Pop(out int i, out float c);
            if (c > _cost[i])
            {
                continue;
            }
            Note(i, float.NegativeInfinity);
            for (int w = 0; w < Ways; w++)
            {
                int j = view.GhostNext(i, w);
                if (j < 0)
                {
                    continue;
                }
                float cj = c + view.Length(i, w);
                if (cj > reach || (_seen[j] == seen && _cost[j] <= cj))
                {
                    continue;
                }
                _seen[j] = seen;
                _cost[j] = cj;
                Push(j, cj);
            }
        }
    }

    public void ClearSources() => _sourceCount = 0;

    /// <summary>A node the hero can start from, at a cost (how far it is from the hero).</summary>
    public void AddSource(int node, float cost)
    {
        if (node >= 0 && _sourceCount < _sources.Length)
        {
            _sources[_sourceCount] = node;
            _sourceCost[_sourceCount] = cost;
            _sourceCount++;
        }
    }

    /// <summary>
    /// Finds the nearest thing to eat from the sources, keeping out of marked nodes when
    /// <paramref name="avoid"/>; true with <see cref="FirstWay"/>, <see cref="FromSource"/> and
    /// <see cref="GoalCost"/> set, false when there is none to reach.
    /// </summary>
    public bool Search(IMazeView view, bool avoid)
    {
        int seen = ++_seenStamp;
        _heapCount = 0;
        for (int s = 0; s < _sourceCount; s++)
        {
            int n = _sources[s];
            // A source is taken as given, marked or not: the caller chooses where the hero may start.
            if (_seen[n] == seen && _cost[n] <= _sourceCost[s])
            {
                continue;
            }
            _seen[n] = seen;
            _cost[n] = _sourceCost[s];
            _from[n] = -1;
            _fromWay[n] = -1;
            _source[n] = s;
            Push(n, _sourceCost[s]);
        }
        float best = float.MaxValue;
        int bestNode = -1;
        int bestWay = -1;
        int bestRank = int.MaxValue;
        float reach = _tieRank is null ? 0f : TieReach;
        while (_heapCount > 0)
        {
            Pop(out int i, out float c);
            if (c > _cost[i])
            {
                continue;
            }
            if (c >= best + reach)
            {
                break;
            }
            for (int w = 0; w < Ways; w++)
            {
                int j = view.Next(i, w);
                if (j < 0)
                {
                    continue;
                }
                float cj = c + view.Length(i, w);
                if (avoid && (IsBlocked(i, w) || IsDangerous(j, cj)))
                {
                    continue;
                }
                float along = view.GoalAlong(i, w);
                if (along >= 0f && (c + along < best - reach || (reach > 0f && c + along <= best + reach && _tieRank![(i * Ways) + w] < bestRank)))
                {
                    best = c + along;
                    bestNode = i;
                    bestWay = w;
                    bestRank = _tieRank is null ? 0 : _tieRank[(i * Ways) + w];
                }
                if (_seen[j] == seen && _cost[j] <= cj)
                {
                    continue;
                }
                _seen[j] = seen;
                _cost[j] = cj;
                _from[j] = i;
                _fromWay[j] = w;
                _source[j] = _source[i];
                Push(j, cj);
            }
        }
        if (bestNode < 0)
        {
            FirstWay = -1;
            FromSource = -1;
            GoalNode = -1;
            return false;
        }
        GoalCost = best;
        GoalNode = bestNode;
        FromSource = _source[bestNode];
        // Back along the way found to the step that leaves the source.
        int node = bestNode;
        int way = bestWay;
        while (_from[node] >= 0)
        {
            way = _fromWay[node];
            node = _from[node];
        }
        FirstWay = way;
        return true;
    }

    private void Push(int node, float cost)
    {
        int k = _heapCount++;
        while (k > 0)
        {
            int parent = (k - 1) >> 1;
            if (_heapCost[parent] <= cost)
            {
                break;
            }
            _heapNode[k] = _heapNode[parent];
            _heapCost[k] = _heapCost[parent];
            k = parent;
        }
        _heapNode[k] = node;
        _heapCost[k] = cost;
    }

    private void Pop(out int node, out float cost)
    {
        node = _heapNode[0];
        cost = _heapCost[0];
        int n = --_heapCount;
        if (n == 0)
        {
            return;
        }
        int lastNode = _heapNode[n];
        float last = _heapCost[n];
        int k = 0;
        while (true)
        {
            int child = (2 * k) + 1;
            if (child >= n)
            {
                break;
            }
            if (child + 1 < n && _heapCost[child + 1] < _heapCost[child])
            {
                child++;
            }
            if (_heapCost[child] >= last)
            {
                break;
            }
            _heapNode[k] = _heapNode[child];
            _heapCost[k] = _heapCost[child];
            k = child;
        }
        _heapNode[k] = lastNode;
        _heapCost[k] = last;
    }
}
