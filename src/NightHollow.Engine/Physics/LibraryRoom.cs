using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NightHollow.Engine.Physics;

/// <summary>
/// Makes room up front in the rigid-body library's own lists, once, in a world that holds
/// nothing yet: the library takes no capacities and grows its lists the first time play needs
/// more (the tree's list of free nodes when the shapes of eaten pellets leave it, the pool of
/// contacts when a body meets one more thing than ever before, the swept-contact lists the
/// first time a body falls fast), and each growth was garbage in a frame of steady play.
/// <para>
/// The tree and the contact pool are filled through the library's public calls with stand-ins
/// that are taken out again at once. The tree hands its nodes out again last-freed first, so
/// the stand-ins are taken out in the reverse of the order they went in: the nodes then come
/// back in the order a new tree hands them out (0, 1, 2, ...), and node numbers, which order
/// the broad phase's pairs, are what they would have been, bit for bit. That order is checked
/// by putting the stand-ins in a second time; where it does not hold (another library
/// version), <see cref="Make"/> says so and the world must not be used.
/// </para>
/// <para>
/// The lists that only a step fills (the new contacts handed out in one step, the swept
/// contacts) are sized through their private fields, found by name on the pinned library
/// version; a version without them changes nothing (the tests name what is missing).
/// </para>
/// </summary>
internal static class LibraryRoom
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private const string SweepQueries = "ccdQueries";

    private const string ContactTable = "arbiters";

    /// <summary>Stand-in shapes: with their parents they fill the tree's first node array, which the busiest level (about 430 shapes, 870 nodes) fits in.</summary>
    public const int TreeLeaves = DynamicTree.InitialSize / 2;

    /// <summary>Contacts alive at once, and made in one step; a level has fewer than ten.</summary>
    public const int Contacts = 64;

    /// <summary>Bodies swept at once (falling or jumping fast), and the hits each sweep may find.</summary>
    public const int SweptBodies = 32;

    public const int SweepHits = 16;

    /// <summary>The private lists sized by name: field, capacity.</summary>
    internal static readonly (string Field, int Capacity)[] Lists =
    [
        ("dispatchArbiters", Contacts),
        ("retiredArbiters", Contacts),
        ("ccdBodies", SweptBodies),
        ("ccdBodySet", SweptBodies),
        ("ccdShapes", SweptBodies),
        ("ccdContacts", SweptBodies),
        ("ccdPairs", SweptBodies),
        ("sortedContacts", Contacts),
        ("islandRanges", Contacts),
        ("islandPool", SweptBodies),
    ];

    /// <summary>Contacts a moving body keeps at once (the ground, walls, the others), and bodies it touches.</summary>
    public const int BodyContacts = 16;

    /// <summary>Contacts a solid static body keeps at once (every moving body of a level on it).</summary>
    public const int StaticContacts = 8;

    /// <summary>Bodies an island of touching moving bodies holds.</summary>
    public const int IslandBodies = 8;

    private static readonly FieldInfo? BodyContactsField = typeof(JBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? BodyConnectionsField = typeof(JBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", Private);

    /// <summary>The private per-body lists that this library version lacks (none on the pinned one).</summary>
    internal static IReadOnlyList<string> MissingBodyLists { get; } =
        [.. new[] { ("InternalContacts", BodyContactsField), ("InternalConnections", BodyConnectionsField), ("InternalBodies", IslandBodiesField) }
            .Where(f => f.Item2 is null).Select(f => f.Item1)];

    /// <summary>
    /// Room in a moving body's own contact lists and in its island (which takes in the bodies it
    /// touches), made when it joins the world: the library makes them empty and grows them at the
    /// first contacts.
    /// </summary>
    public static void MakeForBody(JBody body)
    {
        Grow(BodyContactsField?.GetValue(body), BodyContacts);
        Grow(BodyConnectionsField?.GetValue(body), BodyContacts);
        Grow(IslandBodiesField?.GetValue(body.Island), IslandBodies);
    }

    /// <summary>Room in a solid static body's contact list: the moving bodies that come to rest on it or run into it.</summary>
    public static void MakeForStatic(JBody body) => Grow(BodyContactsField?.GetValue(body), StaticContacts);

    /// <summary>
    /// Makes the room in <paramref name="world"/>, which must hold no shape yet. Not made when the
    /// tree did not hand its nodes back in a new tree's order: that world's pairs would come in
    /// another order, so the caller makes a new world instead.
    /// </summary>
    public static Room Make(World world)
    {
        if (!FillTree(world.DynamicTree))
        {
            return Room.None;
        }
        FillContacts(world);
        return new Room(true, SizeLists(world));
    }

    /// <summary>Whether the tree and the contact pool were filled, and the private lists not found (none on the pinned version).</summary>
    internal readonly record struct Room(bool Made, IReadOnlyList<string> Missing)
    {
        public static Room None => new(false, []);
    }

    private static bool FillTree(DynamicTree tree)
    {
        if (tree.Proxies.Count != 0)
        {
            return false;
        }
        var stand = new StandIn[TreeLeaves];
        for (int i = 0; i < stand.Length; i++)
        {
            stand[i] = new StandIn(i);
        }
        var filter = tree.Filter;
        // Stand-ins never pair: the tree's pair table stays as it is.
        tree.Filter = static (_, _) => false;
        try
        {
            AddAll(tree, stand, check: false);
            RemoveAll(tree, stand);
            // The second pass hands out what the first gave back: in a new tree's order, or the room is refused.
            bool inOrder = AddAll(tree, stand, check: true);
            RemoveAll(tree, stand);
            return inOrder && tree.Proxies.Count == 0 && tree.Root == DynamicTree.NullNode;
        }
        finally
        {
            tree.Filter = filter;
        }
    }

    // In a new tree the first leaf is node 0; every later leaf k is node 2k - 1 and the parent made for it 2k.
    private static bool AddAll(DynamicTree tree, StandIn[] stand, bool check)
    {
        bool inOrder = true;
        for (int k = 0; k < stand.Length; k++)
        {
            tree.AddProxy(stand[k], active: false);
            if (!check)
            {
                continue;
            }
            int leaf = stand[k].NodePtr;
            int expected = k == 0 ? 0 : (2 * k) - 1;
            int parent = tree.Nodes[leaf].Parent;
            inOrder &= leaf == expected && (k == 0 ? parent == DynamicTree.NullNode : parent == 2 * k);
        }
        return inOrder;
    }

    // Last in, first out: each removal undoes one insertion and frees its parent, then its leaf.
    private static void RemoveAll(DynamicTree tree, StandIn[] stand)
    {
        for (int k = stand.Length - 1; k >= 0; k--)
        {
            tree.RemoveProxy(stand[k]);
        }
    }

    private static void FillContacts(World world)
    {
        // Keys no shape ever gets (shape numbers count up from 1); the world's null body on both
        // sides, which a removal leaves as it was.
        var body = world.NullBody;
        var arbiters = new Arbiter[Contacts];
        for (int i = 0; i < arbiters.Length; i++)
        {
            ulong id = ulong.MaxValue - (2 * (ulong)i);
            world.GetOrCreateArbiter(id - 1, id, body, body, out arbiters[i]);
        }
        for (int i = arbiters.Length - 1; i >= 0; i--)
        {
            world.Remove(arbiters[i]);
        }
    }

    private static List<string> SizeLists(World world)
    {
        var missing = new List<string>();
        foreach (var (field, capacity) in Lists)
        {
            if (!Grow(typeof(World).GetField(field, Private)?.GetValue(world), capacity))
            {
                missing.Add(field);
            }
        }
        if (!SizeSweepQueries(world))
        {
            missing.Add(SweepQueries);
        }
        if (!SizeContactTable(world))
        {
            missing.Add(ContactTable);
        }
        return missing;
    }

    // The table of contacts by shape pair is split in shards by the key's hash, each a table of
    // its own: the stand-in contacts above fill them unevenly, so each is sized here.
    private static bool SizeContactTable(World world)
    {
        var table = typeof(World).GetField(ContactTable, Private)?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", Private)?.GetValue(table) is not Array shards || shards.Length == 0)
        {
            return false;
        }
        foreach (var shard in shards)
        {
            if (!Grow(shard, Contacts / 2))
            {
                return false;
            }
        }
        return true;
    }

    // The sweep keeps one query (with its list of hits) per swept shape, made the first time
    // that many shapes are swept at once; made here as the library makes them.
    private static bool SizeSweepQueries(World world)
    {
        if (typeof(World).GetField(SweepQueries, Private)?.GetValue(world) is not System.Collections.IList queries || queries.Count != 0)
        {
            return false;
        }
        var type = queries.GetType().GetGenericArguments()[0];
        var ctor = type.GetConstructor(Private | BindingFlags.Public, [typeof(World)]);
        var hits = type.GetField("Hits", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (ctor is null || hits is null || !Grow(queries, SweptBodies))
        {
            return false;
        }
        for (int i = 0; i < SweptBodies; i++)
        {
            var query = ctor.Invoke([world]);
            if (!Grow(hits.GetValue(query), SweepHits))
            {
                return false;
            }
            queries.Add(query);
        }
        return true;
    }

    // Every list, set and table of the runtime sizes itself with EnsureCapacity(int).
    private static bool Grow(object? list, int capacity)
    {
        var ensure = list?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);
        if (ensure is null)
        {
            return false;
        }
        ensure.Invoke(list, [capacity]);
        return true;
    }

    /// <summary>A box in the tree and nothing else.</summary>
    private sealed class StandIn(int k) : IDynamicTreeProxy
    {
        private readonly JBoundingBox _box = new(new JVector(3f * k, 0f, 0f), new JVector((3f * k) + 1f, 1f, 1f));

        public int NodePtr { get; set; } = -1;

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox => _box;
    }
}
