/*
 * Exercises 2D movement, trigger entries, line casts and layers by running small scenes in a real
 * Runtime. The helpers build movers, which carry a RigidBody2D, and statics, which carry just a
 * collider. Most tests then queue a move, advance one fixed step per frame through Steps, and read
 * which names the EntryLog components collected. A first step usually runs with the shapes apart,
 * so that a later entry can be put down to the move under test. Cast tests instead query
 * PhysicsSpace2D directly, and the allocation test drives its step and dispatch calls by hand.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;

namespace NightHollow.Engine.Tests.Physics2D;

/// <summary>
/// xUnit builds a new instance for each test case, so the runtime and its physics space start empty
/// every time and are disposed afterwards.
/// </summary>
public sealed class Physics2DTests : IDisposable
{
    /// <summary>
    /// With RethrowHookExceptions set, an exception inside a callback such as OnTriggerEntered2D is
    /// meant to fail the test instead of ending up as a log entry.
    /// </summary>
    private readonly Runtime _rt = new(new RuntimeOptions
    {
        InMemoryPreferences = true,
        LogToFile = false,
        ErrorsToStderr = false,
        RethrowHookExceptions = true,
    });

    public void Dispose() => _rt.Dispose();

    /// <summary>Runs exactly one fixed step per frame.</summary>
    private void Steps(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // The interval is read from the runtime, so one frame stays equal to one step whatever
            // the default interval is.
            _rt.Frame(_rt.Time.FixedInterval);
        }
    }

    /// <summary>
    /// The two lists are filled together, so index i in both describes the same entry. They differ
    /// when the other collider sits on a child of a body: Entries then holds the child's name and
    /// Owners the name of the body's object.
    /// </summary>
    private sealed class EntryLog : Component
    {
        public List<string> Entries { get; } = [];

        public List<string> Owners { get; } = [];

        protected internal override void OnTriggerEntered2D(Collider2D other)
        {
            Entries.Add(other.SceneObject.Name);
            Owners.Add(other.OwningObject.Name);
        }
    }

    /// <summary>
    /// Counts without storing anything, because a growing list like the one in EntryLog would
    /// itself allocate and spoil the allocation test.
    /// </summary>
    private sealed class EntryCount : Component
    {
        public int Count { get; private set; }

        protected internal override void OnTriggerEntered2D(Collider2D other) => Count++;
    }

    /// <summary>
    /// The position is set before the body is attached, so the body starts out at that place with
    /// no move pending. Collider, body and log share one object, which makes Entries and Owners
    /// agree for movers.
    /// </summary>
    private (SceneObject Obj, RigidBody2D Body, EntryLog Log) Mover(string name, Vector2 at, float radius = 0.4f, bool trigger = false)
    {
        var o = new SceneObject(_rt, name);
        o.Transform.Position = new Vector3(at, 0);
        var body = o.Attach<RigidBody2D>();
        var c = o.Attach<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return (o, body, o.Attach<EntryLog>());
    }

    /// <summary>
    /// No RigidBody2D is attached, and that is what makes the collider static. The size is the full
    /// extent: size 1 centred at x = 2 covers 1.5 to 2.5.
    /// </summary>
    private (SceneObject Obj, EntryLog Log) StaticBox(string name, Vector2 at, Vector2 size, bool trigger)
    {
        var o = new SceneObject(_rt, name);
        o.Transform.Position = new Vector3(at, 0);
        var c = o.Attach<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return (o, o.Attach<EntryLog>());
    }

    /// <summary>
    /// Static for the same reason as StaticBox, but measured by radius: 0.1 at x = 2 covers 1.9 to
    /// 2.1.
    /// </summary>
    private (SceneObject Obj, EntryLog Log) StaticCircle(string name, Vector2 at, float radius, bool trigger)
    {
        var o = new SceneObject(_rt, name);
        o.Transform.Position = new Vector3(at, 0);
        var c = o.Attach<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return (o, o.Attach<EntryLog>());
    }

    [Fact]
    public void MoveTo_BeforeStep_TakesEffectAtThePhysicsStepOnly()
    {
        var (hero, body, _) = Mover("hero", new Vector2(1, 1));
        Steps();
        // Two targets are queued before a step. The later one replaces the earlier, so the body
        // ends at x = 3 and does not stop at 2.
        body.MoveTo(new Vector2(2, 1));
        body.MoveTo(new Vector2(3, 1));
        Assert.Equal(new Vector3(1, 1, 0), hero.Transform.Position);
        Assert.True(body.HasPendingMove);
        Steps();
        Assert.Equal(new Vector3(3, 1, 0), hero.Transform.Position);
        Assert.False(body.HasPendingMove);

        body.MoveTo(new Vector2(9, 9));
        // Teleport has to cancel the move queued just before it. If the move survived, the next
        // step would carry the hero to (9, 9).
        body.Teleport(new Vector2(5, 1));
        Steps();
        Assert.Equal(new Vector3(5, 1, 0), hero.Transform.Position);
    }

    [Fact]
    public void TriggerEntry_BodyMovesIn_BothObjectsHearOnceAfterTheStep()
    {
        var (_, body, heroLog) = Mover("hero", new Vector2(0, 0));
        var (_, dotLog) = StaticCircle("dot", new Vector2(2, 0), 0.1f, trigger: true);
        Steps();
        Assert.Empty(dotLog.Entries);

        // The radii add up to 0.4 + 0.1 = 0.5. At x = 1.6 the centres are 0.4 apart, so the
        // circles overlap, while at the start they were 2 apart.
        body.MoveTo(new Vector2(1.6f, 0));
        Steps();
        Assert.Equal(["hero"], dotLog.Entries);
        Assert.Equal(["dot"], heroLog.Entries);

        // Staying inside is not a new entry; leaving and coming back is.
        body.MoveTo(new Vector2(2f, 0));
        Steps(3);
        Assert.Single(dotLog.Entries);
        body.MoveTo(new Vector2(0, 0));
        // The step in between is needed for the space to see the hero outside. Without it the next
        // MoveTo would replace this one and no second entry would arise.
        Steps();
        body.MoveTo(new Vector2(2, 0));
        Steps();
        Assert.Equal(2, dotLog.Entries.Count);
    }

    [Fact]
    public void TriggerEntry_ByAPartOfABody_OwnedByTheBodysObject()
    {
        var hero = new SceneObject(_rt, "hero");
        var body = hero.Attach<RigidBody2D>();
        var hand = new SceneObject(_rt, "hand");
        // With keepWorld false the hand takes its local position under the hero, and both are at
        // the origin. Moving the hero to 1.8 therefore puts the hand 0.2 from the dot, inside the
        // summed radii of 0.4.
        hand.Transform.MoveUnder(hero.Transform, keepWorld: false);
        hand.Attach<CircleCollider2D>().Radius = 0.3f;
        var (_, dotLog) = StaticCircle("dot", new Vector2(2, 0), 0.1f, trigger: true);
        // The log sits on the hand and not on the hero, which shows that the callback reaches the
        // object holding the collider.
        var handLog = hand.Attach<EntryLog>();
        Steps();

        body.MoveTo(new Vector2(1.8f, 0));
        Steps();
        Assert.Equal(["hand"], dotLog.Entries);
        Assert.Equal(["hero"], dotLog.Owners);
        Assert.Equal(["dot"], handLog.Owners); // a static collider owns itself
    }

    [Fact]
    public void TriggerEntry_PairsThatDoNotQualify_AreSilent()
    {
        // Solid against solid, and static against static, never report.
        var (_, body, heroLog) = Mover("hero", new Vector2(0, 0));
        // The wall covers x from 0.5 to 1.5 and has the dot inside it, so a static pair overlaps
        // from the start. The hero's edge is at 0.4 then, and the move to 0.8 makes it overlap
        // both.
        var (_, wallLog) = StaticBox("wall", new Vector2(1, 0), Vector2.One, trigger: false);
        var (_, dotLog) = StaticCircle("dot", new Vector2(1, 0), 0.2f, trigger: true);
        Steps();
        body.MoveTo(new Vector2(0.8f, 0));
        Steps();
        Assert.Equal(["dot"], heroLog.Entries);
        Assert.Empty(wallLog.Entries);
        Assert.Equal(["hero"], dotLog.Entries);
    }

    [Theory]
    [InlineData("box", 1.0f, false)]    // edge on edge: the boxes touch, nothing enters
    [InlineData("box", 0.75f, true)]
    [InlineData("circle", 1.0f, false)] // a circle of radius 0.5 on the box's face
    [InlineData("circle", 0.75f, true)]
    public void TriggerEntry_TouchingWithoutEntering_DoesNotCount(string shape, float apart, bool enters)
    {
        // The trigger reaches 0.5 from its centre and so does either mover. A distance of 1.0 is
        // therefore exact contact, and 0.75 is an overlap of 0.25.
        var (_, log) = StaticBox("trigger", Vector2.Zero, Vector2.One, trigger: true);
        var o = new SceneObject(_rt, "mover");
        // Starting at x = 5 keeps the first step free of contact, so the outcome depends on the
        // move alone.
        o.Transform.Position = new Vector3(5, 0, 0);
        var body = o.Attach<RigidBody2D>();
        if (shape == "box")
        {
            o.Attach<BoxCollider2D>().Size = Vector2.One;
        }
        else
        {
            o.Attach<CircleCollider2D>().Radius = 0.5f;
        }
        Steps();
        body.MoveTo(new Vector2(apart, 0));
        Steps();
        Assert.Equal(enters, log.Entries.Count == 1);
    }

    [Fact]
    public void TriggerEntry_TwoBodies_MeetOnceAndInColliderOrder()
    {
        var (_, heroBody, heroLog) = Mover("hero", new Vector2(0, 0));
        var (_, _, ghostLog) = Mover("ghost", new Vector2(3, 0), 0.3f, trigger: true);
        var (_, dotLog) = StaticCircle("dot", new Vector2(1, 0), 0.1f, trigger: true);
        Steps();
        // The hero ends 0.5 from the ghost, within their summed radii of 0.7. Its distance to the
        // dot is 1 before the move and 1.5 after, both beyond 0.5, so neither position overlaps
        // the dot.
        heroBody.MoveTo(new Vector2(2.5f, 0));
        Steps();
        Assert.Equal(["ghost"], heroLog.Entries.Where(n => n == "ghost"));
        Assert.Equal(["hero"], ghostLog.Entries);
        Assert.Empty(dotLog.Entries); // jumped over it: bodies are moved to positions, not swept
    }

    [Fact]
    public void TriggerEntry_DisabledOrDestroyedCollider_TakesNoPart()
    {
        var (_, body, heroLog) = Mover("hero", new Vector2(0, 0));
        var (dot, _) = StaticCircle("dot", new Vector2(1, 0), 0.2f, trigger: true);
        var (gone, _) = StaticCircle("gone", new Vector2(1, 0), 0.2f, trigger: true);
        // Both dots lie exactly where the hero will stand, so either one would report an entry if
        // it still took part. The last assertion also requires the disabled collider to be gone
        // from the space's list, not just ignored.
        dot.Switch(false);
        gone.Destroy();
        Steps();
        body.MoveTo(new Vector2(1, 0));
        Steps();
        Assert.Empty(heroLog.Entries);
        Assert.DoesNotContain(PhysicsSpace2D.Of(_rt).Colliders, c => c.SceneObject != body.SceneObject);
    }

    [Fact]
    public void CastLine_StartInsideACollider_HitsItFirst()
    {
        var (wall, _) = StaticBox("wall", new Vector2(2, 0), Vector2.One, trigger: false);
        Mover("hero", new Vector2(0, 0), 0.4f);
        // The wall covers 1.5 to 2.5, so the start at 2.2 is inside it. Such a hit has fraction 0
        // and the start itself as its point, and it comes before the hero further along the line.
        var hit = PhysicsSpace2D.Of(_rt).CastLine(new Vector2(2.2f, 0), new Vector2(0, 0));
        Assert.Equal(wall, hit.Collider!.SceneObject);
        Assert.Equal(0f, hit.Fraction);
        Assert.Equal(new Vector2(2.2f, 0), hit.Point);
    }

    [Theory]
    [InlineData(1.45f, 0f, "dot")]   // the dot on the next tile comes before the hero's own circle
    [InlineData(0f, 1.45f, "hero")]  // an empty tile: the line ends inside the caster
    [InlineData(-1.45f, 0f, "wall")] // a wall tile contains the start
    public void CastLine_BackToTheCaster_FindsTheNearestFromTheStart(float dx, float dy, string expected)
    {
        Mover("hero", new Vector2(0, 0), 0.4f);
        StaticCircle("dot", new Vector2(1, 0), 0.1f, trigger: true);
        StaticBox("wall", new Vector2(-1, 0), Vector2.One, trigger: false);
        // From x = 1.45 the dot's edge at 1.1 comes at fraction 0.24 and the hero's edge at 0.4 at
        // 0.72, so the dot wins. From y = 1.45 just the hero is on the line. From x = -1.45 the
        // start is inside the wall, which covers -1.5 to -0.5, giving fraction 0.
        var hit = PhysicsSpace2D.Of(_rt).CastLine(new Vector2(dx, dy), Vector2.Zero);
        Assert.Equal(expected, hit.Collider!.SceneObject.Name);
    }

    [Fact]
    public void CastLine_AlongAWallFace_DoesNotHitTheWall()
    {
        // A corridor's centre line runs exactly along the faces of the walls beside it.
        StaticBox("above", new Vector2(1, 1), Vector2.One, trigger: false);
        StaticBox("below", new Vector2(1, -1), Vector2.One, trigger: false);
        var space = PhysicsSpace2D.Of(_rt);
        // The upper box covers y from 0.5 to 1.5. A line at 0.5 slides along its face and misses,
        // and one at 0.6 runs through the inside and hits.
        Assert.False(space.CastLine(new Vector2(0, 0.5f), new Vector2(3, 0.5f)).Hit);
        Assert.False(space.CastLine(new Vector2(0, 0), new Vector2(3, 0)).Hit);
        Assert.True(space.CastLine(new Vector2(0, 0.6f), new Vector2(3, 0.6f)).Hit);
    }

    [Fact]
    public void CastLine_LayerMask_SkipsOtherLayers()
    {
        var (wall, _) = StaticBox("wall", new Vector2(2, 0), Vector2.One, trigger: false);
        // The layer changes after the collider was attached, so casts must go by the layer the
        // object has now.
        wall.Layer = 8;
        var space = PhysicsSpace2D.Of(_rt);
        Assert.True(space.CastLine(Vector2.Zero, new Vector2(4, 0)).Hit);
        Assert.False(space.CastLine(Vector2.Zero, new Vector2(4, 0), ~(1 << 8)).Hit);
        // Distance is in world units from the start, not a fraction: the near face is at 2 - 0.5 =
        // 1.5 on a line of length 4.
        Assert.Equal(1.5f, space.CastLine(Vector2.Zero, new Vector2(4, 0), 1 << 8).Distance, 4);
    }

    [Fact]
    public void CastLine_DefaultMask_SkipsTheLayerCastsPass()
    {
        var (pickup, _) = StaticCircle("pickup", new Vector2(1, 0), 0.3f, trigger: true);
        pickup.Layer = Layers.PassedByCasts;
        var space = PhysicsSpace2D.Of(_rt);
        Assert.False(space.CastLine(new Vector2(2, 0), Vector2.Zero).Hit);
        // A mask of -1 has all 32 bits set, so it also takes in the layer that the default mask
        // leaves out.
        Assert.True(space.CastLine(new Vector2(2, 0), Vector2.Zero, -1).Hit);
    }

    [Fact]
    public void StaticCollider_MovedByItsTransform_IsFoundThereOnceMarked()
    {
        var (_, body, heroLog) = Mover("hero", new Vector2(10, 10));
        var (dot, _) = StaticCircle("dot", new Vector2(0, 0), 0.2f, trigger: true);
        var space = PhysicsSpace2D.Of(_rt);
        Steps();
        dot.Transform.Position = new Vector3(10, 10, 0);
        // A static collider that is moved through its transform must be announced with this call
        // before the space is relied on to find it at the new place. The hero stands still here,
        // so the entry comes from the dot's move alone.
        space.MarkStaticsMoved();
        Steps();
        Assert.Equal(["dot"], heroLog.Entries);
        body.MoveTo(new Vector2(15, 15));
        Steps();
        dot.Transform.Position = new Vector3(20, 20, 0);
        space.MarkStaticsMoved();
        // No step runs between the mark and this cast, so the query itself has to pick up the new
        // position.
        Assert.Equal(dot, space.CastLine(new Vector2(21, 20), new Vector2(19, 20)).Collider?.SceneObject);
        body.MoveTo(new Vector2(20, 20));
        Steps();
        Assert.Equal(["dot", "dot"], heroLog.Entries);
    }

    [Fact]
    public void TriggerEntry_ManyStaticsAcrossTheGrid_FindsEveryOverlapAsBruteForceWould()
    {
        // Long walls spanning many cells and small dots everywhere: each pair is seen once.
        var (_, body, heroLog) = Mover("hero", new Vector2(-5, -5), 0.45f, trigger: true);
        for (int x = 0; x < 30; x++)
        {
            // The dots are solid, so the hero is made a trigger; otherwise these pairs would not
            // report. Dots are 1 apart and the radii sum to 0.55, so the hero overlaps one dot at
            // a time and 30 stops give 30 entries.
            StaticCircle("dot", new Vector2(x, 2), 0.1f, trigger: false);
        }
        StaticBox("long wall", new Vector2(15, 4), new Vector2(30, 1), trigger: false);
        Steps();
        for (int x = 0; x < 30; x++)
        {
            body.MoveTo(new Vector2(x, 2));
            Steps();
        }
        Assert.Equal(30, heroLog.Entries.Count(n => n == "dot"));
        // The wall's lower face is at y = 3.5. The hero's top was at 2.45 during the loop and is
        // now at 3.65, so this is its first contact with the wall.
        body.MoveTo(new Vector2(7.3f, 3.2f));
        Steps();
        Assert.Equal(["long wall"], heroLog.Entries.Where(n => n == "long wall"));
    }

    [Fact]
    public void Step_SteadyScene_AllocatesNothing()
    {
        var hero = new SceneObject(_rt, "hero");
        var body = hero.Attach<RigidBody2D>();
        hero.Attach<CircleCollider2D>().Radius = 0.4f;
        var heard = hero.Attach<EntryCount>();
        for (int i = 0; i < 50; i++)
        {
            var dot = new SceneObject(_rt, "dot" + i);
            dot.Transform.Position = new Vector3(i, 1, 0);
            var c = dot.Attach<CircleCollider2D>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
            dot.Attach<EntryCount>();
            var wall = new SceneObject(_rt, "wall" + i);
            wall.Transform.Position = new Vector3(i, 3, 0);
            wall.Attach<BoxCollider2D>();
        }
        var space = PhysicsSpace2D.Of(_rt);
        // Calls the space directly, which leaves the rest of the frame out of the measurement. The
        // target's y switches between 0 and 1 every three passes: i = 3 gives (3, 1), right on a
        // dot, and i = 6 gives (6, 0), clear of them. Entries and exits therefore keep occurring
        // while allocations are counted.
        void Run()
        {
            for (int i = 0; i < 60; i++)
            {
                body.MoveTo(new Vector2(i % 20, (i / 3) % 2));
                space.Step(0.02f);
                space.DispatchNotifications();
                space.CastLine(new Vector2(i % 20 + 1.45f, 0), new Vector2(i % 20, 0));
            }
        }
        // The first run is a warm-up that lets buffers reach their size and code get compiled; the
        // second repeats the same moves and is the one measured.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: zero bytes would prove little if no notification had
        // been delivered.
        Assert.True(heard.Count > 0);
    }
}
