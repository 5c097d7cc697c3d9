using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>
/// Builds the scene "game": the maze and its wall colliders from the tile grid, the dots and
/// energizers, the hero and the four ghosts, the managers, the sounds and the screens.
/// </summary>
public static class ClassicScene
{
    /// <summary>
    /// Keep the coordinates whole and on an open tile: DotTiles casts them to int to leave this
    /// tile without a dot.
    /// </summary>
    public static readonly Vector3 HeroStart = new(15f, 11f, 0f);

    /// <summary>The energizers, one near each corner.</summary>
    public static readonly Vector2[] Energizers = [new(2, 25), new(27, 25), new(2, 4), new(27, 4)];

    /// <summary>Seconds each ghost waits in the house after the ready screen.</summary>
    public static readonly (string Name, float Wait)[] Ghosts = [(ClassicNames.Hunter, 0f), (ClassicNames.Ambusher, 2f), (ClassicNames.Flanker, 5f), (ClassicNames.Drifter, 8f)];

    /// <summary>The open box around the ghost house, left without dots.</summary>
    public static bool IsDotFree(int x, int y) => x is >= 10 and <= 19 && y is >= 12 and <= 20;

    /// <summary>Tiles that carry a small dot: every corridor but the open box, the hero's start and the energizers.</summary>
    public static IEnumerable<(int X, int Y)> DotTiles(List<TileManager.Tile> tiles)
    {
        // Tiles are yielded lazily in list order, so the list must not change while a caller is
        // looping over the result.
        foreach (var t in tiles)
        {
            if (t.occupied || IsDotFree(t.x, t.y) || (t.x == (int)HeroStart.X && t.y == (int)HeroStart.Y))
            {
                continue;
            }
            // Vector2 compares by exact value, which is reliable here because both sides hold
            // small whole numbers. IndexOf gives -1 for a tile without an energizer.
            if (Array.IndexOf(Energizers, new Vector2(t.x, t.y)) >= 0)
            {
                continue;
            }
            yield return (t.x, t.y);
        }
    }

    public static void Build(Runtime rt)
    {
        // A run opened straight on "game" still has its settings singleton; a later copy goes.
        new SceneObject(rt, "Settings").Attach<NewSettings>();

        var cam = new SceneObject(rt, ClassicNames.MainCamera) { Tag = Camera.MainViewTag };
        var camera = cam.Attach<Camera>();
        camera.Orthographic = true;
        camera.FlatHalfHeight = 25f;
        camera.ClearColor = new Color4(0.015f, 0.015f, 0.045f);
        // Centred on the maze; the HUD's layout fits it to the window.
        cam.Transform.Position = new Vector3(ClassicFrame.MazeCentre, -10f);

        var tiles = new List<TileManager.Tile>();
        TileManager.ReadTiles(tiles);

        var maze = new SceneObject(rt, "Maze");
        maze.Transform.Position = new Vector3((TileManager.Width + 1) / 2f, (TileManager.Height + 1) / 2f, 0f);
        maze.Attach<SpriteRenderer>().Sprite = rt.Assets.Get<Sprite>("maze");
        BuildWalls(rt, tiles);

        // The tile map comes first: the ghosts' AI takes its list when they are made. The manager
        // itself is added last, once everything it looks up exists.
        var gmObject = new SceneObject(rt, ClassicGameManager.ObjectName);
        gmObject.Attach<TileManager>();

        var uiManager = new SceneObject(rt, ClassicNames.UIManager);
        var nav = uiManager.Attach<GUINav>();
        nav.initialDelay = 4.2f;

        var hero = BuildHero(rt);
        var heroControl = hero.Find<GobblerController>()!;
        foreach (var (name, wait) in Ghosts)
        {
            BuildGhost(rt, name, wait, nav, heroControl, hero.Transform);
        }

        foreach (var (x, y) in DotTiles(tiles))
        {
            BuildDot(rt, x, y);
        }
        foreach (var e in Energizers)
        {
            BuildEnergizer(rt, e);
        }

        Source(rt, ClassicNames.DotAudio, "ClassicDot");
        Source(rt, ClassicNames.FruitAudio, "ClassicFruit");
        Source(rt, ClassicNames.GhostAudio, "ClassicGhostEaten");

        ClassicHud.Build(rt, nav, heroControl);

        new SceneObject(rt, ClassicNames.ScoreManager).Attach<ScoreManager>();

        if (Autoplay.IsOn(rt))
        {
            new SceneObject(rt, "Autopilot").Attach<ClassicAutopilot>();
        }

        var gm = gmObject.Attach<ClassicGameManager>();
        gm.SpeedPerLevel = 0.005f;
        gm.IntroAudio = ChildSource(gmObject, "IntroAudio", "ClassicIntro");
        gm.DeadAudio = ChildSource(gmObject, "DeadAudio", "ClassicDeath");
        gm.BlueGhostAudio = ChildSource(gmObject, "BlueGhostAudio", "ClassicFright", loop: true);
        // A new energizer restarts the fright: the old warble fades under the new one.
        gm.BlueGhostAudio.FadeSeconds = 0.05f;
        gm.GhostDeadAudio = ChildSource(gmObject, "GhostDeadAudio", "ClassicGhostEaten");
        gm.ExtraMunchy = ChildSource(gmObject, "ExtraMunchy", "ClassicExtraLife");
        // On the manager's own object, which lives as long as the classic game does.
        var siren = gmObject.Attach<AudioSource>();
        siren.Clip = rt.Assets.Get<AudioClip>("ClassicSiren");
        gmObject.Attach<SirenControl>();
        gm.Fruit1 = "Fruit1";
        gm.Fruit2 = "Fruit2";
        gm.Fruit3 = "Fruit3";
        gm.Fruit4 = "Fruit4";
        gm.Fruit5 = "Fruit5";
        gm.Fruit6 = "Fruit6";
        gm.Fruit7 = "Fruit7";
    }

    /// <summary>One box per horizontal run of wall tiles, a hair inside the tiles so that a line along a corridor's edge stays clear.</summary>
    private static void BuildWalls(Runtime rt, List<TileManager.Tile> tiles)
    {
        var walls = new SceneObject(rt, "Walls");
        for (int y = 1; y <= TileManager.Height; y++)
        {
            int x = 1;
            while (x <= TileManager.Width)
            {
                if (!tiles[(TileManager.Height - y) * TileManager.Width + x - 1].occupied)
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x <= TileManager.Width && tiles[(TileManager.Height - y) * TileManager.Width + x - 1].occupied)
                {
                    x++;
                }
                int length = x - start;
                var w = new SceneObject(rt, "wall");
                w.Transform.MoveUnder(walls.Transform, keepWorld: false);
                w.Transform.RelativePosition = new Vector3(start + (length - 1) / 2f, y, 0f);
                w.Attach<BoxCollider2D>().Size = new Vector2(length - 0.02f, 0.98f);
            }
        }
    }

    private static SceneObject BuildHero(Runtime rt)
    {
        var hero = new SceneObject(rt, ClassicNames.Muncher);
        hero.Transform.Position = HeroStart;
        var sr = hero.Attach<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>("muncher_0");
        sr.DrawOrder = 5;
        var animator = hero.Attach<Animator>();
        animator.SetAmount(ClassicNames.DirX, 1f);
        hero.Attach<RigidBody2D>();
        hero.Attach<CircleCollider2D>().Radius = 0.4f;
        var control = hero.Attach<GobblerController>();
        control.points.pointSprites = ClassicSetup.GhostPointLabels;
        var look = hero.Attach<GobblerLook>();
        for (int i = 0; i < 8; i++)
        {
            look.Frames[i] = rt.Assets.Get<Sprite>("muncher_" + i);
        }
        for (int i = 0; i < look.Dying.Length; i++)
        {
            look.Dying[i] = rt.Assets.Get<Sprite>("muncher_die_" + i);
        }
        return hero;
    }

    private static void BuildGhost(Runtime rt, string name, float wait, GUINav nav, GobblerController hero, Transform heroTransform)
    {
        var g = new SceneObject(rt, name);
        g.Transform.Position = EnemyMove.getStartPosAccordingToName(name);
        var sr = g.Attach<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>(name + "_0");
        sr.DrawOrder = 6;
        g.Attach<Animator>();
        g.Attach<RigidBody2D>();
        var c = g.Attach<CircleCollider2D>();
        c.Radius = 0.35f;
        c.IsTrigger = true;
        var move = g.Attach<EnemyMove>();
        move.waitLength = wait;
        move.GUINav = nav;
        move.muncher = hero;
        var ai = g.Attach<NewAI>();
        ai.target = heroTransform;
        ai.ghost = move;
        g.Attach<ClassicFrightRing>();
        g.Attach<ClassicShapeMark>();
        var look = g.Attach<GhostLook>();
        for (int i = 0; i < 8; i++)
        {
            look.Frames[i] = rt.Assets.Get<Sprite>(name + "_" + i);
        }
        for (int i = 0; i < 2; i++)
        {
            look.Fright[i] = rt.Assets.Get<Sprite>("ghost_fright_" + i);
            look.White[i] = rt.Assets.Get<Sprite>("ghost_white_" + i);
        }

        var marker = new SceneObject(rt, name + " target");
        marker.Attach<GhostTarget>().ghost = g;
    }

    private static void BuildDot(Runtime rt, int x, int y)
    {
        var d = new SceneObject(rt, ClassicNames.Dot) { Tag = ClassicNames.Dot };
        d.Transform.Position = new Vector3(x, y, 0f);
        var sr = d.Attach<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>(ClassicNames.Dot);
        sr.DrawOrder = 1;
        var c = d.Attach<CircleCollider2D>();
        c.Radius = 0.1f;
        c.IsTrigger = true;
        d.Attach<Smalldot>();
    }

    private static void BuildEnergizer(Runtime rt, Vector2 at)
    {
        // On the layer the hero's way test ignores, so that it never blocks a turn.
        var e = new SceneObject(rt, ClassicNames.Energizer) { Layer = Layers.PassedByCasts };
        e.Transform.Position = new Vector3(at, 0f);
        var sr = e.Attach<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>(ClassicNames.Energizer);
        sr.DrawOrder = 1;
        var c = e.Attach<CircleCollider2D>();
        c.Radius = 0.25f;
        c.IsTrigger = true;
        e.Attach<Largedot>();
    }

    private static AudioSource Source(Runtime rt, string name, string clip, bool loop = false)
    {
        var o = new SceneObject(rt, name);
        var s = o.Attach<AudioSource>();
        s.Clip = rt.Assets.Get<AudioClip>(clip);
        s.Loop = loop;
        return s;
    }

    private static AudioSource ChildSource(SceneObject parent, string name, string clip, bool loop = false)
    {
        var s = Source(parent.Runtime, name, clip, loop);
        s.SceneObject.Transform.MoveUnder(parent.Transform, keepWorld: false);
        return s;
    }
}
